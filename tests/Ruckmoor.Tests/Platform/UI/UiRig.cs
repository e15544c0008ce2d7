using System.Numerics;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Tests.Platform.UI;

/// <summary>An engine with scripted input, one canvas at 1280×720 and a recording painter.</summary>
sealed class UiRig : IDisposable
{
    public readonly TestEngine T = new();
    public readonly ScriptedInput Script = new();
    public readonly RecordingPainter Painter = new();
    public readonly Canvas Canvas;

    public UiRig(int width = 1280, int height = 720)
    {
        T.Engine.Input.Device = Script;
        Resize(width, height);
        Canvas = Widgets.Canvas("Canvas");
    }

    public void Resize(int width, int height)
    {
        T.Engine.Screen.Resize(width, height);
        Painter.Width = width; Painter.Height = height;
    }

    public void Frame(int count = 1) => T.Frames(count);

    /// <summary>Draws every canvas into a fresh recording.</summary>
    public List<PaintCall> Draw()
    {
        Painter.Clear();
        T.Engine.UI.Draw(Painter);
        return Painter.Calls;
    }

    public PaintCall Rect(Image image)
    {
        foreach (var c in Draw()) if (c.kind is PaintKind.Rect or PaintKind.Texture && c.color == Final(image)) return c;
        throw new InvalidOperationException($"{image.Name} wasn't drawn as a rectangle.");
    }

    static Color Final(Image i) => i.Color * i.Tint;

    /// <summary>A finger down for a frame, then up for a frame (a tap).</summary>
    public void Tap(Vector2 at, int finger = 0)
    {
        Script.TouchDown(finger, at); Frame();
        Script.TouchUp(finger); Frame();
    }

    public void Dispose() => T.Dispose();
}
