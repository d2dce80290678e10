using Orvanel.PlatformServices;

// Opens the settings in a folder, sets one integer, says so, then waits to be killed.
var store = SqliteSettingsStore.Open(args[0]);
store.SetInt(args[1], int.Parse(args[2]));
Console.WriteLine("set");
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
