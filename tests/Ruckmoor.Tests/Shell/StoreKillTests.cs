using System.Diagnostics;
using System.Globalization;
using Ruckmoor.Platform.Storage;

namespace Ruckmoor.Tests.Shell;

public class StoreKillTests
{
    const int Kills = 30;

    static string WriterPath => Path.Combine(AppContext.BaseDirectory, "Ruckmoor.StoreWriter.dll");

    [Fact]
    public void AWriterKilledAtRandomMomentsLeavesAValueItHadWritten()
    {
        using var t = new TempStore();
        var random = new Random(20261223);
        int previous = 0;
        // the rank on disk before this writer started: what it reads as long as the writer has
        // not finished a rank write of its own
        float previousRank = 0f;
        for (int kill = 0; kill < Kills; kill++)
        {
            var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            info.ArgumentList.Add(WriterPath);
            info.ArgumentList.Add(t.Folder);
            using var writer = Process.Start(info)!;
            string? ready = writer.StandardOutput.ReadLine();
            if (ready == null || !ready.StartsWith("ready ", StringComparison.Ordinal))
            {
                writer.Kill();
                Assert.Fail($"kill {kill}: the writer said '{ready}' {writer.StandardError.ReadToEnd()}");
            }
            int started = int.Parse(ready!.AsSpan(6), CultureInfo.InvariantCulture);
            Assert.True(started == previous, $"kill {kill}: the writer started at {started} coins, but {previous} were stored");

            Thread.Sleep(random.Next(1, 40));
            writer.Kill(); // SIGKILL: no chance to tidy up
            writer.WaitForExit();
            int finished = started;
            foreach (var line in writer.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
                finished = int.Parse(line, CultureInfo.InvariantCulture);

            // closed again before the next writer starts, so that one can claim the folder
            using var store = PreferenceStore.Open(t.Folder);
            Assert.True(store.SetAside == null, $"kill {kill}: the store was set aside as {store.SetAside}");
            // no coins on disk reads as none, as the writer reads them: a first writer can be cut
            // off before its first count is on disk
            int coins = store.GetInt("Coins", 0);
            float rank = store.GetFloat("PlayerRank");
            string seen = $"kill {kill}: started at {started}, finished {finished}, stored coins {coins}, rank {rank}, rank before {previousRank}";
            // the count it had finished, or the one it was writing when the kill came
            Assert.True(coins == finished || coins == finished + 1, seen);
            // The rank is the last one this writer finished (or the one before it started, when
            // the kill came inside its first pair: then the coins may have moved on without it,
            // and they can do so at several kills in a row), or the one it was writing when
            // the kill came, whose coins are then on disk as well.
            float rankFinished = finished > started ? finished * 0.5f : previousRank;
            Assert.True(rank == rankFinished || (coins == finished + 1 && rank == coins * 0.5f), seen);
            Assert.True(store.GetString("PlayerName") == "Writer" && store.GetInt("Car_39_BodyColor", -1) == 39,
                $"{seen}: the entries written once at the start are gone");
            previous = coins;
            previousRank = rank;
        }
        Assert.Empty(t.AsideFiles());
        Assert.True(previous > 0, "the writer never got to write");
    }
}
