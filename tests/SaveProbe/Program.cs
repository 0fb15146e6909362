using System.Globalization;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Device;
using PedalPeak.Platform.Hosting;
using PedalPeak.Platform.Saves;
using PedalPeak.Saved;
using PedalPeak.Words;

// Usage: PedalPeak.SaveProbe <dataDir> <count>
//   Writes <count> keys one at a time and prints "<key> int|float <value or bits>" after each Set returns.
// Usage: PedalPeak.SaveProbe <dataDir> first-launch
//   Clears the save and runs the game's first launch over and over, printing "launched N" after each.
// It never disposes the store: the test kills it, and whatever it reported must be on disk.
if (args.Length == 2 && args[1] == "first-launch") return FirstLaunches(args[0]);
if (args.Length != 2 || !int.TryParse(args[1], CultureInfo.InvariantCulture, out int count))
{
    Console.Error.WriteLine("usage: PedalPeak.SaveProbe <dataDir> <count>|first-launch");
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

static int FirstLaunches(string dataDir)
{
    var store = PreferenceStore.Open(dataDir, line => Console.Error.WriteLine("log: " + line));
    // Scene 1 holds the game's ItemLoader; scene 0 passes the application's first frame, so the
    // launch-moment rule stays out of it and only the first-launch routine writes.
    var scenes = new SceneList()
        .Add(0, () => new ProbeScene(_ => { }))
        .Add(1, () => new ProbeScene(s => s.CreateObject("loader").Add(new ItemLoader())));
    var engine = Engine.Create(scenes, store, new DeviceInfo(8, 3000, 16000, "probe"));
    engine.ActivateNow(0);
    engine.Step();
    for (long n = 1; ; n++)
    {
        store.DeleteAll();
        engine.LoadScene(1);
        engine.Step();
        engine.Step();
        if (store.GetInt(PrefKeys.FirstLaunchDone) != 1) { Console.Error.WriteLine("first launch did not run"); return 1; }
        engine.LoadScene(0);
        engine.Step();
        Console.Out.WriteLine($"launched {n}");
        Console.Out.Flush();
    }
}

sealed class ProbeScene(Action<Scene> build) : SceneDescription
{
    public override string Name => "probe";
    public override void Build(Scene scene, object? prepared) => build(scene);
}
