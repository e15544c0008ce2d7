/*
 * Checks that opening a preference store deletes temporary files left by processes that have
 * ended, but keeps one whose process still runs. The process id at the end of the file name tells
 * them apart, so a real sleep process lends its id to the live case.
 */
using System.Diagnostics;
using Ruckmoor.Platform.Storage;

namespace Ruckmoor.Tests.Shell;

public class LeftoverWriteTests
{
    [Fact]
    public void OpeningTheStoreClearsDeadWritesButLeavesARunningCopysWriteAlone()
    {
        using var t = new TempStore();
        t.Store.SetInt("Coins", 5);
        using var other = Process.Start(new ProcessStartInfo("sleep", "30") { UseShellExecute = false })!;
        string live = t.FilePath + DurableFile.TemporaryMark + other.Id;
        // The id lies just below int.MaxValue, so it parses as a process id that no running
        // process is expected to have.
        string dead = t.FilePath + DurableFile.TemporaryMark + "2147483000";
        File.WriteAllText(live, "{half a write");
        File.WriteAllText(dead, "{half a write");
        // The finally block ends the sleep process even when an assertion fails.
        try
        {
            var reopened = PreferenceStore.Open(t.Folder);
            Assert.Equal(5, reopened.GetInt("Coins"));
            Assert.True(File.Exists(live), "another running copy's write in progress was removed");
            Assert.False(File.Exists(dead), "a write left by a process that is gone stays behind");
        }
        finally { other.Kill(); }
    }
}
