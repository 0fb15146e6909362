using System.Collections.Concurrent;
using System.Xml.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace PedalPeak.Tests.Architecture;

/// <summary>
/// Which namespace uses which, as the compiler binds the source: an edge A → B where a file of A names a type declared
/// in B, calls one of B's extension methods or members, or names a static member of B's through a static using. A
/// using that names nothing is no edge, and neither is a field or local that only shares a type's name, nor a member
/// reached through a value (naming its type is what makes the edge).
/// </summary>
public sealed class NamespaceGraph
{
    /// <summary>Edges with the files that make them.</summary>
    public readonly Dictionary<(string From, string To), List<string>> Edges = new();

    /// <summary>What the compiler refused: names it could not bind may hide an edge.</summary>
    public readonly List<string> Errors = new();

    /// <summary>
    /// The sources of <paramref name="folders"/>: each folder with a project file is compiled as that assembly, against
    /// the projects it references; the folders without one are compiled together as one assembly.
    /// </summary>
    public NamespaceGraph(string root, params string[] folders)
    {
        var compilations = Compile(root, folders);
        foreach (var c in compilations)
            Errors.AddRange(c.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Select(d => $"{c.AssemblyName}: {d}"));
        var ours = compilations.SelectMany(c => c.SyntaxTrees).SelectMany(t => t.GetRoot().DescendantNodes().OfType<BaseNamespaceDeclarationSyntax>())
            .Select(d => d.Name.ToString()).ToHashSet();
        var found = new ConcurrentDictionary<(string, string), ConcurrentDictionary<string, byte>>();
        var trees = compilations.SelectMany(c => c.SyntaxTrees.Select(t => (c, t))).ToList();
        Parallel.ForEach(trees, item =>
        {
            var (compilation, tree) = item;
            var model = compilation.GetSemanticModel(tree);
            var syntax = tree.GetRoot();
            if (syntax.DescendantNodes().OfType<BaseNamespaceDeclarationSyntax>().FirstOrDefault() is not { } declaration) return;
            var me = declaration.Name.ToString();
            foreach (var name in syntax.DescendantNodes().OfType<SimpleNameSyntax>())
            {
                if (name.FirstAncestorOrSelf<UsingDirectiveSyntax>() != null || declaration.Name.Span.Contains(name.Span)) continue;
                var info = model.GetSymbolInfo(name);
                if (Owner(info.Symbol ?? info.CandidateSymbols.FirstOrDefault(), name)?.ToDisplayString() is not { } to) continue;
                if (to == me || !ours.Contains(to)) continue;
                found.GetOrAdd((me, to), _ => new()).TryAdd(tree.FilePath, 0);
            }
        });
        foreach (var (edge, files) in found) Edges[edge] = files.Keys.Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>The namespace a bound name makes the file depend on, or null when the name makes no edge.</summary>
    static INamespaceSymbol? Owner(ISymbol? symbol, SimpleNameSyntax name) => symbol switch
    {
        null => null,
        INamedTypeSymbol type => type.OriginalDefinition.ContainingNamespace,
        IMethodSymbol { MethodKind: MethodKind.Constructor } ctor => ctor.ContainingType.ContainingNamespace,
        IMethodSymbol { ReducedFrom: not null } or IMethodSymbol { IsExtensionMethod: true } => symbol.ContainingType.ContainingNamespace,
        _ when symbol.ContainingType is { TypeKind: TypeKind.Extension } block => block.ContainingNamespace,
        // A static member named without its type: brought in by a static using (or inherited, within reach anyway).
        _ when symbol.IsStatic && symbol.ContainingType is { } owner && !(name.Parent is MemberAccessExpressionSyntax access && access.Name == name)
            && symbol is not INamespaceSymbol => owner.ContainingNamespace,
        _ => null,
    };

    static List<CSharpCompilation> Compile(string root, string[] folders)
    {
        var parse = new CSharpParseOptions(LanguageVersion.Preview);
        // The framework and the libraries the tests run with; our own assemblies are compiled from source instead.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Concat(Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll"))
            .Where(f => !Path.GetFileName(f).StartsWith("PedalPeak", StringComparison.Ordinal))
            .GroupBy(Path.GetFileName).Select(g => (MetadataReference)MetadataReference.CreateFromFile(g.First())).ToList();
        var implicitUsings = CSharpSyntaxTree.ParseText(string.Join("\n", new[]
            { "System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Net.Http", "System.Threading", "System.Threading.Tasks" }
            .Select(n => $"global using {n};")), parse);
        CSharpCompilationOptions Options(OutputKind kind) => new(kind, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable);

        IEnumerable<SyntaxTree> Sources(string folder) => Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), parse, path: Path.GetRelativePath(root, f)));

        var projects = folders.Select(f => (Folder: f, Project: Directory.EnumerateFiles(Path.Combine(root, f), "*.csproj").FirstOrDefault())).ToList();
        var byProject = new Dictionary<string, CSharpCompilation>();
        CSharpCompilation Build(string folder, string project)
        {
            var full = Path.GetFullPath(project);
            if (byProject.TryGetValue(full, out var done)) return done;
            var xml = XDocument.Load(full);
            string? Property(string name) => xml.Descendants(name).FirstOrDefault()?.Value;
            var friends = CSharpSyntaxTree.ParseText(string.Concat(xml.Descendants("InternalsVisibleTo")
                .Select(f => $"[assembly: System.Runtime.CompilerServices.InternalsVisibleTo(\"{(string)f.Attribute("Include")!}\")]\n")), parse);
            var deps = xml.Descendants("ProjectReference")
                .Select(r => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(full)!, (string)r.Attribute("Include")!)))
                .Select(p => projects.FirstOrDefault(x => x.Project != null && Path.GetFullPath(x.Project) == p))
                .Where(x => x.Project != null).Select(x => Build(x.Folder, x.Project!).ToMetadataReference());
            return byProject[full] = CSharpCompilation.Create(Property("AssemblyName") ?? Path.GetFileNameWithoutExtension(full),
                Sources(folder).Append(implicitUsings).Append(friends), references.Concat(deps),
                Options(Property("OutputType") == "Exe" ? OutputKind.ConsoleApplication : OutputKind.DynamicallyLinkedLibrary));
        }

        var all = projects.Where(p => p.Project != null).Select(p => Build(p.Folder, p.Project!)).ToList();
        var loose = projects.Where(p => p.Project == null).SelectMany(p => Sources(p.Folder)).ToList();
        if (loose.Count > 0) all.Add(CSharpCompilation.Create("loose", loose, references, Options(OutputKind.DynamicallyLinkedLibrary)));
        return all;
    }

    /// <summary>Groups of namespaces that reach one another (the cycles), each sorted, largest first.</summary>
    public List<List<string>> Cycles()
    {
        var next = Edges.Keys.GroupBy(e => e.From).ToDictionary(g => g.Key, g => g.Select(e => e.To).ToList());
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var groups = new List<List<string>>();
        int counter = 0;

        void Visit(string v)
        {
            index[v] = low[v] = counter++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in next.GetValueOrDefault(v) ?? new List<string>())
            {
                if (!index.ContainsKey(w)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v]) return;
            var group = new List<string>();
            string x;
            do { x = stack.Pop(); onStack.Remove(x); group.Add(x); } while (x != v);
            if (group.Count > 1) groups.Add(group.Order(StringComparer.Ordinal).ToList());
        }

        foreach (var v in Edges.Keys.Select(e => e.From).Concat(Edges.Keys.Select(e => e.To)).Distinct().Order(StringComparer.Ordinal))
            if (!index.ContainsKey(v)) Visit(v);
        return groups.OrderByDescending(g => g.Count).ToList();
    }

    /// <summary>The edges inside a group, with a file that makes each: where to cut.</summary>
    public IEnumerable<string> Describe(IReadOnlyCollection<string> group) =>
        Edges.Where(e => group.Contains(e.Key.From) && group.Contains(e.Key.To))
            .OrderBy(e => e.Key.From, StringComparer.Ordinal).ThenBy(e => e.Key.To, StringComparer.Ordinal)
            .Select(e => $"  {e.Key.From} -> {e.Key.To}: {string.Join(", ", e.Value.Take(3))}");
}
