/*
 * Exercises the daily free-money record and the three-digit racing number, both stored as short
 * strings with underscores between their parts. A test opens a TempStore first, because Prefs
 * works on the store in use, then plants a raw string, calls the game code and compares the
 * answers or the string left behind. The date is handed to the DailyMoney calls instead of being
 * read from the clock, so a change of day or month is tested with fixed values.
 */
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Storage;

namespace Ruckmoor.Tests.Shell;

public class DailyMoneyTests
{
    /// <summary>
    /// The14th and NextMonth14th share the day number 14, so the record's own first part can't tell
    /// them apart; the separate date stamp has to.
    /// </summary>
    static readonly DateTime The14th = new(2026, 3, 14, 10, 0, 0);
    static readonly DateTime The15th = new(2026, 3, 15, 9, 0, 0);
    static readonly DateTime NextMonth14th = new(2026, 4, 14, 8, 0, 0);

    /// <summary>
    /// The record reads day_gift_grants: "14_1_3" is day 14, gift taken, three ad grants. The full
    /// date goes under a second key, stamped like 2026-03-14.
    /// </summary>
    static void Store(string record, DateTime date)
    {
        Prefs.SetString(ProfileKeys.FreeMoney, record);
        Prefs.SetString(ProfileKeys.FreeMoneyDate, DailyMoney.DateStamp(date));
    }

    /// <summary>
    /// The "(none)" fallback keeps a missing key distinct from one that holds an empty string.
    /// </summary>
    static (string Record, string Date) Stored() =>
        (Prefs.GetString(ProfileKeys.FreeMoney, "(none)"), Prefs.GetString(ProfileKeys.FreeMoneyDate, "(none)"));

    [Fact]
    public void ARecordOfTodayCountsAndGrantsAddUp()
    {
        using var t = new TempStore();
        Store("14_1_3", The14th);
        Assert.True(DailyMoney.GiftTaken(The14th));
        Assert.Equal(3, DailyMoney.AdGrants(The14th));
        DailyMoney.CountAdGrant(The14th);
        Assert.Equal(("14_1_4", "2026-03-14"), Stored());
    }

    [Fact]
    public void ANewDayStartsAfresh()
    {
        using var t = new TempStore();
        Store("14_1_3", The14th);
        Assert.False(DailyMoney.GiftTaken(The15th));
        Assert.Equal(0, DailyMoney.AdGrants(The15th));
        // The first change on a new day starts from zeros instead of yesterday's record, so 14_1_3
        // turns into 15_0_1: the gift flag is dropped and this grant is number one.
        DailyMoney.CountAdGrant(The15th);
        Assert.Equal(("15_0_1", "2026-03-15"), Stored());
        DailyMoney.TakeGift(The15th);
        Assert.Equal(("15_1_1", "2026-03-15"), Stored());
        Assert.True(DailyMoney.GiftTaken(The15th));
    }

    [Fact]
    public void TheSameDayOfAnotherMonthIsNotToday()
    {
        using var t = new TempStore();
        Store("14_1_3", The14th);
        Assert.False(DailyMoney.GiftTaken(NextMonth14th));
        Assert.Equal(0, DailyMoney.AdGrants(NextMonth14th));
        // The day number matches here, yet the three grants of March must not carry over; the
        // result is 14_1_0, not 14_1_3.
        DailyMoney.TakeGift(NextMonth14th);
        Assert.Equal(("14_1_0", "2026-04-14"), Stored());
    }

