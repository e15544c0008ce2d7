using Ruckmoor.Game;
using Ruckmoor.Game.Content.Scenes;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Rendering;
using Catalogue = Ruckmoor.Game.Garage.Cars;

namespace Ruckmoor.Tests.Game;

public sealed class ShowroomTests : IDisposable
{
    public void Dispose() => Catalogue.Use(null); // the catalogue is the thread's: later tests load their own
    [Fact]
    public void An_empty_showroom_says_so_on_screen()
    {
        using var engine = new Engine();
        new RuckmoorGame().Register(engine);
        Catalogue.Use(new Catalogue()); // a catalogue that lists no cars
        using var log = Log.Capture();
        engine.Scenes.LoadNow(ShowroomScene.Name);
        for (int i = 0; i < 200; i++) engine.RunFrame(1f / 60f); // past the camera's first move between rows

        var painter = new RecordingPainter();
        foreach (var overlay in engine.RenderWorld.Overlays) overlay.Draw(painter);
        Assert.Contains(painter.Calls, c => c.kind == PaintKind.Text && c.text == ShowroomScene.EmptyMessage);
        Assert.False(log.Contains("", LogLevel.Error), log.ToString());
    }
}
