/*
 * Checks how the preference store treats the player's file when a second copy runs, a write fails
 * or the file on disk is damaged. Each test works in a TempStore folder, drives one or more
 * PreferenceStore instances over it and opens another store on the folder to see what really
 * reached the disk, apart from what the store under test holds in memory. PreferenceStore.Open
 * with a folder alone claims that folder, while Reopen and Unlocked open it without a claim.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Storage;

namespace Ruckmoor.Tests.Shell;

/// <summary>What keeps the player's progress when two copies run, writes fail or the file is odd.</summary>
public class SavingTests
{
    /// <summary>
    /// The first store open on a folder owns it; the second keeps its changes in memory only,
    /// through SetInt, Save and Dispose alike.
    /// </summary>
    [Fact]
    public void ASecondStoreOnTheFolderReadsItButNeverWritesIt()
    {
        using var t = new TempStore();
        // a first start: the folder isn't there yet
        string folder = Path.Combine(t.Folder, "fresh");
        using var first = PreferenceStore.Open(folder);
        first.SetInt("Coins", 1000);
        using var second = PreferenceStore.Open(folder);
        Assert.False(first.IsReadOnly);
        Assert.True(second.IsReadOnly);
        Assert.Equal(SaveState.ReadOnly, second.State);
        Assert.Equal(1000, second.GetInt("Coins"));

        second.SetInt("Sound", 0);
        second.SetInt("Coins", 5);
        second.Save();
        Assert.Equal(0, second.GetInt("Sound")); // it plays on with what it was given
        var disk = Unlocked(folder);
        Assert.Equal(1000, disk.GetInt("Coins"));
        Assert.False(disk.HasKey("Sound"));

        // The owner writes after the second store has made its own changes, so a flush when the
        // second closes would show as 5 coins or a Sound key.
        first.SetInt("Music", 0);
        second.Dispose();
        disk = Unlocked(folder);
        Assert.Equal(1000, disk.GetInt("Coins"));
        Assert.Equal(0, disk.GetInt("Music", 1));
        Assert.False(disk.HasKey("Sound"));

        // once the first one lets go, the folder can be claimed again
        first.Dispose();
        using var next = PreferenceStore.Open(folder);
        Assert.False(next.IsReadOnly);
        Assert.Equal(1000, next.GetInt("Coins"));
    }

    /// <summary>
    /// With neither a lock nor a read-only reason the store opens beside the one that holds the
    /// folder, which lets the test look at the disk mid-run.
    /// </summary>
    static PreferenceStore Unlocked(string folder) => PreferenceStore.Open(folder, held: null, readOnlyBecause: null);

    [Fact]
    public void AStoreOpenedBesideARunningCopyLeavesItsProgressAlone()
    {
        using var t = new TempStore();
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Ruckmoor.StoreWriter.dll"));
        info.ArgumentList.Add(t.Folder);
        using var writer = Process.Start(info)!;
        try
        {
            // Waiting for the ready line lets the child claim the folder first; opened sooner,
            // this store could be the one that owns it.
            Assert.StartsWith("ready ", writer.StandardOutput.ReadLine());
            using var mine = PreferenceStore.Open(t.Folder);
            Assert.True(mine.IsReadOnly);
            mine.DeleteAll();
            mine.SetInt("Coins", -7);
            // the writer goes on writing ever higher counts over what this one did
            int last = 0;
            for (int i = 0; i < 50; i++) last = int.Parse(writer.StandardOutput.ReadLine()!, CultureInfo.InvariantCulture);
            Assert.True(last >= 50);
        }
        finally { writer.Kill(); writer.WaitForExit(); }
        // Read after the writer is dead. Coins at -7 would mean the read-only store had written,
        // and a missing PlayerName that its DeleteAll had reached the file.
        var disk = t.Reopen();
        Assert.True(disk.GetInt("Coins") >= 50);
        Assert.Equal("Writer", disk.GetString("PlayerName"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFailedWriteIsTriedAgainWithTheNextChangeAndOnClosing(bool onClosing)
    {
        using var t = new TempStore();
        var store = PreferenceStore.Open(t.Folder);
        // a folder where the write's temporary file goes makes every write fail
        string blocker = DurableFile.TemporaryOf(store.FilePath);
        Directory.CreateDirectory(blocker);
        using (var log = Log.Capture())
        {
            store.SetInt("Coins", 1000);
            store.SetInt("Coins", 1200);
            // Both writes fail, but the error is logged once, not once per change.
            Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        }
        Assert.Equal(SaveState.Failing, store.State);
        Assert.True(store.HasUnsavedChanges);
        Assert.False(File.Exists(store.FilePath));

        Directory.Delete(blocker);
        // Closing has to retry by itself, with no new change to trigger it; in the other case the
        // Sound change carries the unsaved 1200 coins along.
        if (onClosing) store.Dispose();
        else
        {
            store.SetInt("Sound", 0);
            Assert.Equal(SaveState.Saved, store.State);
            Assert.False(store.HasUnsavedChanges);
            store.Dispose();
        }
        var disk = t.Reopen();
        Assert.Equal(1200, disk.GetInt("Coins"));
        Assert.Equal(onClosing ? 1 : 0, disk.GetInt("Sound", 1));
    }

    [Fact]
    public void AFileThatCantBeMovedAsideIsKeptAndMergedOnceItCanBeRead()
    {
        using var t = new TempStore();
        File.WriteAllText(t.FilePath, "{\"ints\":{\"Coi");
        // folders in the way of every name the file could be moved to in the next minute
        var now = DateTime.Now;
        var blockers = new List<string>();
        // Names carry a time to the second, so the 62 folders cover from 2 seconds before now to
        // 59 after; the reopen below must fall inside that span.
        for (int s = -2; s < 60; s++)
        {
            string name = t.FilePath + ".corrupt-" + now.AddSeconds(s).ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            Directory.CreateDirectory(name);
            blockers.Add(name);
        }
        var store = t.Reopen();
        store.SetInt("Coins", 5);
        Assert.Equal(SaveState.Failing, store.State);
        Assert.Equal("{\"ints\":{\"Coi", File.ReadAllText(t.FilePath)); // left as it was

        // the file comes good (another copy, the player): what it holds joins this run's changes
        File.WriteAllText(t.FilePath, "{\"format\":1,\"ints\":{\"Coins\":1,\"Music\":0}}");
        // This change triggers the next write, which first takes in the file: Coins stays 5
        // because this run's value beats the file's 1, Music 0 comes from the file, and Sound 0 is
        // the new change.
        store.SetInt("Sound", 0);
        Assert.Equal(SaveState.Saved, store.State);
        var disk = t.Reopen();
        Assert.Equal(5, disk.GetInt("Coins"));
        Assert.Equal(0, disk.GetInt("Music", 1));
        Assert.Equal(0, disk.GetInt("Sound", 1));
        foreach (var b in blockers) Directory.Delete(b);
    }

    [DllImport("libc", SetLastError = true)] static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    /// <summary>
    /// The reopen runs on a pool thread with a time limit, so an open stuck on the pipe ends in a
    /// TimeoutException and not in a hung test run.
    /// </summary>
    [Fact]
    public async Task ANamedPipeInPlaceOfTheFileIsRefusedAtOnce()
    {
        using var t = new TempStore();
        Assert.Equal(0, mkfifo(t.FilePath, 0x1B6 /* 0666 */));
        // were it read, the open would wait for a writer that never comes
        var store = await Task.Run(() => t.Reopen()).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(0, store.Count);
        // moved out of the way, so the next write makes a file there
        Assert.NotNull(store.SetAside);
        store.SetInt("Coins", 3);
        Assert.Equal(3, t.Reopen().GetInt("Coins"));
    }

    [Fact]
    public void AByteOrderMarkAtTheStartIsRead()
    {
        using var t = new TempStore();
        // Written as bytes because File.WriteAllText adds no mark by default.
        File.WriteAllBytes(t.FilePath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"format\":1,\"ints\":{\"Coins\":250}}")]);
        var store = t.Reopen();
        Assert.Null(store.SetAside);
        Assert.Equal(250, store.GetInt("Coins"));
    }

    [Fact]
    public void EntriesOfTheWrongTypeAreCopiedAsideOnceNotAtEveryStart()
    {
        using var t = new TempStore();
        File.WriteAllText(t.FilePath, "{\"format\":1,\"ints\":{\"Coins\":250,\"Laps\":\"three\"},\"strings\":{\"PlayerName\":\"Ada\"}}");
        Assert.NotNull(t.Reopen().SetAside);
        // Captured only from here, so a complaint from the first start doesn't count against the
        // second.
        using var log = Log.Capture();
        var second = t.Reopen();
        Assert.Null(second.SetAside);
        Assert.Single(t.AsideFiles());
        Assert.Equal(250, second.GetInt("Coins"));
        Assert.Equal("Ada", second.GetString("PlayerName"));
        Assert.False(log.Contains("wrong type"), log.ToString());
    }

    [Fact]
    public void AStringTooLongToReadBackIsRefusedWhenSet()
    {
        using var t = new TempStore();
        t.Store.SetInt("Coins", 900);
        using var log = Log.Capture();
        // One character over the limit is refused with a logged error and no exception, while
        // exactly the limit is kept.
        t.Store.SetString("PlayerName", new string('x', PreferenceStore.MaxStringLength + 1));
        t.Store.SetString("Motto", new string('y', PreferenceStore.MaxStringLength));
        Assert.True(log.Contains("PlayerName", LogLevel.Error), log.ToString());
        var disk = t.Reopen();
        Assert.Null(disk.SetAside);
        Assert.Equal(900, disk.GetInt("Coins"));
        Assert.False(disk.HasKey("PlayerName"));
        Assert.Equal(PreferenceStore.MaxStringLength, disk.GetString("Motto").Length);
    }
}
