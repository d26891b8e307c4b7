using Ironyard.Engine.Storage;
using Ironyard.StoreTorture;

// Usage: StoreTorture DIR
// Opens the settings store in DIR and saves forever; after each completed save prints its iteration number.
// Carries on from the counter it finds, so every run after a kill also starts from a store the kill left behind.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: StoreTorture DIR");
    return 2;
}

var store = new FileSettingsStore(args[0], new ConsoleLog());
if (TortureData.Check(store) is { } problem)
{
    Console.Error.WriteLine("inconsistent store at start: " + problem);
    return 3;
}

var stdout = Console.Out;
for (var i = store.GetInt(TortureData.CounterKey, -1) + 1; ; i++)
{
    TortureData.Write(store, i);
    store.Save();
    stdout.WriteLine(i);
    stdout.Flush();
}
