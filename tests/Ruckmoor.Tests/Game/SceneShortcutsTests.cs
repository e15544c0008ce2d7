using Ruckmoor.Game;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Hosting;
using Ruckmoor.Platform.Input;

namespace Ruckmoor.Tests.Game;

public class SceneShortcutsTests
{
    [Fact]
    public void EnterDrivesFromTheStartSceneAndEscapeComesBack()
    {
        using var engine = new Engine();
        var input = new ScriptedInput();
        engine.Input.Device = input;
        Assert.True(FrameLoop.Boot(engine, new RuckmoorGame(), new HostOptions()));
        Assert.Equal("Sandbox", engine.Scenes.ActiveScene.Name);

        input.HoldKey(KeyCode.Escape, 2, 3); // the back key does nothing in the start-up scene
        input.HoldKey(KeyCode.Enter, 10, 11);
        for (int i = 0; i < 120; i++) engine.RunFrame(1f / 60f);
        Assert.Equal("ProvingGround", engine.Scenes.ActiveScene.Name);

        input.HoldKey(KeyCode.Escape, 130, 131);
        for (int i = 0; i < 120; i++) engine.RunFrame(1f / 60f);
        Assert.Equal("Sandbox", engine.Scenes.ActiveScene.Name);
        Assert.False(engine.QuitRequested);
    }
}
