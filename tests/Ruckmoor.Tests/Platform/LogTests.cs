/*
 * Tests the log file on real folders, and how an error repeated in each frame is thinned out. The
 * file tests work in a temp folder with a unique name, so runs can't disturb each other, and
 * delete it in a finally block even when an assertion fails. The hook test uses no file: it
 * captures the log in memory and reads the entries.
 */
using Ruckmoor.Platform;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Platform;

public class LogTests
{
    [Theory]
    [InlineData("a file where its folder should be")]
    [InlineData("a folder where the file should be")]
    public void ALogFileThatCantBeWrittenDropsLinesInsteadOfThrowing(string what)
    {
        string folder = Path.Combine(Path.GetTempPath(), "ruckmoor-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string path;
            if (what.StartsWith("a file", StringComparison.Ordinal))
            {
                // A file called "logs" blocks the creation of a folder with that name.
                File.WriteAllText(Path.Combine(folder, "logs"), "");
                path = Path.Combine(folder, "logs", "game.log");
            }
            else
            {
                path = Path.Combine(folder, "game.log");
                // With a folder at the log's own path, the file can't be opened for writing.
                Directory.CreateDirectory(path);
            }
            using var file = new LogFile(path);
            for (int i = 0; i < 5; i++) file.WriteLine("a line the disk can't take");
            Assert.True(file.Dropped >= 5, what);
            Assert.False(file.IsOpen);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void TheLogIsRotatedIntoAFewFilesOfBoundedSize()
    {
        // Not created here, unlike in the test above: LogFile has to make the missing folder
        // itself.
        string folder = Path.Combine(Path.GetTempPath(), "ruckmoor-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            string path = Path.Combine(folder, "game.log");
            // A line takes 49 characters plus its line end, so about 19 or 20 fit into 1000 bytes.
            // A hundred lines need at least five files, of which the current one and two older
            // ones remain.
            using (var file = new LogFile(path, maxBytes: 1000, kept: 2))
                for (int i = 0; i < 100; i++) file.WriteLine($"line {i:D3} " + new string('-', 40));
            Assert.Equal(new[] { "game.log", "game.log.1", "game.log.2" }, Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToArray());
            foreach (var f in Directory.GetFiles(folder)) Assert.InRange(new FileInfo(f).Length, 1, 1000);
            Assert.EndsWith("line 099 " + new string('-', 40), File.ReadAllText(path).TrimEnd());
            // the files before stay whole: the newest older one ends where the current one starts
            string[] older = File.ReadAllLines(path + ".1"), current = File.ReadAllLines(path);
            Assert.Equal(int.Parse(older[^1][5..8]) + 1, int.Parse(current[0][5..8]));

            // the next run goes on in the current file
            using (var again = new LogFile(path, maxBytes: 1000, kept: 2)) again.WriteLine("next run");
            Assert.Equal("next run", File.ReadAllLines(path)[^1]);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    sealed class Broken : Behaviour
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("the catalogue is empty");
    }

    [Fact]
    public void AHookThatFailsEveryFrameIsToldOnceWithItsStackThenCounted()
    {
        using var t = new TestEngine();
        new SceneObject("Showroom").AddComponent<Broken>();
        using var log = Log.Capture();
        // The hook fails 150 times, but only the 1st, 10th and 100th failures are logged, which
        // makes three entries.
        t.Frames(150);
        var errors = log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
        Assert.Equal(3, errors.Length);
        Assert.Contains("the catalogue is empty", errors[0]);
        Assert.Contains(" at ", errors[0]); // the stack, once
        Assert.Contains("10 times", errors[1]);
        Assert.Contains("100 times", errors[2]);
        // Later entries give the count without repeating the stack.
        Assert.DoesNotContain(" at ", errors[2]);
    }
}
