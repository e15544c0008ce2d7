/*
 * Builds one screen of widgets, then runs it for 120 untimed and 600 timed frames without opening
 * a window. The engine is made without a renderer, so Frame draws the UI itself, into a painter
 * that records the calls. Scripted input stands in for the devices and stays unchanged throughout,
 * so every frame sees the same touch and mouse position. The results are averages per frame,
 * printed as JSON.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Bench;

/// <summary>
/// Cost of laying out, hit testing and drawing a busy screen of 200 widgets each frame (with a
/// finger held on a button and the mouse over the list), and its allocations.
/// </summary>
public static class UiBench
{
    public static int Run(string[] args)
    {
        const int frames = 600;
        Log.ToConsole = false;
        using var engine = new Engine();
        engine.Scenes.CreateEmpty("Bench");
        var input = new ScriptedInput();
        engine.Input.Device = input;
        var painter = new RecordingPainter(1920, 1080);
        // The same size as the painter's, so that layout and drawing agree on the screen.
        engine.Screen.Resize(1920, 1080);
        // Widgets.Canvas is given no engine or scene, so both must exist before this call.
        int widgets = Build();
        // With one canvas unit to a pixel, Button 0 spans x 10 to 90 and y 1030 to 1070, so this
        // touch lands on it. It is not released, so moving the grid in Build means moving this
        // point too.
        input.TouchDown(1, new Vector2(60f, 1050f));
        input.MousePosition = new Vector2(1500f, 500f);

        for (int i = 0; i < 120; i++) Frame(engine, painter); // warm up
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame(engine, painter);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;

        var result = new
        {
            widgets,
            drawCallsPerFrame = painter.Calls.Count,
            frames,
            msPerFrame = sw.Elapsed.TotalMilliseconds / frames,
            bytesAllocatedPerFrame = (double)allocated / frames,
        };
        Console.WriteLine(JsonSerializer.Serialize(result));
        return 0;
    }

    static void Frame(Engine engine, RecordingPainter painter)
    {
        engine.RunFrame(1f / 60f);
        // Cleared before drawing, not after: the calls of the last frame are still there when Run
        // counts them, and earlier frames don't add to the number.
        painter.Clear();
        engine.UI.Draw(painter);
    }

    /// <summary>Buttons in a grid, sliders, toggles, fields, radial gauges and a long list: 200 widgets.</summary>
    static int Build()
    {
        int count = 0;
        var canvas = Widgets.Canvas("Bench Canvas");
        var root = canvas.Transform;
        // Each loop raises the shared count beside its own index: 60 + 20 + 20 + 10 + 20, then the
        // list itself and its 69 rows, make 200.
        for (int i = 0; i < 60; i++, count++)
        {
            var b = Widgets.Button(root, $"Button {i}", $"Button {i}");
            // The integer division comes before the multiplication and gives the row: button 37 is
            // in column 7, row 3, at x 605, y −145 from the top left corner.
            b.Layout().At(new Vector2(0f, 1f), new Vector2(10f + i % 10 * 85f, -10f - i / 10 * 45f), new Vector2(80f, 40f), new Vector2(0f, 1f));
        }
        for (int i = 0; i < 20; i++, count++)
            Widgets.Slider(root, $"Slider {i}", 0f, 100f, i * 5f).Layout().At(new Vector2(0f, 0f), new Vector2(10f, 10f + i * 32f), new Vector2(280f, 30f), Vector2.Zero);
        for (int i = 0; i < 20; i++, count++)
            Widgets.Toggle(root, $"Toggle {i}", $"Option {i}", i % 2 == 0).Layout().At(new Vector2(0f, 0f), new Vector2(310f, 10f + i * 32f), new Vector2(200f, 30f), Vector2.Zero);
        for (int i = 0; i < 10; i++, count++)
        {
            var f = Widgets.InputField(root, $"Field {i}", "Type here");
            f.Layout().At(new Vector2(0.5f, 0f), new Vector2(0f, 10f + i * 48f), new Vector2(300f, 44f), new Vector2(0.5f, 0f));
            f.Text = $"Text {i}";
        }
        for (int i = 0; i < 20; i++, count++)
        {
            var gauge = Widgets.Panel(root, $"Gauge {i}", new Color(1f, 0.6f, 0.1f));
            gauge.Layout.At(new Vector2(1f, 0f), new Vector2(-10f - i % 5 * 70f, 10f + i / 5 * 70f), new Vector2(64f, 64f), new Vector2(1f, 0f));
            // The fill grows by a twentieth per gauge, from empty at 0 to 0.95 at 19, so the
            // gauges differ in shape.
            gauge.Kind = ImageKind.Filled; gauge.FillMethod = FillMethod.Radial360; gauge.FillAmount = 0.05f * i;
        }
        var list = Widgets.ScrollList(root, "List");
        list.Layout().At(new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(400f, 500f));
        count++;
        // At 40 units each the rows add up to 2760, over five times the list's height of 500, so
        // most of them don't fit in view at once.
        for (int i = 0; i < 69; i++, count++)
        {
            var row = Widgets.Button(list.Content!.Transform, $"Row {i}", $"Row {i}");
            row.Layout().SizeDelta = new Vector2(0f, 40f);
        }
        return count;
    }
}
