using System.Text.RegularExpressions;

namespace PedalPeak.Tests.Architecture;

/// <summary>
/// Which namespace uses which, read from the source: an edge A → B where a file of A names a type declared in B,
/// through a using directive, a qualified name, or an enclosing namespace, or names after a dot a member that B's
/// extension blocks or extension methods add (engine.Ui comes from PedalPeak.Platform.Ui, section.Plate(...) from
/// PedalPeak.Menu). A using that names nothing is no edge, and
/// neither is a member or local that only shares a type's name.
/// </summary>
public sealed class NamespaceGraph
{
    static readonly Regex Noise = new(@"//[^\n]*|/\*.*?\*/|@?""(?:[^""\\\n]|\\.)*""", RegexOptions.Compiled | RegexOptions.Singleline);
    static readonly Regex Namespace = new(@"^\s*namespace\s+([\w.]+)\s*;", RegexOptions.Compiled | RegexOptions.Multiline);
    // Top-level types only (file-scoped namespaces put them at column 0): a nested one is reached through its outer type.
    static readonly Regex TypeDeclaration = new(@"^(?:(?:public|internal|sealed|static|abstract|partial|readonly|unsafe|file)\s+)*(?:class|struct|interface|enum|record(?:\s+struct)?|delegate\s+[\w<>\[\],.? ]+?)\s+(\w+)", RegexOptions.Compiled | RegexOptions.Multiline);
    static readonly Regex Using = new(@"^\s*using\s+(?:static\s+)?(?:\w+\s*=\s*)?([\w.]+)\s*;", RegexOptions.Compiled | RegexOptions.Multiline);
    // A name after a dot is a member (a qualified type name is caught whole, below).
    static readonly Regex Word = new(@"(?<![\w.])[A-Za-z_]\w*\b", RegexOptions.Compiled);
    static readonly Regex AfterDot = new(@"\.\s*([A-Za-z_]\w*)\b", RegexOptions.Compiled);
    static readonly Regex ExtensionBlock = new(@"\bextension\s*\([^)]*\)\s*\{", RegexOptions.Compiled);
    // A classic extension method, "static T Name(this X x, ...)", is called after a dot too.
    static readonly Regex ExtensionMethod = new(@"\bstatic\s+(?:[\w<>\[\]?,.]+\s+)+?(\w+)\s*(?:<[^<>()]*>)?\s*\(\s*this\s", RegexOptions.Compiled);
    static readonly Regex ExtensionMember = new(@"\bpublic\s+(?:static\s+)?[\w<>\[\],.?]+\s+(\w+)\s*(?:=>|\{|\(|<)", RegexOptions.Compiled);
    const string NotAType = @"(?!(?:return|is|as|new|case|in|out|ref|await|else|yield|throw|goto|using|not|and|or|when|typeof|nameof|default|sizeof|with|switch|from|select|where|let|into|on|by|equals)\b)";
    const string TypeTail = @"(?:<[^;{}()=]*?>)?\??(?:\[[,\s]*\])*\??\s+";
    const string DeclaratorEnd = @"\s*(?=[;=,)]|=>|\{|\bin\b)";
    // "T name;", "T name =", "(T name)": the file declares a field, property, local or parameter called name.
    static readonly Regex Declared = new(@"(?<![\w.])" + NotAType + @"[A-Za-z_][\w.]*" + TypeTail + @"([A-Za-z_]\w*)" + DeclaratorEnd, RegexOptions.Compiled);
    // Where only a type can stand: before a declared name, after new/is/as/typeof, in type arguments, a constraint or a cast.
    static readonly Regex TypePlace = new(@"(?<![\w.])([A-Za-z_]\w*)" + TypeTail + @"(?!(?:is|as|and|or|when|in|switch|with)\b)[A-Za-z_]\w*" + DeclaratorEnd, RegexOptions.Compiled);
    static readonly Regex TypeAfter = new(@"(?:\bnew|\bis|\bas|\btypeof\(|\bnameof\(|[<,(]|\bwhere\s+\w+\s*:)\s*([A-Za-z_]\w*)\b(?=\s*(?:[<>,\[?)(;]|\{|\s+\w))", RegexOptions.Compiled);

