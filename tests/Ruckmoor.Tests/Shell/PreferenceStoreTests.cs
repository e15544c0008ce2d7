/*
 * Tests the preference store, which keeps ints, floats and strings in one JSON file and writes it
 * out on each change. Most tests change the store or plant a file by hand, then call Reopen to
 * read the disk afresh, so a value held just in memory can't pass. The rule behind the damage
 * tests is that opening never fails and never destroys data: a file that can't be fully read is
 * kept aside, and the store goes on with what could be used.
 */
using System.Text;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Storage;

namespace Ruckmoor.Tests.Shell;

public class PreferenceStoreTests
{
    [Fact]
    public void ValuesOfEveryTypeSurviveAReopen()
    {
        using var t = new TempStore();
        t.Store.SetInt("Coins", int.MaxValue);
        t.Store.SetInt("Low", int.MinValue);
        t.Store.SetFloat("PlayerRank", 0.1f);
        t.Store.SetFloat("Huge", float.MaxValue);
        // JSON has no number for NaN, so the store needs its own way to write it; the quotes, the
        // backslash and the non-ASCII letters below test the escaping of strings.
        t.Store.SetFloat("Odd", float.NaN);
        t.Store.SetString("PlayerName", "Zoë \"Quick\" \\ 東");
        t.Store.SetString("Empty", "");

        var again = t.Reopen();
        // SetAside is null when the file was read without trouble; otherwise it holds the path of
        // the copy that was kept.
        Assert.Null(again.SetAside);
        Assert.Equal(int.MaxValue, again.GetInt("Coins"));
        Assert.Equal(int.MinValue, again.GetInt("Low"));
        Assert.Equal(0.1f, again.GetFloat("PlayerRank"));
        Assert.Equal(float.MaxValue, again.GetFloat("Huge"));
        Assert.True(float.IsNaN(again.GetFloat("Odd")));
        Assert.Equal("Zoë \"Quick\" \\ 東", again.GetString("PlayerName"));
        // An empty string is a stored value and not a missing key, so the fallback "x" must not
        // appear.
        Assert.True(again.HasKey("Empty"));
        Assert.Equal("", again.GetString("Empty", "x"));
        Assert.Equal(t.Store.Keys, again.Keys);
    }

    [Fact]
    public void AKeyReadAsAnotherTypeGivesTheDefault()
    {
        using var t = new TempStore();
        t.Store.SetString("Coins", "12");
        t.Store.SetFloat("Laps", 3f);
        t.Store.SetInt("PlayerName", 5);
        // Values aren't converted between types: the string "12" isn't parsed and 3f isn't cut to
        // 3, so both give the default 7.
        Assert.Equal(7, t.Store.GetInt("Coins", 7));
        Assert.Equal(7, t.Store.GetInt("Laps", 7));
        Assert.Equal("You", t.Store.GetString("PlayerName", "You"));
        Assert.Equal(1.5f, t.Store.GetFloat("PlayerName", 1.5f));
        Assert.Equal(4, t.Store.GetInt("Missing", 4));
        // writing another type replaces the value and its type
        t.Store.SetInt("Coins", 12);
        Assert.Equal(12, t.Reopen().GetInt("Coins"));
    }

    [Fact]
    public void DeletingKeysReachesTheDisk()
    {
        using var t = new TempStore();
        t.Store.SetInt("A", 1);
        t.Store.SetInt("B", 2);
        t.Store.DeleteKey("A");
        // Deleting a key that isn't there must do no harm to the others.
        t.Store.DeleteKey("NeverThere");
        var again = t.Reopen();
        Assert.False(again.HasKey("A"));
        Assert.Equal(2, again.GetInt("B"));
        again.DeleteAll();
        Assert.Equal(0, t.Reopen().Count);
    }

    [Fact]
    public void EveryChangeIsOneWriteAndAnUnchangedValueIsNone()
    {
        using var t = new TempStore();
        t.Store.SetInt("Coins", 5);
        t.Store.SetInt("Coins", 5);
        t.Store.SetFloat("F", 1f);
        t.Store.SetFloat("F", 1f);
        // Four calls make two writes, since setting a value it already has doesn't touch the disk.
        Assert.Equal(2, t.Store.WritesDone);
        // Together holds back the writing until its block ends. The count stays at 2 after both
        // calls and rises to 3 on leaving, so two keys that belong together reach the disk as one.
        using (t.Store.Together())
        {
            t.Store.SetString("FreeMoney", "14_1_3");
            t.Store.SetString("FreeMoneyDate", "2026-12-14");
            Assert.Equal(2, t.Store.WritesDone);
        }
        Assert.Equal(3, t.Store.WritesDone);
        Assert.Equal("2026-12-14", t.Reopen().GetString("FreeMoneyDate"));
        // A write goes to a temporary file first, and that file must be gone once the write is
        // complete.
        Assert.False(File.Exists(DurableFile.TemporaryOf(t.FilePath)));
    }

