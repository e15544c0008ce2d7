/*
 * Boots the game as a player would and follows it from the start-up scene to the menu, then into a
 * test scene and back by Escape, all on one engine whose frame count keeps running.
 */
using Ruckmoor.Game;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Hosting;
using Ruckmoor.Platform.Input;
using Ruckmoor.Tests.Shell;

namespace Ruckmoor.Tests.Game;

public class SceneShortcutsTests
{
    [Fact]
    public void TheGameStartsIntoTheMainMenuAndEscapeComesBackFromATestScene()
    {
        using var store = new TempStore();
        using var log = Log.Capture();
        using var engine = new Engine();
        var input = new ScriptedInput();
        engine.Input.Device = input;
        Assert.True(FrameLoop.Boot(engine, new RuckmoorGame(), new HostOptions()));
        Assert.Equal("Startup", engine.Scenes.ActiveScene.Name);
        Assert.Equal(0, engine.Scenes.ActiveScene.BuildIndex);
        for (int i = 0; i < 240; i++) engine.RunFrame(1f / 60f);
        Assert.Equal(("Menu1", 1), (engine.Scenes.ActiveScene.Name, engine.Scenes.ActiveScene.BuildIndex));
        Assert.True(log.Contains("Scene \"Startup\" (0) loaded") && log.Contains("Scene \"Menu1\" (1) loaded"), log.ToString());

        // 240 frames have run by now, so a press at frame 250 falls within the next 30.
        input.HoldKey(KeyCode.Escape, 250, 251); // on the main screen the back key asks before quitting
        for (int i = 0; i < 30; i++) engine.RunFrame(1f / 60f);
        Assert.False(engine.QuitRequested);

        // The load is asynchronous, so the scene is looked at only after the frames below have
        // run.
        engine.Scenes.LoadAsync("ProvingGround");
        for (int i = 0; i < 200; i++) engine.RunFrame(1f / 60f);
        Assert.Equal("ProvingGround", engine.Scenes.ActiveScene.Name);
        int frame = engine.Clock.FrameCount;
        // Counted from the current frame, because the key window is given in absolute frame
        // numbers.
        input.HoldKey(KeyCode.Escape, frame + 2, frame + 3);
        for (int i = 0; i < 240; i++) engine.RunFrame(1f / 60f);
        Assert.Equal("Menu1", engine.Scenes.ActiveScene.Name);
        Assert.False(engine.QuitRequested);
    }
}