    /// <summary>Edges with the files that make them.</summary>
    public readonly Dictionary<(string From, string To), List<string>> Edges = new();

    public NamespaceGraph(string root, params string[] folders)
    {
        var files = new List<(string Path, string Namespace, string Text)>();
        var types = new Dictionary<string, HashSet<string>>();
        var extended = new Dictionary<string, HashSet<string>>();
        foreach (var folder in folders)
            foreach (var f in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            {
                if (f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
                var text = Noise.Replace(File.ReadAllText(f), "\"\"");
                var ns = Namespace.Match(text);
                if (!ns.Success) continue;
                files.Add((Path.GetRelativePath(root, f), ns.Groups[1].Value, text));
                var declared = types.TryGetValue(ns.Groups[1].Value, out var set) ? set : types[ns.Groups[1].Value] = new();
                foreach (Match m in TypeDeclaration.Matches(text)) declared.Add(m.Groups[1].Value);
                var added = extended.TryGetValue(ns.Groups[1].Value, out var known) ? known : extended[ns.Groups[1].Value] = new();
                foreach (var block in ExtensionBlocks(text))
                    foreach (Match m in ExtensionMember.Matches(block)) added.Add(m.Groups[1].Value);
                foreach (Match m in ExtensionMethod.Matches(text)) added.Add(m.Groups[1].Value);
            }

        foreach (var (path, me, text) in files)
        {
            var usings = Using.Matches(text).Select(m => m.Groups[1].Value).ToList();
            var body = Regex.Replace(text, @"^\s*using[^\n]*;", "", RegexOptions.Multiline);
            var words = Word.Matches(body).Select(m => m.Value).ToHashSet();
            var dotted = AfterDot.Matches(body).Select(m => m.Groups[1].Value).ToHashSet();
            // As the compiler binds a simple name: to the file's own field, local or parameter of that name first,
            // so a UiText field named like a type of another feature is no use of that type, unless it also stands
            // where only a type can.
            var members = Declared.Matches(body).Select(m => m.Groups[1].Value).ToHashSet();
            members.ExceptWith(TypePlace.Matches(body).Concat(TypeAfter.Matches(body)).Select(m => m.Groups[1].Value));
            words.ExceptWith(members);
            var seen = new HashSet<string>(usings.Where(types.ContainsKey));
            var parts = me.Split('.');
            for (int i = 1; i < parts.Length; i++) seen.Add(string.Join('.', parts[..i])); // enclosing namespaces need no using
            foreach (var (ns, declared) in types)
            {
                if (ns == me) continue;
                // The engine's assembly cannot see the game's: a name shared with a game type is a word, not a use.
                if (me.StartsWith("PedalPeak.Platform", StringComparison.Ordinal) && !ns.StartsWith("PedalPeak.Platform", StringComparison.Ordinal)) continue;
                bool uses = seen.Contains(ns) && (words.Overlaps(declared) || dotted.Overlaps(extended[ns]))
                    || usings.Any(u => u.StartsWith(ns + ".", StringComparison.Ordinal) && !types.ContainsKey(u) && u[(ns.Length + 1)..] is var t && declared.Contains(t))
                    || Regex.Matches(body, $@"(?<![\w])(?:[\w.]*\.)?{Regex.Escape(ns.Split('.')[^1])}\.(\w+)").Any(m => declared.Contains(m.Groups[1].Value));
                if (!uses) continue;
                if (!Edges.TryGetValue((me, ns), out var list)) Edges[(me, ns)] = list = new();
                list.Add(path);
            }
        }
    }

    /// <summary>The bodies of the file's extension blocks, from each opening brace to its closing one.</summary>
    static IEnumerable<string> ExtensionBlocks(string text)
    {
        foreach (Match m in ExtensionBlock.Matches(text))
        {
            int depth = 0, start = m.Index + m.Length - 1;
            for (int i = start; i < text.Length; i++)
            {
                if (text[i] == '{') depth++;
                else if (text[i] == '}' && --depth == 0) { yield return text[(start + 1)..i]; break; }
            }
        }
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
