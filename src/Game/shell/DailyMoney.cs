using System.Globalization;
using Ruckmoor.Platform.Storage;

namespace Ruckmoor.Game.Shell;

/// <summary>The daily money record: the day it belongs to, whether the daily gift was taken, how many ad grants were paid.</summary>
public readonly record struct DailyMoneyRecord(int Day, int Gift, int AdGrants)
{
    public override string ToString() =>
        Day.ToString(CultureInfo.InvariantCulture) + "_" + Gift.ToString(CultureInfo.InvariantCulture) + "_" + AdGrants.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The free daily gift and the advertisement money of the day. "FreeMoney" keeps the day of the
/// month only; "FreeMoneyDate", written with it, keeps the whole local date, and a record counts
/// as today's only when both match, so the 14th of next month is not taken for the 14th of this one.
/// A record that is not three "_"-separated whole numbers counts as missing.
/// </summary>
public static class DailyMoney
{
    public const string DefaultRecord = "0_0_0";

    /// <summary>Reads "D_F_A" (further parts are ignored); false when it isn't three non-negative whole numbers.</summary>
    public static bool TryParse(string? text, out DailyMoneyRecord record)
    {
        record = default;
        if (string.IsNullOrEmpty(text)) return false;
        var parts = text.Split('_');
        if (parts.Length < 3) return false;
        if (!Part(parts[0], out int d) || !Part(parts[1], out int f) || !Part(parts[2], out int a)) return false;
        record = new DailyMoneyRecord(d, f, a);
        return true;
    }

    static bool Part(string s, out int value) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    /// <summary>The full local date as kept beside the record.</summary>
    public static string DateStamp(DateTime localDate) => localDate.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The stored record when it is today's; null when it is missing, malformed or of another day.</summary>
    static DailyMoneyRecord? Todays(DateTime today)
    {
        if (!Prefs.HasKey(ProfileKeys.FreeMoney)) return null;
        if (!TryParse(Prefs.GetString(ProfileKeys.FreeMoney, DefaultRecord), out var r)) return null;
        if (r.Day != today.Day) return null;
        if (Prefs.GetString(ProfileKeys.FreeMoneyDate, "") != DateStamp(today)) return null;
        return r;
    }

    public static bool GiftTaken(DateTime today) => Todays(today) is { Gift: 1 };

    public static int AdGrants(DateTime today) => Todays(today)?.AdGrants ?? 0;

    /// <summary>The daily gift was taken: today's ad grants survive, a new day starts them at 0.</summary>
    public static void TakeGift(DateTime today)
    {
        var r = Todays(today);
        Write(today, new DailyMoneyRecord(today.Day, 1, r?.AdGrants ?? 0));
    }

    /// <summary>One advertisement grant was paid.</summary>
    public static void CountAdGrant(DateTime today)
    {
        var r = Todays(today);
        int grants = r == null ? 1 : r.Value.AdGrants == int.MaxValue ? int.MaxValue : r.Value.AdGrants + 1;
        Write(today, new DailyMoneyRecord(today.Day, r?.Gift ?? 0, grants));
    }

    static void Write(DateTime today, DailyMoneyRecord record)
    {
        using var _ = Prefs.Together();
        Prefs.SetString(ProfileKeys.FreeMoney, record.ToString());
        Prefs.SetString(ProfileKeys.FreeMoneyDate, DateStamp(today));
    }
}
