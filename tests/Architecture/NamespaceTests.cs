using System.Text.RegularExpressions;
using PedalPeak.Tests.Content;

namespace PedalPeak.Tests.Architecture;

/// <summary>
/// The shape of the code: raylib is named in its backend folder only, and namespaces don't depend on one another in
/// circles. The engine has none (its core stands on input, the save and the machine's figures, every other subsystem
/// on the core); the game's older features still reach into one another: that group may only shrink, and no other
/// namespace may join a circle.
/// </summary>
public class NamespaceTests
{
    static readonly Regex RaylibName = new(@"\bRaylib_cs\b|\bRlgl\b|(?<![\w.])Raylib\.", RegexOptions.Compiled);
    static readonly Regex Comment = new(@"//[^\n]*|/\*.*?\*/", RegexOptions.Compiled | RegexOptions.Singleline);

    [Fact]
    public void Only_the_backend_folder_names_raylib()
    {
        var root = GameFiles.RepoRoot();
        var backend = Path.Combine(root, "src", "platform", "Backend", "Raylib") + Path.DirectorySeparatorChar;
        var hits = Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(backend, StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .SelectMany(f => Comment.Replace(File.ReadAllText(f), "").Split('\n')
                .Select((line, i) => (f, i, m: RaylibName.Match(line)))
                .Where(x => x.m.Success)
                .Select(x => $"{Path.GetRelativePath(root, x.f)}:{x.i + 1}: {x.m.Value}"))
            .ToList();
        Assert.True(hits.Count == 0, "raylib is named outside src/platform/Backend/Raylib; go through the display instead:\n" + string.Join("\n", hits));
    }

    // The circles left, to be cut, never widened.
    static readonly string[][] Known =
    [
        ["PedalPeak.Bike", "PedalPeak.Controls", "PedalPeak.Menu", "PedalPeak.Multiplayer",
         "PedalPeak.Race"],
    ];

    [Fact]
    public void The_backend_hosting_scene_numbers_save_keys_and_widgets_stand_outside_every_circle()
    {
        var graph = new NamespaceGraph(GameFiles.RepoRoot(), Path.Combine("src", "platform"), Path.Combine("src", "game"), Path.Combine("src", "shared"));
        var inCircles = graph.Cycles().SelectMany(c => c).ToHashSet();
        foreach (var ns in new[] { "PedalPeak.Platform.Backend.Raylib", "PedalPeak.Platform.Hosting", "PedalPeak.Scenes", "PedalPeak.Saved", "PedalPeak.Ui", "PedalPeak" })
            Assert.DoesNotContain(ns, inCircles);
    }

    [Fact]
    public void No_namespace_joins_a_circle()
    {
        var graph = new NamespaceGraph(GameFiles.RepoRoot(), Path.Combine("src", "platform"), Path.Combine("src", "game"), Path.Combine("src", "shared"));
        var wider = graph.Cycles().Where(c => !Known.Any(k => c.All(k.Contains))).ToList();
        Assert.True(wider.Count == 0, "namespaces that depend on one another in a circle:\n"
            + string.Join("\n", wider.Select(c => "{ " + string.Join(", ", c) + " }\n" + string.Join("\n", graph.Describe(c)))));
    }

    [Fact]
    public void A_circle_made_through_an_extension_member_is_found()
    {
        // The hub names nothing of X.A but the property X.A adds to it: still a use, and with it a circle.
        var root = Directory.CreateTempSubdirectory("namespaces").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "a"));
            Directory.CreateDirectory(Path.Combine(root, "b"));
            File.WriteAllText(Path.Combine(root, "a", "HubSize.cs"),
                "using X.B;\nnamespace X.A;\npublic static class HubSize\n{\n    extension(Hub hub)\n    {\n        public int Size => 1;\n    }\n}\n");
            File.WriteAllText(Path.Combine(root, "b", "Hub.cs"),
                "using X.A;\nnamespace X.B;\npublic sealed class Hub\n{\n    public int Twice => this.Size * 2;\n}\n");
            var graph = new NamespaceGraph(root, "a", "b");
            Assert.Equal([["X.A", "X.B"]], graph.Cycles());
        }
        finally { Directory.Delete(root, true); }
    }
}
