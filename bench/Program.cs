using PedalPeak.Bench;

// Benchmarks: run with `dotnet run -c Release --project bench [-- NAME...]`; no name runs all.
// Numbers among the names pick the levels the bot rides (`bot 1 5`).
var levels = args.Select(a => int.TryParse(a, out int n) ? n : 0).Where(n => n > 0).ToArray();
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
    ("server", ServerBench.Run),
    ("text", TextBench.Run),
    ("menu", MenuBench.Run),
    ("window", WindowBench.Run),
    ("bot", o => BotBench.Run(o, levels.Length > 0 ? levels : Enumerable.Range(1, PedalPeak.Course.LevelTable.SoloLevels))),
};
var pick = args.All(a => int.TryParse(a, out _)) ? all : all.Where(b => args.Contains(b.Name)).ToArray();
foreach (var (name, run) in pick)
{
    Console.WriteLine($"== {name}");
    run(Console.Out);
}
