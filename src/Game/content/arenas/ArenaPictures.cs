using System.Numerics;
using Ruckmoor.Game.Match;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Arenas;

/// <summary>
/// Pictures of the arenas for the menus, taken from the arenas themselves: each arena is built
/// and seen once from above its lookout by a camera that draws into a texture. The pictures live
/// as long as the running game. Without a window there are none (the menus show a plain tile).
/// </summary>
public sealed class ArenaPictures
{
    public const int Width = 256, Height = 144;

    readonly Texture2D?[] pictures = new Texture2D?[DemolitionArenas.Count];

    static ArenaPictures? Current => Engine.HasCurrent ? Engine.Current.Services.Shared<ArenaPictures>() : null;

    /// <summary>The picture of arena k, or null while none was taken.</summary>
    public static Texture2D? Of(int arena)
    {
        var all = Current;
        return all != null && (uint)arena < (uint)all.pictures.Length ? all.pictures[arena] : null;
    }

    /// <summary>True once every arena has its picture (or none can be taken here).</summary>
    public static bool AllTaken
    {
        get
        {
            var all = Current;
            if (all == null || Engine.Current.Renderer is NullRenderBackend) return true;
            foreach (var p in all.pictures) if (p == null) return false;
            return true;
        }
    }

    internal static void Keep(int arena, Texture2D picture)
    {
        var all = Current;
        if (all != null && (uint)arena < (uint)all.pictures.Length) all.pictures[arena] = picture;
    }
}

/// <summary>
/// Takes the arena pictures in the scene it is in: builds the arenas, shows one at a time and
/// waits a drawn frame for each picture, then removes them again.
/// </summary>
public sealed class ArenaPhotographer : Behaviour
{
    /// <summary>How far above the lookout the picture is taken, metres.</summary>
    public const float Rise = 7f;

    Track[] tracks = Array.Empty<Track>();
    SceneObject? holder;
    Camera? camera;
    Texture2D? picture;
    int arena = -1;

    /// <summary>True when the pictures are taken (or can't be).</summary>
    public bool Done => ArenaPictures.AllTaken && (arena >= tracks.Length || tracks.Length == 0);

    protected override void OnFirstFrame()
    {
        if (ArenaPictures.AllTaken) return;
        holder = new SceneObject("Arenas for pictures");
        var points = new SceneObject("Spawnpoints", holder.Transform).AddComponent<Spawnpoints>();
        tracks = DemolitionArenas.Build(points);
        Next();
    }

    protected override void OnFrame()
    {
        if (camera == null || picture == null || camera.TargetFramesDrawn == 0) return;
        ArenaPictures.Keep(arena, picture);
        Next();
    }

    void Next()
    {
        if (arena >= 0 && arena < tracks.Length) Show(tracks[arena], false);
        arena++;
        if (arena >= tracks.Length)
        {
            if (camera != null) { camera.TargetTexture = null; camera.Enabled = false; }
            if (holder != null) SceneObject.Destroy(holder);
            holder = null;
            camera = null;
            return;
        }
        var track = tracks[arena];
        Show(track, true);
        var bounds = track.parts.Length > 0 ? track.parts[0].GetComponent<ArenaBounds>() : null;
        var centre = bounds?.centre ?? Vector3.Zero;
        var from = (bounds?.lookout ?? new Vector3(0f, 2f, -30f)) + new Vector3(0f, Rise, 0f);
        // a fresh camera each time, so each picture waits for its own drawn frame; the last one
        // stops drawing at once (its picture is kept)
        if (camera != null)
        {
            camera.TargetTexture = null;
            camera.Enabled = false;
            SceneObject.Destroy(camera.SceneObject);
        }
        camera = new SceneObject("Arena camera", holder!.Transform).AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClip = 600f;
        camera.Transform.SetPositionAndRotation(from, Maths.LookRotation(centre - from));
        picture = new Texture2D(ArenaPictures.Width, ArenaPictures.Height, "Arena picture " + arena) { Filter = FilterMode.Bilinear };
        camera.TargetTexture = picture;
    }

    static void Show(Track track, bool on)
    {
        foreach (var part in track.parts) if (part.ActiveSelf != on) part.SetActive(on);
    }
}