    /// <summary>
    /// A record counts only if its parts parse as a whole: an empty part, a letter, a negative
    /// count or one too large for an int voids all of it. The next grant then writes 14_0_1, so
    /// nothing of the bad record survives.
    /// </summary>
    [Theory]
    [InlineData("14_1_3", null)]        // a record without its date (written before the date was kept)
    [InlineData("garbage", "2026-03-14")]
    [InlineData("14_1", "2026-03-14")]
    [InlineData("14__3", "2026-03-14")]
    [InlineData("14_x_3", "2026-03-14")]
    [InlineData("14_1_-3", "2026-03-14")]
    [InlineData("14_1_99999999999", "2026-03-14")]
    [InlineData("", "2026-03-14")]
    public void AMalformedOrUndatedRecordCountsAsMissing(string record, string? date)
    {
        using var t = new TempStore();
        Prefs.SetString(ProfileKeys.FreeMoney, record);
        if (date != null) Prefs.SetString(ProfileKeys.FreeMoneyDate, date);
        Assert.False(DailyMoney.GiftTaken(The14th));
        Assert.Equal(0, DailyMoney.AdGrants(The14th));
        DailyMoney.CountAdGrant(The14th);
        Assert.Equal(("14_0_1", "2026-03-14"), Stored());
    }

    [Fact]
    public void NoRecordMeansNothingTaken()
    {
        using var t = new TempStore();
        Assert.False(DailyMoney.GiftTaken(The14th));
        Assert.Equal(0, DailyMoney.AdGrants(The14th));
        DailyMoney.TakeGift(The14th);
        Assert.Equal(("14_1_0", "2026-03-14"), Stored());
    }

    [Fact]
    public void ARecordAndItsDateReachTheDiskInOneWrite()
    {
        using var t = new TempStore();
        // TakeGift changes two keys but may add just one write. With two, a stop in between could
        // leave a new record beside an old date.
        int before = t.Store.WritesDone;
        DailyMoney.TakeGift(The14th);
        Assert.Equal(before + 1, t.Store.WritesDone);
        Assert.Equal("14_1_0", t.Reopen().GetString(ProfileKeys.FreeMoney));
    }

    /// <summary>
    /// Three parts of one digit each are needed, and text after the third is ignored. One bad part,
    /// such as 17 or -4, gives the whole default 1, 0, 0 and not a mixture.
    /// </summary>
    [Theory]
    [InlineData("1_0_0", new[] { 1, 0, 0 })]
    [InlineData("4_7_2", new[] { 4, 7, 2 })]
    [InlineData("9_9_9_extra", new[] { 9, 9, 9 })]
    [InlineData("472", new[] { 1, 0, 0 })]
    [InlineData("4_7", new[] { 1, 0, 0 })]
    [InlineData("4_x_2", new[] { 1, 0, 0 })]
    [InlineData("4_17_2", new[] { 1, 0, 0 })]
    [InlineData("-4_7_2", new[] { 1, 0, 0 })]
    [InlineData("", new[] { 1, 0, 0 })]
    public void TheRacingNumberReadsThreeDigitsOrTheDefault(string stored, int[] digits)
    {
        using var t = new TempStore();
        RacingNumber.Write(stored);
        Assert.Equal(digits, RacingNumber.Read());
    }

    /// <summary>
    /// Exactly three digits in a row are rewritten, 472 becoming 4_7_2. Everything else stays as
    /// stored and the method returns false.
    /// </summary>
    [Theory]
    [InlineData("472", "4_7_2", true)]
    [InlineData("000", "0_0_0", true)]
    [InlineData("1_0_0", "1_0_0", false)]
    [InlineData("4x2", "4x2", false)]
    [InlineData("47", "47", false)]
    [InlineData("4721", "4721", false)]
    [InlineData("4 2", "4 2", false)]
    public void TheOldRacingNumberIsConvertedOnlyWhenItIsThreeDigits(string stored, string after, bool converted)
    {
        using var t = new TempStore();
        RacingNumber.Write(stored);
        Assert.Equal(converted, RacingNumber.MigrateOldForm());
        Assert.Equal(after, Prefs.GetString(ProfileKeys.PlayerDigits));
    }

    [Fact]
    public void NoRacingNumberIsNotWrittenByTheConversion()
    {
        using var t = new TempStore();
        Assert.False(RacingNumber.MigrateOldForm());
        // Reading the number gives the default when nothing is stored, so the conversion must
        // check for the key itself or it would save that default.
        Assert.False(Prefs.HasKey(ProfileKeys.PlayerDigits));
    }
}
