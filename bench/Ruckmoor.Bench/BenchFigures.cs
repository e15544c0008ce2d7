namespace Ruckmoor.Bench;

/// <summary>What the window benches share: a named setting's value and a frame-time percentile.</summary>
static class BenchFigures
{
    /// <summary>The value after <paramref name="name"/> on the command line, or null.</summary>
    public static string? Value(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    /// <summary>The q-th share of the values (0.5 the median), in thousandths.</summary>
    public static double Percentile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return Math.Round(sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))], 3);
    }
}
