using System.Globalization;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Storage;

namespace Ruckmoor.Game.Shell;

/// <summary>
/// The player's three-digit racing number under "Player_Digits": three digits 0 to 9 joined by "_",
/// first digit first. Older profiles kept the three digits without separators ("472").
/// </summary>
public static class RacingNumber
{
    public const string DefaultValue = "1_0_0";
    static readonly int[] defaultDigits = { 1, 0, 0 };

    /// <summary>The three digits; a missing or malformed value reads as 1, 0, 0.</summary>
    public static int[] Read()
    {
        string stored = Prefs.GetString(ProfileKeys.PlayerDigits, DefaultValue);
        if (TryParse(stored, out var digits)) return digits;
        Log.Warning($"The racing number '{stored}' is not three digits joined by '_'; using {DefaultValue}.");
        return (int[])defaultDigits.Clone();
    }

    /// <summary>Stores the number as given (callers pass three digits joined by "_").</summary>
    public static void Write(string digits) => Prefs.SetString(ProfileKeys.PlayerDigits, digits ?? DefaultValue);

    /// <summary>Reads "a_b_c" (further parts are ignored); false unless the first three parts are digits 0 to 9.</summary>
    public static bool TryParse(string? text, out int[] digits)
    {
        digits = Array.Empty<int>();
        if (string.IsNullOrEmpty(text)) return false;
        var parts = text.Split('_');
        if (parts.Length < 3) return false;
        var d = new int[3];
        for (int i = 0; i < 3; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out d[i]) || d[i] > 9) return false;
        digits = d;
        return true;
    }

    /// <summary>Turns an old three-digit value ("472") into "4_7_2"; anything else is left alone. True when it rewrote.</summary>
    public static bool MigrateOldForm()
    {
        if (!Prefs.HasKey(ProfileKeys.PlayerDigits)) return false;
        string s = Prefs.GetString(ProfileKeys.PlayerDigits, DefaultValue);
        if (s.Length != 3 || !char.IsAsciiDigit(s[0]) || !char.IsAsciiDigit(s[1]) || !char.IsAsciiDigit(s[2])) return false;
        Write($"{s[0]}_{s[1]}_{s[2]}");
        Log.Info($"The racing number {s} was stored the old way; it is now {s[0]}_{s[1]}_{s[2]}.");
        return true;
    }
}
