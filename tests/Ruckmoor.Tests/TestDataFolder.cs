using System.Runtime.CompilerServices;
using Ruckmoor.Platform.Device;

namespace Ruckmoor.Tests;

/// <summary>Keeps every test's saved data out of the player's own data folder.</summary>
static class TestDataFolder
{
    [ModuleInitializer]
    internal static void PointAtTemporaryFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"ruckmoor-tests-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        Environment.SetEnvironmentVariable(DataFolder.Variable, dir);
        // tests read what they log through captures; the console stays readable
        Ruckmoor.Platform.Log.ToConsole = false;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }
}
