/*
 * Checks what two kinds of screen overlay draw: the loading screen with its bar, and the notice
 * shown while progress can't be saved. A Recorder stands in for the screen and notes rectangles
 * and texts, which the tests then compare by count, order and position. Overlays are found through
 * the engine's RenderWorld, so a TestEngine must exist before they are created.
 */
using System.Numerics;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Storage;

namespace Ruckmoor.Tests.Shell;

public class LoadingOverlayTests
{
    /// <summary>
    /// Only rectangles and texts are kept; textures, quads, lines and clips are ignored, so a
    /// change that draws with those goes unnoticed here.
    /// </summary>
    sealed class Recorder : IScreenPainter
    {
        public readonly List<(Vector2 Min, Vector2 Size)> Rects = new();
        public readonly List<string> Texts = new();
        public int Width => 1280;
        public int Height => 720;
        public void FillRect(Vector2 min, Vector2 size, Color color) => Rects.Add((min, size));
        public void DrawTexture(Texture2D texture, Vector2 min, Vector2 size, Vector4 uvRect, Color tint) { }
        public void DrawQuad(Texture2D? texture, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Vector4 uvRect, Color tint) { }
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
        public void DrawText(string text, Vector2 position, float size, Color color, string font = "DejaVuSans") => Texts.Add(text);
        /// <summary>
        /// Text is taken to be half its size wide per character, so "Loading" at size 20 measures
        /// 70 by 20. That makes layouts repeatable without a font.
        /// </summary>
        public Vector2 MeasureText(string text, float size, string font = "DejaVuSans") => new(text.Length * size * 0.5f, size);
        public void PushClip(Vector2 min, Vector2 size) { }
        public void PopClip() { }
    }

    /// <summary>
    /// At fill 0 the bar is left out, leaving the background and the track; above 0 it is the third
    /// rectangle.
    /// </summary>
    [Theory]
    [InlineData(0f, 2)]
    [InlineData(0.5f, 3)]
    [InlineData(1f, 3)]
    public void TheOverlayCoversTheScreenAndFillsTheBarByItsAmount(float fill, int rects)
    {
        using var t = new TestEngine();
        var overlay = new SceneObject("LoadingScreen").AddComponent<LoadingOverlay>();
        Assert.Contains(overlay, t.Engine.RenderWorld.Overlays);
        overlay.bar.fillAmount = fill;
        var painter = new Recorder();
        overlay.Draw(painter);

        Assert.Equal(rects, painter.Rects.Count);
        Assert.Equal((Vector2.Zero, new Vector2(1280, 720)), painter.Rects[0]);
        // The indexes rely on the drawing order: full screen first, then the track, then the bar
        // on top of it.
        var track = painter.Rects[1];
        if (rects == 3)
        {
            var bar = painter.Rects[2];
            Assert.Equal(track.Min, bar.Min);
            // The bar's width may differ from track width × fill by up to one pixel.
            Assert.Equal(track.Size.X * fill, bar.Size.X, 1f);
        }
        foreach (var (min, size) in painter.Rects)
            Assert.True(min.X >= 0 && min.Y >= 0 && min.X + size.X <= 1280 && min.Y + size.Y <= 720);
        Assert.Equal(new[] { "Loading" }, painter.Texts);

        // Switching the object off must take the overlay out of the render world, or it would go
        // on covering the screen.
        overlay.SceneObject.SetActive(false);
        Assert.DoesNotContain(overlay, t.Engine.RenderWorld.Overlays);
    }

    [Theory]
    [InlineData(SaveState.Saved, null)]
    [InlineData(SaveState.ReadOnly, SaveNotice.AnotherCopy)]
    [InlineData(SaveState.Failing, SaveNotice.CantSave)]
    public void TheServiceTellsThePlayerWhileProgressIsNotSaved(SaveState state, string? shown)
    {
        using var t = new TempStore();
        // The order matters: the folder belongs to the store opened first, and the second becomes
        // read-only.
        using var owner = PreferenceStore.Open(t.Folder);
        using var second = PreferenceStore.Open(t.Folder);
        if (state == SaveState.Failing)
        {
            // A folder in the place of the temporary file makes the next write fail. SetInt then
            // makes that write happen, so the store is already failing when the service looks.
            Directory.CreateDirectory(DurableFile.TemporaryOf(owner.FilePath));
            owner.SetInt("Coins", 1);
        }
        // The store has to be in use before the engine and the service start, because the service
        // reports on the store behind Prefs.
        using var use = Prefs.Use(state == SaveState.ReadOnly ? second : owner);
        using var e = new TestEngine();
        Assert.NotNull(Utility.I);
        e.Frames(1);
        var painter = new Recorder();
        foreach (var overlay in e.Engine.RenderWorld.Overlays) overlay.Draw(painter);
        // Other overlays may draw text too, so just the two notices are picked out. Comparing
        // whole arrays also catches a notice shown twice or the wrong one beside the right one.
        var notices = painter.Texts.Where(x => x is SaveNotice.AnotherCopy or SaveNotice.CantSave).ToArray();
        Assert.Equal(shown == null ? Array.Empty<string>() : new[] { shown }, notices);
    }
}
