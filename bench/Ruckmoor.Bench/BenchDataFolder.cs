using System.Runtime.CompilerServices;
using Ruckmoor.Platform.Device;

namespace Ruckmoor.Bench;

/// <summary>Keeps every measurement's saves and log out of the player's data folder.</summary>
static class BenchDataFolder
{
    [ModuleInitializer]
    internal static void UseATemporaryFolder()
    {
        DataFolder.Claim(throwaway: true);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => DataFolder.Release();
    }
}
