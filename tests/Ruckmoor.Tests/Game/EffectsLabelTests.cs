/*
 * Loads the effects scene, works out where each WorldLabel's text would be drawn, and checks the
 * layout in screen pixels. The first loop gathers a rectangle and the effect's own screen point
 * for each label. The second compares every label with the screen and with the other labels.
 */
using System.Numerics;
using Ruckmoor.Game;
using Ruckmoor.Game.Content.Effects;
using Ruckmoor.Game.Content.Scenes;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Game;

public class EffectsLabelTests
{
    [Fact]
    public void Each_label_sits_on_its_own_effect_and_clear_of_the_others()
    {
        using var engine = new Engine();
        new RuckmoorGame().Register(engine);
        engine.Scenes.LoadNow(EffectsScene.Name);
        for (int i = 0; i < 3; i++) engine.RunFrame(1f / 60f);

        // Has the engine's screen size, so that placement and the camera's screen points share one
        // scale.
        var painter = new RecordingPainter(engine.Screen.Width, engine.Screen.Height);
        var camera = Camera.Main!;
        var spots = new List<(string Name, Vector2 Effect, Vector2 Min, Vector2 Max)>();
        foreach (var pin in SceneObject.FindAllOfType<WorldLabel>())
        {
            var label = pin.label!;
            var size = painter.MeasureText(label.Text, label.Size, label.Font);
            var min = label.Place(size, painter.Width, painter.Height);
            var effect = camera.WorldToScreenPoint(pin.Transform.Position);
            spots.Add((pin.SceneObject.Name, new Vector2(effect.X, effect.Y), min, min + size));
        }
        // Without this, a scene with few or no labels would pass the loops below unchecked.
        Assert.True(spots.Count >= 10, $"only {spots.Count} labelled effects");

        foreach (var a in spots)
        {
            Assert.True(a.Min.X >= 0f && a.Min.Y >= 0f && a.Max.X <= painter.Width && a.Max.Y <= painter.Height, $"'{a.Name}' is off the screen");
            var centre = (a.Min + a.Max) / 2f;
            foreach (var b in spots)
            {
                // Skips the label itself, by the identity of its name string rather than its text.
                if (ReferenceEquals(a.Name, b.Name)) continue;
                // Rectangles that only touch don't overlap: 10 to 50 and 50 to 90 fail the test 50
                // < 50.
                bool overlap = a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
                Assert.False(overlap, $"'{a.Name}' overlaps '{b.Name}'");
                Assert.True(Vector2.Distance(centre, a.Effect) < Vector2.Distance(centre, b.Effect),
                    $"'{a.Name}' sits nearer to '{b.Name}' than to its own effect");
            }
        }
    }
}
