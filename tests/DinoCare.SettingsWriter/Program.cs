using System.Globalization;
using DinoCare.Engine.Services;

// Usage: DinoCare.SettingsWriter <settings file> <key count>
// Opens the store, continues from the counter already saved, and then forever: sets every int key
// "n<i>" and every string key "s<i>" to the same counter, and saves. Prints "ready" once the store is
// open, so whoever kills it knows the saving has begun.
if (args.Length != 2 || !int.TryParse(args[1], CultureInfo.InvariantCulture, out var keyCount) || keyCount < 1)
{
    Console.Error.WriteLine("usage: DinoCare.SettingsWriter <settings file> <key count>");
    return 2;
}

var quiet = new MemoryLogSink();
using var store = new SettingsStore(args[0], quiet);
var counter = store.TryGetInt("n0", out var saved) ? saved : 0;
Console.Out.WriteLine("ready");
Console.Out.Flush();

while (true)
{
    counter++;
    var text = counter.ToString(CultureInfo.InvariantCulture);
    for (var i = 0; i < keyCount; i++)
    {
        store.SetInt("n" + i.ToString(CultureInfo.InvariantCulture), counter);
        store.SetString("s" + i.ToString(CultureInfo.InvariantCulture), text);
    }

    if (!store.Flush())
    {
        foreach (var (_, _, message) in quiet.Entries)
        {
            Console.Error.WriteLine(message);
        }

        return 1;
    }
}
