/*
 * Covers what happens around a run of the game: reading the command line, checking the scene name
 * and the screenshot path, knowing which frame is the last, and checking for a display before a
 * window is opened. The checks share one convention: they give back null when all is well and
 * otherwise a message for the player, and the tests match only the telling part of that message.
 * The display tests depend on the platform, expecting a problem or a held connection only on
 * Linux.
 */
using Ruckmoor.Platform.Backends.Raylib;
using Ruckmoor.Platform.Hosting;

namespace Ruckmoor.Tests.Platform.Hosting;

public class HostingTests
{
    /// <summary>
    /// Arguments are joined with '|' and split again in the test, so a trailing '|' stands for an
    /// empty argument: "--scene|" becomes "--scene" and "". An option followed by another option,
    /// as in "--screenshot|--frames|3", counts as having no value.
    /// </summary>
    [Theory]
    [InlineData("--help", null)]
    [InlineData("-h", null)]
    [InlineData("--scene|ProvingGround|--frames|30|--screenshot|shots/a.PNG", null)]
    [InlineData("--frobnicate", "unknown option '--frobnicate'")]
    [InlineData("--screenshot|x.jpg", "name the file .png")]
    [InlineData("--screenshot|x", "name the file .png")]
    [InlineData("--screenshot|", "--screenshot needs a file name")]
    [InlineData("--screenshot|  ", "--screenshot needs a file name")]
    [InlineData("--screenshot|--frames|3", "--screenshot needs a file name")]
    [InlineData("--scene|", "--scene needs a scene name")]
    [InlineData("--record-audio|", "--record-audio needs a file name")]
    [InlineData("--size|1920x1080", null)]
    [InlineData("--size|1920", "--size needs a width and height")]
    [InlineData("--size|99x99", "--size needs a width and height")]
    [InlineData("--size|-1920x1080", "--size needs a width and height")]
    [InlineData("--seconds|0", "--seconds needs a positive number")]
    [InlineData("--seconds|NaN", "--seconds needs a positive number")]
    [InlineData("--frames|2.5", "--frames needs a positive whole number")]
    [InlineData("--headless|--screenshot|a.png", "needs a window")]
    public void TheCommandLineIsReadOrItsMistakeNamed(string line, string? expectedError)
    {
        var options = HostOptions.Parse(line.Split('|'), out string? error);
        if (expectedError == null)
        {
            // Exactly one of the two is set: options on success, the error on failure.
            Assert.Null(error);
            Assert.NotNull(options);
        }
        else
        {
            Assert.Null(options);
            Assert.Contains(expectedError, error);
        }
    }

    [Fact]
    public void HelpIsNotARun()
    {
        // Help is given last here, so it must be noticed even after other valid options.
        var options = HostOptions.Parse(["--scene", "Sandbox", "--help"], out _);
        Assert.True(options!.Help);
        Assert.False(HostOptions.Parse([], out _)!.Help);
    }

    static readonly string[] scenes = ["Sandbox", "ProvingGround"];

    /// <summary>
    /// A name in the wrong case is refused too, but with the proper spelling suggested. With Bench
    /// set the scene name isn't checked.
    /// </summary>
    [Theory]
    [InlineData("ProvingGround", false, null)]
    [InlineData("provingground", false, "did you mean ProvingGround?")]
    [InlineData("Moon", false, "the scenes are Sandbox, ProvingGround")]
    [InlineData("Moon", true, null)] // a measurement picks its own scenes
    public void AnUnknownSceneIsAMistake(string scene, bool bench, string? expected)
    {
        var options = new HostOptions { Scene = scene, Bench = bench ? "drive" : null };
        string? problem = options.CheckScene(scenes);
        if (expected == null) Assert.Null(problem);
        else Assert.Contains(expected, problem);
    }

