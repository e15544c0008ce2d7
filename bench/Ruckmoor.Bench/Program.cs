/*
 * Picks a benchmark by the first command-line argument, hands it the remaining arguments and
 * returns its result as the process exit code.
 */
namespace Ruckmoor.Bench;

/// <summary>Benchmarks: `dotnet run -c Release --project bench/Ruckmoor.Bench -- NAME` (no name lists them).</summary>
public static class Program
{
    /// <summary>
    /// Ordinal comparison sorts the printed list whatever the order here, and makes the lookup
    /// case-sensitive: "ui" is found, "UI" is not.
    /// </summary>
    static readonly SortedDictionary<string, Func<string[], int>> benches = new(StringComparer.Ordinal)
    {
        ["frameloop"] = FrameLoopBench.Run,
        ["testdrive"] = TestDriveBench.Run,
        ["ui"] = UiBench.Run,
        ["mixer"] = MixerBench.Run,
        ["sounds"] = SoundsBench.Run,
        ["prefs"] = PrefsBench.Run,
        ["sandbox-frame"] = SandboxFrameBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["cars"] = CarsBench.Run,
        ["particles"] = ParticlesBench.Run,
        ["drawlist"] = DrawListBench.Run,
        ["replay"] = ReplayBench.Run,
        ["dents"] = DentBench.Run,
        ["wallhit"] = WallHitBench.Run,
        ["arena"] = ArenaBench.Run,
        ["crashes"] = CrashBench.Run,
        ["drivers"] = DriversBench.Run,
        ["garage"] = GarageBench.Run,
        ["match"] = MatchBench.Run,
        ["display"] = DisplayBench.Run,
    };

    public static int Main(string[] args)
    {
        // The length test comes first, so args[0] is not read from an empty array. A bare run
        // exits with 0, an unknown name with 2.
        if (args.Length == 0 || !benches.TryGetValue(args[0], out var run))
        {
            Console.WriteLine("benches: " + string.Join(", ", benches.Keys));
            return args.Length == 0 ? 0 : 2;
        }
        return run(args[1..]);
    }
}
