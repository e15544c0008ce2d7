using System.Globalization;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Storage;

// Opens the store in the folder given, then writes ever higher coin counts until it is killed.
// After each write has returned it prints the count, so the killer knows what was finished.
if (args.Length < 1) { Console.Error.WriteLine("usage: Ruckmoor.StoreWriter FOLDER"); return 2; }
Log.ToConsole = false;
var store = PreferenceStore.Open(args[0]);
if (store.SetAside != null) { Console.WriteLine("corrupt " + store.SetAside); return 1; }
int coins = store.GetInt("Coins", 0);
// some bulk, so that a write is more than a handful of bytes
for (int i = 0; i < 40; i++)
    if (!store.HasKey("Car_" + i + "_BodyColor")) store.SetInt("Car_" + i + "_BodyColor", i);
store.SetString("PlayerName", "Writer");
Console.WriteLine("ready " + coins.ToString(CultureInfo.InvariantCulture));
while (true)
{
    coins++;
    store.SetInt("Coins", coins);
    store.SetFloat("PlayerRank", coins * 0.5f);
    Console.WriteLine(coins.ToString(CultureInfo.InvariantCulture));
}
