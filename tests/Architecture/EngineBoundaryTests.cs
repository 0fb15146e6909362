using System.Text.RegularExpressions;
using System.Xml.Linq;
using PedalPeak.Tests.Content;

namespace PedalPeak.Tests.Architecture;

/// <summary>
/// Game code talks to the engine only: the engine's libraries stay behind it. The compiler already refuses
/// their types in src/game (the packages keep their compile assets private); these tests say where it slipped.
/// </summary>
public class EngineBoundaryTests
{
    // Namespaces and entry types of the engine's libraries, as code would name them.
    static readonly Regex LibraryName = new(
        @"\b(Raylib_cs|Raylib|Rlgl|Jitter2|Microsoft\.Data\.Sqlite|SQLitePCL|Sqlite(Connection|Command|Exception|DataReader|Transaction)|HarfBuzzSharp|LiteNetLib)\b",
        RegexOptions.Compiled);

    // Comments may mention a library ("drawn by raylib"); code may not.
    static readonly Regex Comment = new(@"//[^\n]*|/\*.*?\*/", RegexOptions.Compiled | RegexOptions.Singleline);

    [Fact]
    public void No_game_source_names_an_engine_library()
    {
        var game = Path.Combine(GameFiles.RepoRoot(), "src", "game");
        var hits = Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .SelectMany(f => Comment.Replace(File.ReadAllText(f), "").Split('\n')
                .Select((line, i) => (f, i, m: LibraryName.Match(line)))
                .Where(x => x.m.Success)
                .Select(x => $"{Path.GetRelativePath(game, x.f)}:{x.i + 1}: {x.m.Value}"))
            .ToList();
        Assert.True(hits.Count == 0, "game code names an engine library; go through the engine instead:\n" + string.Join("\n", hits));
    }

    // A scene loaded, compared or declared by its bare number instead of a SceneCatalog name.
    static readonly Regex BareSceneNumber = new(
        @"(LoadScene(InBackground)?\(\s*\d|BuildIndex\s*(==|!=|is)\s*\d|const\s+int\s+\w*Scene\w*\s*=\s*\d)",
        RegexOptions.Compiled);

    [Fact]
    public void Scene_numbers_come_from_the_scene_catalog()
    {
        var game = Path.Combine(GameFiles.RepoRoot(), "src", "game");
        var hits = Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) != "SceneCatalog.cs" && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .SelectMany(f => Comment.Replace(File.ReadAllText(f), "").Split('\n')
                .Select((line, i) => (f, i, m: BareSceneNumber.Match(line)))
                .Where(x => x.m.Success)
                .Select(x => $"{Path.GetRelativePath(game, x.f)}:{x.i + 1}: {x.m.Value}"))
            .ToList();
        Assert.True(hits.Count == 0, "scene numbers belong in SceneCatalog:\n" + string.Join("\n", hits));
    }

    [Fact]
    public void Every_engine_package_keeps_its_compile_assets_private()
    {
        var project = XDocument.Load(Path.Combine(GameFiles.RepoRoot(), "src", "platform", "Platform.csproj"));
        var packages = project.Descendants("PackageReference").Where(p => p.Attribute("Include") != null).ToList();
        Assert.NotEmpty(packages);
        var defaults = project.Descendants("ItemDefinitionGroup").Elements("PackageReference").Elements("PrivateAssets").Select(e => e.Value).SingleOrDefault() ?? "";
        foreach (var p in packages)
        {
            // An explicit PrivateAssets (attribute or element) replaces the project's default.
            string own = p.Attribute("PrivateAssets")?.Value ?? p.Element("PrivateAssets")?.Value ?? defaults;
            // "all" would also keep the runtime and native files from the game's output.
            var kept = own.Split(';', StringSplitOptions.TrimEntries);
            Assert.True(kept.Contains("compile", StringComparer.OrdinalIgnoreCase) && !kept.Contains("all", StringComparer.OrdinalIgnoreCase)
                && !kept.Contains("runtime", StringComparer.OrdinalIgnoreCase) && !kept.Contains("native", StringComparer.OrdinalIgnoreCase),
                $"{p.Attribute("Include")!.Value}: PrivateAssets '{own}' must keep compile assets in the engine and let runtime and native ones through");
        }
    }
}
