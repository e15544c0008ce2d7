/*
 * Runs the built game as a child process, headless for three frames, and judges it by exit code,
 * printed text and the files it leaves. RunGame starts it with an altered environment; the tests
 * prepare a TempStore folder beforehand and inspect it afterwards. TempStore takes no lock, so the
 * child can claim the folder unless a test holds the lock itself.
 */
using System.Diagnostics;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Device;
using Ruckmoor.Platform.Storage;

namespace Ruckmoor.Tests.Shell;

public class StartupTests
{
    static (int Exit, string Output) RunGame(string dataFolder) => RunGame(e => e[DataFolder.Variable] = dataFolder);

    static (int Exit, string Output) RunGame(Action<IDictionary<string, string?>> environment)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Ruckmoor.dll"));
        info.ArgumentList.Add("--headless");
        info.ArgumentList.Add("--frames");
        info.ArgumentList.Add("3");
        // The environment starts as a copy of this process's, so a test can remove entries as well
        // as set them.
        environment(info.Environment);
        using var game = Process.Start(info)!;
        // Both pipes are drained at the same time: read one after the other, a child that fills
        // the stderr pipe would block while this side still waits for its stdout to end.
        var errors = game.StandardError.ReadToEndAsync();
        string output = game.StandardOutput.ReadToEnd();
        game.WaitForExit();
        return (game.ExitCode, output + errors.Result);
    }

    [Fact]
    public void TheGameStartsPastACorruptProfileAndTheNextStartReadsWhatItWrote()
    {
        using var t = new TempStore();
        byte[] corrupt = { 0x7B, 0x22, 0x43, 0x6F, 0x69, 0xFF, 0x00, 0x13 };
        File.WriteAllBytes(t.FilePath, corrupt);

        var (exit, output) = RunGame(t.Folder);
        Assert.True(exit == 0, output);
        var aside = Assert.Single(t.AsideFiles());
        Assert.Equal(corrupt, File.ReadAllBytes(aside));
        var fresh = t.Reopen();
        Assert.Null(fresh.SetAside);
        Assert.Equal(-1, fresh.GetInt(ProfileKeys.CurrentUpgrade, 99));

        fresh.SetInt(ProfileKeys.Coins, 777);
        fresh.SetString(ProfileKeys.PlayerDigits, "472");
        (exit, output) = RunGame(t.Folder);
        Assert.True(exit == 0, output);
        // The -1 from the first run plus the coins and digits set above make three keys.
        Assert.Contains("Preferences: read 3 keys", output);
        Assert.Single(t.AsideFiles());
        var after = t.Reopen();
        Assert.Equal(777, after.GetInt(ProfileKeys.Coins));
        Assert.Equal("4_7_2", after.GetString(ProfileKeys.PlayerDigits));
    }

    [Fact]
    public void ASecondCopyOnTheSameFolderPlaysButWritesNeitherSavesNorLog()
    {
        using var t = new TempStore();
        // the first copy, as far as the folder can tell
        using var first = FolderLock.TryTake(t.Folder, out _, out _);
        Assert.NotNull(first);
        var (exit, output) = RunGame(t.Folder);
        Assert.True(exit == 0, output);
        Assert.Contains("read-only", output);
        Assert.False(File.Exists(t.FilePath), "the second copy wrote the saves");
        Assert.False(File.Exists(Path.Combine(t.Folder, DataFolder.LogFileName)), "the second copy wrote the log");
    }

    [Fact]
    public void AHeadlessRunGivenNoFolderLeavesThePlayersFolderAlone()
    {
        using var t = new TempStore();
        var (exit, output) = RunGame(e =>
        {
            // The test process may itself carry the variable; without it, XDG_DATA_HOME and HOME
            // send a stray write into the folder checked below.
            e.Remove(DataFolder.Variable);
            e["XDG_DATA_HOME"] = t.Folder;
            e["HOME"] = t.Folder;
        });
        Assert.True(exit == 0, output);
        Assert.Empty(Directory.GetFileSystemEntries(t.Folder));
    }
}
