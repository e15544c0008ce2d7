using System.Numerics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Storage;

namespace Ruckmoor.Game.Shell;

/// <summary>
/// A thin line along the bottom of the screen, in every scene, while the player's progress isn't reaching
/// the disk: another copy of the game owns the data folder, or writing fails (a full disk, a
/// folder that can't be written).
/// </summary>
public sealed class SaveNotice : Behaviour, IOverlay
{
    public const string ObjectName = "SaveNotice";
    public const string AnotherCopy = "Another copy of Ruckmoor is running, so nothing you do here is saved.";
    public const string CantSave = "Progress can't be saved right now. It's kept, and saving is tried again with every change.";

    static readonly Color Strip = new(0.45f, 0.08f, 0.06f, 0.85f);
    static readonly Color Words = new(1f, 0.95f, 0.9f, 1f);

    /// <summary>Over everything, the loading overlay too.</summary>
    public int SortOrder => 10_001;

    /// <summary>The line for a store in this state; null when all is saved.</summary>
    public static string? TextFor(SaveState state) => state switch
    {
        SaveState.ReadOnly => AnotherCopy,
        SaveState.Failing => CantSave,
        _ => null,
    };

    /// <summary>What is shown now; null when nothing is.</summary>
    public static string? Shown => TextFor(Prefs.Store.State);

    protected override void OnEnabled() => SceneObject.Engine.RenderWorld.Overlays.Add(this);
    protected override void OnDisabled() => SceneObject.Engine.RenderWorld.Overlays.Remove(this);

    public void Draw(IScreenPainter painter)
    {
        string? text = Shown;
        if (text == null) return;
        float w = painter.Width, h = painter.Height;
        float size = MathF.Max(13f, MathF.Round(h * 0.022f));
        float height = MathF.Round(size * 1.5f);
        painter.FillRect(Vector2.Zero, new Vector2(w, height), Strip);
        var measured = painter.MeasureText(text, size);
        painter.DrawText(text, new Vector2(MathF.Round((w - measured.X) * 0.5f), MathF.Round((height - size) * 0.5f)), size, Words);
    }
}
