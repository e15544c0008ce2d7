using Ruckmoor.Platform.Input;

namespace Ruckmoor.Tests.Platform.Input;

/// <summary>Presses that happen between two frames, as a window that queues key presses reports them.</summary>
public class InputTapTests
{
    // Each poll is "presses since the last poll" plus "H" when the key is held at the poll.
    // What the game reads each frame: D = down, U = up, H = held, . = nothing.
    [Theory]
    [InlineData("1 0", "D U")]                  // a tap between two frames
    [InlineData("1H 0H 0H 0", "D H H U")]       // an ordinary hold
    [InlineData("0H 0H 0", "D H U")]            // a device that only reports what is held
    [InlineData("2 0 0 0", "D U D U")]          // two taps between the same two frames
    [InlineData("1 1 0 0", "D U D U")]          // taps in consecutive frames
    [InlineData("1H 1H 0H 0", "D U D U")]       // released and pressed again between two frames
    [InlineData("9 0 0 0 0 0 0 0 0 0 0 0", "D U D U D U D U D U . .")] // a stuck queue doesn't replay for long
    public void EveryPressIsOneDown(string polls, string expected)
    {
        using var t = new TestEngine();
        var device = new ScriptedInput();
        t.Engine.Input.Device = device;
        var seen = new List<string>();
        foreach (var poll in polls.Split(' '))
        {
            if (poll.EndsWith('H')) device.Press(KeyCode.C); else device.Release(KeyCode.C);
            for (int n = int.Parse(poll.TrimEnd('H')); n > 0; n--) device.Tap(KeyCode.C);
            t.Engine.RunFrame(0.1f);
            var input = t.Engine.Input;
            Assert.False(input.GetKeyDown(KeyCode.C) && !input.GetKey(KeyCode.C), "a key that went down reads as held");
            seen.Add(input.GetKeyDown(KeyCode.C) ? "D" : input.GetKeyUp(KeyCode.C) ? "U" : input.GetKey(KeyCode.C) ? "H" : ".");
        }
        Assert.Equal(expected, string.Join(" ", seen));
    }

    [Fact]
    public void ATapDrivesTheNamedButtonsToo()
    {
        using var t = new TestEngine();
        var device = new ScriptedInput();
        t.Engine.Input.Device = device;
        device.Tap(KeyCode.Y);
        device.Tap(KeyCode.Space);
        t.Engine.RunFrame(0.1f);
        Assert.True(t.Engine.Input.GetButtonDown("Y"));
        Assert.True(t.Engine.Input.GetButtonDown("Submit"));
        t.Engine.RunFrame(0.1f);
        Assert.True(t.Engine.Input.GetButtonUp("Y"));
        Assert.False(t.Engine.Input.GetButton("Submit"));
    }
}
