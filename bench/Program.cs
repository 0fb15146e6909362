using PedalPeak.Bench;

// Benchmarks: run with `dotnet run -c Release --project bench [-- NAME...]`; no name runs all.
var all = new (string Name, Action<TextWriter> Run)[]
{
    ("saves", SaveBench.Run),
    ("startup", StartupBench.Run),
    ("physics", PhysicsBench.Run),
    ("course", CourseBench.Run),
    ("race", RaceBench.Run),
    ("ragdoll", RagdollBench.Run),
    ("feel", FeelBench.Run),
    ("aids", AidsBench.Run),
    ("park", ParkBench.Run),
    ("net", NetBench.Run),
    ("text", TextBench.Run),
    ("menu", MenuBench.Run),
};
var pick = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name)).ToArray();
foreach (var (name, run) in pick)
{
    Console.WriteLine($"== {name}");
    run(Console.Out);
}
