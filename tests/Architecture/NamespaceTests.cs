using System.Text.RegularExpressions;
using PedalPeak.Tests.Content;

namespace PedalPeak.Tests.Architecture;

/// <summary>
/// The shape of the code: raylib is named in its backend folder only, and namespaces don't depend on one another in
/// circles: not in the engine (its core stands on input, the save and the machine's figures, every other subsystem
/// on the core), not in the game (bike, then controls, the countdown and the shop, then the race, then two-player,
/// then the menu) and not in the game service (the store, then what every endpoint shares, then the features, then
/// hosting).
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

    // Compiled once for the tests that read it.
    static readonly Lazy<NamespaceGraph> Sources = new(() => new(GameFiles.RepoRoot(), Path.Combine("src", "platform"),
        Path.Combine("src", "game"), Path.Combine("src", "shared"), Path.Combine("src", "server")));

    static NamespaceGraph Graph()
    {
        var graph = Sources.Value;
        Assert.True(graph.Errors.Count == 0, "the graph could not bind every name:\n" + string.Join("\n", graph.Errors.Take(10)));
        return graph;
    }

    [Fact]
    public void The_backend_hosting_scene_numbers_save_keys_and_widgets_stand_outside_every_circle()
    {
        var graph = Graph();
        var inCircles = graph.Cycles().SelectMany(c => c).ToHashSet();
        foreach (var ns in new[] { "PedalPeak.Platform.Backend.Raylib", "PedalPeak.Platform.Hosting", "PedalPeak.Scenes", "PedalPeak.Saved", "PedalPeak.Ui", "PedalPeak" })
            Assert.DoesNotContain(ns, inCircles);
    }

    [Fact]
    public void No_namespaces_depend_on_one_another_in_a_circle()
    {
        var graph = Graph();
        var circles = graph.Cycles();
        Assert.True(circles.Count == 0, "namespaces that depend on one another in a circle:\n"
            + string.Join("\n", circles.Select(c => "{ " + string.Join(", ", c) + " }\n" + string.Join("\n", graph.Describe(c)))));
    }

    // A field, local or parameter named like a type of another namespace is that member, not a use of the type.
    [Theory]
    [InlineData("public Label? clock;\n    public void Show() => clock!.Text = \"\";", false)]
    [InlineData("public void Show(Label clock) { if (clock != null) clock.Text = \"\"; }", false)]
    [InlineData("public Label? clock;\n    public object Make() => new clock();", true)]
    [InlineData("public Label? clock;\n    public bool Is(object o) => o is clock;", true)]
    public void A_member_named_like_a_type_is_no_use_of_it(string members, bool uses)
    {
        var root = Directory.CreateTempSubdirectory("namespaces").FullName;
        try
        {
            foreach (var d in new[] { "a", "b", "c" }) Directory.CreateDirectory(Path.Combine(root, d));
            File.WriteAllText(Path.Combine(root, "a", "clock.cs"), "namespace X.A;\npublic sealed class clock { }\n");
            File.WriteAllText(Path.Combine(root, "c", "Label.cs"), "namespace X.C;\npublic sealed class Label { public string Text = \"\"; }\n");
            File.WriteAllText(Path.Combine(root, "b", "Hud.cs"), "using X.A;\nusing X.C;\nnamespace X.B;\npublic sealed class Hud\n{\n    " + members + "\n}\n");
            Assert.Equal(uses, new NamespaceGraph(root, "a", "b", "c").Edges.ContainsKey(("X.B", "X.A")));
        }
        finally { Directory.Delete(root, true); }
    }

    // The hub names nothing of X.A but what X.A adds to it: still a use, and with it a circle.
    [Theory]
    [InlineData("public static class HubSize\n{\n    extension(Hub hub)\n    {\n        public int Size => 1;\n    }\n}\n", "this.Size * 2")]
    [InlineData("public static class HubSize\n{\n    public static int Size(this Hub hub) => 1;\n}\n", "this.Size() * 2")]
    public void A_circle_made_through_an_extension_member_is_found(string extension, string use)
    {
        var root = Directory.CreateTempSubdirectory("namespaces").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "a"));
            Directory.CreateDirectory(Path.Combine(root, "b"));
            File.WriteAllText(Path.Combine(root, "a", "HubSize.cs"), "using X.B;\nnamespace X.A;\n" + extension);
            File.WriteAllText(Path.Combine(root, "b", "Hub.cs"),
                "using X.A;\nnamespace X.B;\npublic sealed class Hub\n{\n    public int Twice => " + use + ";\n}\n");
            var graph = new NamespaceGraph(root, "a", "b");
            Assert.Equal([["X.A", "X.B"]], graph.Cycles());
        }
        finally { Directory.Delete(root, true); }
    }
}
