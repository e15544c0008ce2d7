using Ruckmoor.Platform;
using Ruckmoor.Platform.Device;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Shell;

/// <summary>A match that can be paused from a menu button (the demolition match, the race).</summary>
public interface IPausableMatch
{
    void PauseGame(bool paused);
}

/// <summary>What menu buttons call: load a scene, pause, open the maker's pages, quit.</summary>
public sealed class UtilityUI : Behaviour
{
    Utility? utility;

    Utility? Service => utility != null && !utility.IsDestroyed ? utility : utility = Utility.I;

    protected override void OnFirstFrame() => utility = Utility.I;

    public void SetGameMode(int i)
    {
        if (Service != null) Service.gameMode = i;
    }

    /// <summary>Hides the object this sits on, then loads the scene.</summary>
    public void LoadLevel(string s)
    {
        SceneObject.SetActive(false);
        Service?.LoadLevel(s);
    }

    public void LoadLevel(int i) => Log.Info("Replace LoadLevel(int) with LoadLevel(string)");
    public void LoadNextLevel() => Log.Info("Replace LoadLevel(int) with LoadLevel(string)");

    /// <summary>Starts the scene that is on again.</summary>
    public void LoadCurrentLevel() => LoadLevel(Utility.GetSceneName());

    public void LoadMainMenu() => LoadLevel(Utility.MainMenuScene);

    public void MenuEnable(SceneObject? g) => g?.SetActive(true);
    public void MenuDisable(SceneObject? g) => g?.SetActive(false);

    /// <summary>Pauses or resumes the demolition match if there is one, else the race.</summary>
    public void PauseGame(bool b) => SceneObject.FindFirstOfType<IPausableMatch>()?.PauseGame(b);

    public void Quit() => Service?.QuitDialog();

    Store BuildStore => Service?.store ?? Store.Other;

    public void LinkMoreGames() => WebPage.Open(MakerLinks.MoreGames(BuildStore));
    public void LinkRate() => WebPage.Open(MakerLinks.Rate(BuildStore));
    public void LinkPrivacyPolicy() => WebPage.Open(MakerLinks.PrivacyPolicy);
    public void LinkFacebook() => WebPage.Open(MakerLinks.SocialPageA);
    public void LinkTwitter() => WebPage.Open(MakerLinks.SocialPageB);

    /// <summary>The share text for the build's store; it is not passed anywhere.</summary>
    public static string Share() => MakerLinks.ShareText + MakerLinks.ShareLink(Utility.I?.store ?? Store.Other);
}
