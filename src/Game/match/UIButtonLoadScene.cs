using Ruckmoor.Game.Shell;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.Match;

/// <summary>A menu button that starts a match: it loads the scene the track selection put in <see cref="sceneName"/>.</summary>
public sealed class UIButtonLoadScene : Behaviour
{
    public const string LoadMessage = "Call load scene..........";

    public string sceneName = "";

    /// <summary>Asked before the scene loads; the advertising service puts its full-screen advert here (none is wired yet).</summary>
    public Action? showInterstitial;

    protected override void OnCreated() => GetComponent<Button>()?.OnClick.Add(LoadScene);

    public void LoadScene()
    {
        Log.Info(LoadMessage);
        showInterstitial?.Invoke();
        Utility.I?.LoadLevel(sceneName);
    }
}
