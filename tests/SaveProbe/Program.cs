using System.Globalization;
using PedalPeak.Platform.Saves;

// Usage: PedalPeak.SaveProbe <dataDir> <count>
// Writes <count> keys one at a time and prints "<key> int|float <value or bits>" after each Set returns.
// It never disposes the store: the test kills it, and whatever it reported must be on disk.
if (args.Length != 2 || !int.TryParse(args[1], CultureInfo.InvariantCulture, out int count))
{
    Console.Error.WriteLine("usage: PedalPeak.SaveProbe <dataDir> <count>");
    return 2;
}

var store = PreferenceStore.Open(args[0], line => Console.Error.WriteLine("log: " + line));
var stdout = Console.Out;
for (int i = 0; i < count; i++)
{
    string key = $"probe.{i:D5}";
    if (i % 2 == 0)
    {
        int value = unchecked((int)((uint)i * 2654435761u)); // spread over the whole range, negatives too
        store.SetInt(key, value);
        stdout.WriteLine($"{key} int {value}");
    }
    else
    {
        float value = i / 7f;
        store.SetFloat(key, value);
        stdout.WriteLine($"{key} float {BitConverter.SingleToInt32Bits(value)}");
    }
    stdout.Flush();
}
stdout.WriteLine("done");
stdout.Flush();

// Wait to be killed; also ends if the test process goes away and closes our stdin.
Console.In.ReadToEnd();
GC.KeepAlive(store);
return 0;
