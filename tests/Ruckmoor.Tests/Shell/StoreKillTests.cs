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
            Assert.Equal(previous, started);

            Thread.Sleep(random.Next(1, 40));
            writer.Kill(); // SIGKILL: no chance to tidy up
            writer.WaitForExit();
            int finished = started;
            foreach (var line in writer.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
                finished = int.Parse(line, CultureInfo.InvariantCulture);

            var store = PreferenceStore.Open(t.Folder);
            Assert.Null(store.SetAside);
            int coins = store.GetInt("Coins", -1);
            // the count it had finished, or the one it was writing when the kill came
            Assert.InRange(coins, finished, finished + 1);
            // the rank is written after the coins, so it may trail them by the write that was cut
            // off here and by the one cut off at the previous kill
            Assert.InRange(store.GetFloat("PlayerRank"), (coins - 2) * 0.5f, coins * 0.5f);
            Assert.Equal("Writer", store.GetString("PlayerName"));
            Assert.Equal(40, store.GetInt("Car_39_BodyColor", -1) + 1);
            previous = coins;
        }
        Assert.Empty(t.AsideFiles());
        Assert.True(previous > 0, "the writer never got to write");
    }
}
