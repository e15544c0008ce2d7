/*
 * Fills a preference store in a temporary folder with a full profile, then times three things on
 * it in turn: serializing, single durable changes, and opening the folder again. The order
 * matters, since the opens read what the earlier writes left behind. One stopwatch serves all
 * three phases, so a phase's time is turned into an average before the next restart. The averages
 * go to the console as one JSON line.
 */
using System.Diagnostics;
using System.Text.Json;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Storage;

namespace Ruckmoor.Bench;

/// <summary>
/// Cost of a preference write with a full profile (40 cars' looks and upgrades, unlock flags,
/// settings): turning the map into bytes, the whole durable write, and opening the file again.
/// </summary>
public static class PrefsBench
{
    public static int Run(string[] args)
    {
        Log.ToConsole = false;
        // The process ID keeps two runs at the same time from sharing, and deleting, one folder.
        string folder = Path.Combine(Path.GetTempPath(), "ruckmoor-prefs-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            var store = PreferenceStore.Open(folder);
            // The scope is disposed before the first measurement, so the cost of filling the
            // profile is in none of the figures.
            using (store.Together())
            {
                // Cars 0 to 40 get eleven keys each (a lock, nine looks and upgrades, nitro), 451
                // in all.
                for (int car = 0; car < 41; car++)
                {
                    store.SetInt($"CarLocked{car}", 1);
                    foreach (var part in new[] { "_BodyColor", "_WindowColor", "_DecalColor", "_Decal", "_Wheels", "_UpgradeLevel", "_UpgradeLevel1", "_UpgradeLevel2", "_UpgradeLevel3" })
                        store.SetInt($"Car_{car}{part}", car % 7);
                    store.SetInt($"Car_Nitro{car}", 1);
                }
                for (int i = 0; i < 30; i++) { store.SetInt($"ColorLocked{i}", 1); store.SetInt($"DecalLocked{i}", 1); store.SetInt($"WheelLocked{i}", 1); }
                foreach (var k in new[] { "Sound", "Music", "Graphics", "Steering", "Controls", "SCB", "select_age", "currentUpgrade" }) store.SetInt(k, 1);
                store.SetString("PlayerName", "Player One");
                store.SetString("FreeMoney", "14_1_3");
                store.SetString("FreeMoneyDate", "2026-12-14");
                store.SetFloat("PlayerRank", 0f);
            }

            const int serializations = 20_000;
            // Untimed rounds first, so that compiling the code on its first calls weighs less on
            // the average.
            for (int i = 0; i < 1000; i++) store.Serialize();
            long allocBefore = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            int bytes = 0;
            for (int i = 0; i < serializations; i++) bytes = store.Serialize().Length;
            sw.Stop();
            long serializeAlloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
            double serializeUs = sw.Elapsed.TotalMicroseconds / serializations;

            const int writes = 500;
            int coins = 0;
            // The value rises on each call, so no write repeats what is already stored: 1 to 20
            // untimed, then 21 to 520 timed.
            for (int i = 0; i < 20; i++) store.SetInt("Coins", ++coins);
            allocBefore = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < writes; i++) store.SetInt("Coins", ++coins);
            sw.Stop();
            long writeAlloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
            double writeUs = sw.Elapsed.TotalMicroseconds / writes;

            const int opens = 200;
            sw.Restart();
            for (int i = 0; i < opens; i++) PreferenceStore.Open(folder);
            sw.Stop();

            // The byte count was taken before the Coins key was added, the key count after it.
            var result = new
            {
                keys = store.Count,
                fileBytes = bytes,
                serializeMicroseconds = serializeUs,
                serializeBytesAllocated = (double)serializeAlloc / serializations,
                durableWriteMicroseconds = writeUs,
                durableWriteBytesAllocated = (double)writeAlloc / writes,
                openMicroseconds = sw.Elapsed.TotalMicroseconds / opens,
            };
            Console.WriteLine(JsonSerializer.Serialize(result));
            return 0;
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