    [Theory]
    [InlineData("new.png", null, null)]
    [InlineData("kept.png", "old picture", null)]
    [InlineData("made/on/the/way.png", null, null)]
    [InlineData("", null, "is a folder")]
    [InlineData("blocker/x.png", null, "can't be written")]
    public void AScreenshotPathIsCheckedBeforeTheRunAndLeftAsItWas(string name, string? existing, string? expected)
    {
        string dir = Directory.CreateTempSubdirectory("ruckmoor-output-").FullName;
        try
        {
            // A plain file named blocker makes "blocker/x.png" impossible, as no folder can be
            // created in its place.
            File.WriteAllText(Path.Combine(dir, "blocker"), "a file where a folder should be");
            // Combining with an empty name gives the folder itself, which is the "is a folder"
            // case.
            string path = Path.Combine(dir, name);
            if (existing != null) File.WriteAllText(path, existing);
            string? problem = OutputFile.Problem(path);
            if (expected == null) Assert.Null(problem);
            else Assert.Contains(expected, problem);
            // An existing picture must keep its content, and a path that was free must still be
            // free, so probing for write access may leave no trace.
            if (existing != null) Assert.Equal(existing, File.ReadAllText(path));
            else if (name.Length > 0) Assert.False(File.Exists(path), "the check leaves no file behind");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// At 0.25 s a frame the fourth frame reaches 1.0 s exactly; at 0.3 s the third ends at 0.9 and
    /// the fourth passes the limit at 1.2. Forty frames of 1/60 s take about 0.67 s, so there the
    /// count ends the run.
    /// </summary>
    [Theory]
    [InlineData(5, null, 0.25f)]
    [InlineData(null, 1.0, 0.25f)]   // lands exactly on the limit
    [InlineData(null, 1.0, 0.3f)]    // passes it
    [InlineData(40, 1.0, 1f / 60f)]  // the frame limit comes first
    public void TheLastFrameIsKnownBeforeItRuns(int? frames, double? seconds, float delta)
    {
        using var t = new TestEngine();
        var options = new HostOptions { Frames = frames, Seconds = seconds };
        int run = 0, lastSeen = 0;
        while (!FrameLoop.Done(t.Engine, options, run))
        {
            // The prediction is made before the frame and must use the same delta that RunFrame
            // gets. Done, asked again after the frame with the raised count, has to agree each
            // time.
            bool last = FrameLoop.IsLastFrame(t.Engine, options, run, delta);
            t.Engine.RunFrame(delta);
            run++;
            Assert.Equal(FrameLoop.Done(t.Engine, options, run), last);
            if (last) lastSeen++;
        }
        // A loop that never ran, or that announced its last frame early, would fail here.
        Assert.Equal(1, lastSeen);
    }

    [Theory]
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData("", "wayland-0", "XWayland")]
    [InlineData(":4711", null, ":4711")]
    public void WithoutADisplayTheWindowIsNotTriedAndThePlayerIsToldWhatToDo(string? display, string? wayland, string expected)
    {
        string? problem = DisplayCheck.Problem(display, wayland);
        // A failed Hold returns no connection and reports the same problem as the plain check.
        Assert.Null(DisplayCheck.Hold(display, wayland, out string? heldProblem));
        Assert.Equal(problem, heldProblem);
        if (!OperatingSystem.IsLinux()) { Assert.Null(problem); return; }
        Assert.NotNull(problem);
        Assert.Contains("--headless", problem);
        Assert.Contains("xvfb-run", problem);
        // Where libX11 itself can't be used, the message is about that instead, so the text for
        // this particular display setting is only expected otherwise.
        if (!problem.Contains("libX11", StringComparison.Ordinal)) Assert.Contains(expected, problem);
    }

    [WindowFact]
    public void TheDisplayOfThisSessionPasses() => Assert.Null(DisplayCheck.Problem());

    /// <summary>
    /// The window opens while the check is still connected: a server left without clients starts
    /// over and refuses the connection that comes next, which the windowing library doesn't survive.
    /// </summary>
    [WindowFact]
    public void TheDisplayCheckStaysConnectedUntilLetGo()
    {
        var held = DisplayCheck.Hold(out string? problem);
        Assert.Null(problem);
        // Other systems have no display connection to hold, so null without a problem is the right
        // answer there.
        if (!OperatingSystem.IsLinux()) { Assert.Null(held); return; }
        Assert.NotNull(held);
        Assert.True(held.IsOpen);
        held.Dispose();
        Assert.False(held.IsOpen);
        held.Dispose(); // closing twice would hand libX11 a freed connection
    }
}
