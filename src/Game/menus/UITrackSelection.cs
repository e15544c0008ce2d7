using Ruckmoor.Game.Shell;
using Ruckmoor.Game.UI;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.Menus;

/// <summary>Which kind of match a track list serves.</summary>
public enum TrackType { Demo = 0, Race = 1 }

/// <summary>One row of a track list: picture, name, price and lock badge.</summary>
public sealed class UITrackSelectionElement : UIOptionElement
{
    public Label? costUnlock;
    public Label? trackName;
    public Image? image;
    public UITrackSelection.Track? track;

    public override Component AddBlankTo(SceneObject target) => target.AddComponent<UITrackSelectionElement>();

    public override void CopySettingsTo(Component copy, CloneMap map)
    {
        base.CopySettingsTo(copy, map);
        var c = (UITrackSelectionElement)copy;
        c.costUnlock = map.Map(costUnlock);
        c.trackName = map.Map(trackName);
        c.image = map.Map(image);
    }
}

/// <summary>
/// The list of tracks of one match kind. Choosing a track writes it into the run state (mode,
/// track number, name, scene) and points the start button at its scene; a locked track is opened
/// by a rewarded advertisement, never by coins.
/// </summary>
public sealed class UITrackSelection : Behaviour
{
    public const string DefaultRaceScene = "TracksRacing", DefaultDemolitionScene = "TracksDemolition";
    public const string NoRewardMessage = "Reward not available. Please try again later.";

    /// <summary>One entry of the list.</summary>
    public sealed class Track
    {
        public string name = "";
        /// <summary>The scene to load; empty means the kind's shared track scene.</summary>
        public string sceneName = "";
        /// <summary>The track's number for the track loader.</summary>
        public int index;
        public Texture2D? image;
        public int costUnlock;
        public UITrackSelectionElement? element;
    }

    public TrackType type;
    /// <summary>The row every row is made from; hidden once the list is built.</summary>
    public UITrackSelectionElement? trackPrefab;
    public Track[] tracks = Array.Empty<Track>();
    /// <summary>Where the start button reads the scene to load.</summary>
    public IStartButton? loadLevelButton;
    /// <summary>The track waiting for its advertisement.</summary>
    public Track? unlockTrack;
    /// <summary>Shows a message (the main menu's pop-up).</summary>
    public Action<string>? showMessage;

    public IReadOnlyList<UITrackSelectionElement> Elements => elements;
    readonly List<UITrackSelectionElement> elements = new();

    protected override void OnFirstFrame()
    {
        Build();
        if (tracks.Length > 0) Choose(tracks[0]);
        Refresh();
    }

    /// <summary>Makes one row per track from the template.</summary>
    public void Build()
    {
        if (trackPrefab == null || elements.Count > 0) return;
        trackPrefab.SceneObject.SetActive(true);
        foreach (var t in tracks)
        {
            var row = Cloning.Clone(trackPrefab.SceneObject, trackPrefab.Transform.Parent).GetComponent<UITrackSelectionElement>()!;
            row.SceneObject.Name = t.name;
            row.Transform.LocalScale = System.Numerics.Vector3.One;
            if (row.image != null && t.image != null)
            {
                row.image.Sprite = t.image;
                row.image.Color = Color.White;
            }
            if (row.trackName != null) row.trackName.Text = t.name;
            if (row.costUnlock != null) row.costUnlock.Text = t.costUnlock + " ";
            row.Highlight(false);
            row.track = t;
            t.element = row;
            var chosen = row;
            row.button?.OnClick.Add(() => SelectOrUnlockTrack(chosen));
            elements.Add(row);
        }
        trackPrefab.SceneObject.SetActive(false);
    }

    string TypeName => type.ToString();

    public bool IsUnlocked(Track t) =>
        t.costUnlock <= 0 || Serialization.TrackBought(TypeName, t.index, string.IsNullOrEmpty(t.sceneName) ? null : t.sceneName);

    /// <summary>The scene a track starts in.</summary>
    public string SceneOf(Track t) =>
        !string.IsNullOrEmpty(t.sceneName) ? t.sceneName : type == TrackType.Race ? DefaultRaceScene : DefaultDemolitionScene;

    void Choose(Track t)
    {
        string scene = SceneOf(t);
        if (type == TrackType.Race)
        {
            UtilityData.sceneMode = SceneMode.Racing;
            UtilityData.raceTrack = t.index;
            UtilityData.raceTrackName = t.name;
            UtilityData.raceTrackNameScene = scene;
        }
        else
        {
            UtilityData.sceneMode = SceneMode.Demolition;
            UtilityData.demoTrack = t.index;
            UtilityData.demoTrackName = t.name;
            UtilityData.demoTrackNameScene = scene;
        }
        if (loadLevelButton != null) loadLevelButton.sceneName = scene;
    }

    string ChosenName => type == TrackType.Race ? UtilityData.raceTrackName : UtilityData.demoTrackName;

    /// <summary>Lock badges follow the lock state; the chosen track shows its border.</summary>
    public void Refresh()
    {
        foreach (var e in elements)
        {
            if (e.track == null) continue;
            e.ShowLock(!IsUnlocked(e.track));
            e.MarkChosen(e.track.name == ChosenName);
        }
    }

    public void SelectOrUnlockTrack(UITrackSelectionElement element)
    {
        Log.Info(">>>>>>>>>SelectOrUnlockTrack");
        var t = element.track;
        if (t == null) return;
        if (IsUnlocked(t))
        {
            Choose(t);
            Refresh();
            return;
        }
        var ads = Advertising.I;
        if (ads == null || !ads.IsRewardedReady)
        {
            showMessage?.Invoke(NoRewardMessage);
            return;
        }
        unlockTrack = t;
        ads.ShowRewarded("track", UnlockTrack);
    }

    /// <summary>The advertisement for the waiting track finished: it is opened and chosen.</summary>
    public void UnlockTrack()
    {
        var t = unlockTrack;
        unlockTrack = null;
        if (t == null) return;
        Serialization.BuyTrack(TypeName, t.index, string.IsNullOrEmpty(t.sceneName) ? null : t.sceneName);
        Choose(t);
        Refresh();
    }
}

/// <summary>The button that starts a match: it loads the scene it is given.</summary>
public interface IStartButton
{
    string sceneName { get; set; }
}