    public static TheoryData<string, byte[]> Garbage()
    {
        var noise = new byte[4096];
        // The fixed seed gives the same noise on each run, so a failure can be repeated.
        new Random(7).NextBytes(noise);
        var truncated = Encoding.UTF8.GetBytes("{\"format\":1,\"ints\":{\"Coins\":120,\"Sou");
        // The array is valid JSON but not an object, and the trailing text follows a whole object;
        // both still count as unreadable. The 5000 open brackets must end the same way and not in
        // a crash.
        return new TheoryData<string, byte[]>
        {
            { "binary noise", noise },
            { "truncated", truncated },
            { "empty", Array.Empty<byte>() },
            { "an array", Encoding.UTF8.GetBytes("[1,2,3]") },
            { "text after the end", Encoding.UTF8.GetBytes("{\"ints\":{\"Coins\":5}} trailing") },
            { "deep nesting", Encoding.UTF8.GetBytes(new string('[', 5000)) },
            { "bad utf-8 in a key", new byte[] { (byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}' } },
        };
    }

    [Theory]
    [MemberData(nameof(Garbage))]
    public void AnUnreadableFileIsSetAsideAndTheStoreStartsEmpty(string what, byte[] content)
    {
        using var t = new TempStore();
        File.WriteAllBytes(t.FilePath, content);
        using var log = Log.Capture();
        var store = t.Reopen();
        Assert.True(store.Count == 0, what);
        Assert.NotNull(store.SetAside);
        // The copy must match the original byte for byte, so nothing in it is lost or re-encoded.
        Assert.Equal(content, File.ReadAllBytes(store.SetAside!));
        Assert.True(log.Contains("couldn't be read", LogLevel.Error), log.ToString());
        // the next write makes a fresh file and leaves the one set aside alone
        store.SetInt("Coins", 3);
        Assert.Equal(3, t.Reopen().GetInt("Coins"));
        Assert.Equal(content, File.ReadAllBytes(store.SetAside!));
    }

    [Fact]
    public void AHugeFileIsSetAsideUnread()
    {
        using var t = new TempStore();
        // SetLength makes the file one byte too long without writing its content, which keeps the
        // test quick.
        using (var f = new FileStream(t.FilePath, FileMode.Create)) f.SetLength(PreferenceStore.MaxFileBytes + 1);
        var store = t.Reopen();
        Assert.Equal(0, store.Count);
        Assert.Single(t.AsideFiles());
    }

    [Fact]
    public void EntriesOfTheWrongTypeAreDroppedAndTheRestKept()
    {
        using var t = new TempStore();
        // Big is too large for an int, Frac isn't whole, and the other dropped entries hold the
        // wrong kind of value for their section. The unknown section "extra" must not stop the
        // rest from loading.
        File.WriteAllText(t.FilePath,
            "{\"format\":1,\"ints\":{\"Coins\":250,\"Laps\":\"three\",\"Big\":99999999999,\"Frac\":1.5,\"Obj\":{\"a\":1}}," +
            "\"floats\":{\"PlayerRank\":true,\"Ok\":2.5},\"strings\":{\"PlayerName\":7,\"FreeMoney\":\"14_1_3\"},\"extra\":[1]}");
        using var log = Log.Capture();
        var store = t.Reopen();
        Assert.Equal(250, store.GetInt("Coins"));
        Assert.Equal(2.5f, store.GetFloat("Ok"));
        Assert.Equal("14_1_3", store.GetString("FreeMoney"));
        foreach (var dropped in new[] { "Laps", "Big", "Frac", "Obj", "PlayerRank", "PlayerName" })
            Assert.False(store.HasKey(dropped), dropped);
        // the original is kept beside it, as it was
        Assert.Single(t.AsideFiles());
        Assert.Contains("\"Laps\":\"three\"", File.ReadAllText(store.SetAside!));
        Assert.True(log.Contains("wrong type", LogLevel.Warning), log.ToString());
    }

    [Fact]
    public void FilesSetAsideAreNeverOverwritten()
    {
        using var t = new TempStore();
        // Each round plants a bad file and sets it aside. All three texts must still be there, so
        // each copy needs a name of its own.
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(t.FilePath, "not json " + i);
            t.Reopen();
        }
        var kept = t.AsideFiles().Select(File.ReadAllText).OrderBy(s => s).ToArray();
        Assert.Equal(new[] { "not json 0", "not json 1", "not json 2" }, kept);
    }

    [Fact]
    public void AnUnfinishedWriteIsIgnoredInFavourOfTheLastWholeFile()
    {
        using var t = new TempStore();
        t.Store.SetInt("Coins", 40);
        // left behind by an earlier run that died half-way through a write
        string leftover = t.FilePath + DurableFile.TemporaryMark + "4242";
        // The real file is replaced only once a write is whole, so the cut-off text here never
        // touched it and the 40 is still there.
        File.WriteAllText(leftover, "{\"ints\":{\"Coi");
        var store = t.Reopen();
        Assert.Equal(40, store.GetInt("Coins"));
        Assert.Null(store.SetAside);
        Assert.False(File.Exists(leftover));
    }

    [Fact]
    public void AStoreThatCantBeSavedKeepsItsValuesAndSaysSoOnce()
    {
        using var t = new TempStore();
        string notAFolder = Path.Combine(t.Folder, "blocker");
        File.WriteAllText(notAFolder, "a file where the folder should be");
        // The folder given is a plain file, so nothing can be created inside it and every write
        // fails. The values must still work in memory.
        var store = PreferenceStore.Open(notAFolder);
        using var log = Log.Capture();
        store.SetInt("Coins", 1);
        store.SetInt("Coins", 2);
        Assert.Equal(2, store.GetInt("Coins"));
        // WritesDone counts writes that succeeded. Two failed ones leave it at 0 and log a single
        // error.
        Assert.Equal(0, store.WritesDone);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void TheFacadeUsesTheStoreGivenToItsThread()
    {
        using var t = new TempStore();
        // TempStore puts its store in use for this thread, which is why tests can mix Prefs with
        // t.Store.
        Prefs.SetInt("Coins", 9);
        Assert.Equal(9, t.Store.GetInt("Coins"));
        Assert.Equal(9, Prefs.GetInt("Coins"));
        Assert.Equal(9, t.Reopen().GetInt("Coins"));
    }
}
