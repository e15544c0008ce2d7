using Ruckmoor.Platform;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Match;

/// <summary>
/// The tracks (or arenas) of a track scene: it shows the chosen one and hides the others. Only
/// parts whose state differs are switched, so loading the track already shown touches nothing.
/// </summary>
public sealed class TrackLoader : Behaviour
{
    public Track[] tracks = Array.Empty<Track>();

    [ThreadStatic] static TrackLoader? cached;

    /// <summary>The scene's track loader, looked up when not yet known; null when the scene has none.</summary>
    public static TrackLoader? I
    {
        get
        {
            if (!Engine.HasCurrent) return null;
            if (cached == null || cached.IsDestroyed || cached.SceneObject.Engine != Engine.Current)
                cached = SceneObject.FindFirstOfType<TrackLoader>(includeInactive: true);
            return cached;
        }
    }

    /// <summary>The index <see cref="LoadTrack"/> uses for <paramref name="t"/>: clamped to the tracks there are.</summary>
    public int Clamp(int t) => tracks.Length == 0 ? 0 : Math.Clamp(t, 0, tracks.Length - 1);

    /// <summary>
    /// Shows track <paramref name="t"/> (clamped to the list) and hides every other; returns its
    /// record, or an empty record when the scene has no tracks.
    /// </summary>
    public Track LoadTrack(int t)
    {
        if (tracks.Length == 0) return new Track();
        int chosen = Clamp(t);
        if (chosen != t) Log.Warning($"There is no track {t} (the scene has {tracks.Length}); track {chosen} is loaded.");
        // hide the others first, so a part two tracks share ends up shown
        for (int i = 0; i < tracks.Length; i++)
            if (i != chosen) Switch(tracks[i], false);
        Switch(tracks[chosen], true);
        return tracks[chosen];
    }

    static void Switch(Track track, bool on)
    {
        foreach (var part in track.parts)
            if (part != null && !part.IsDestroyed && part.ActiveSelf != on) part.SetActive(on);
    }
}
