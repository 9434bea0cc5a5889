using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Vireo.Game.Tests.Architecture;

/// <summary>
/// Which namespace of src/Game names a type declared in which other one, read from the sources
/// with the compiler's own binding (so a name in a nameof, a cast or a generic argument counts,
/// a word in a comment does not).
/// </summary>
internal static class NamespaceGraph
{
    /// <summary>One naming: a file in namespace <paramref name="From"/> names <paramref name="Type"/>, declared in <paramref name="To"/>.</summary>
    public sealed record Edge(string From, string To, string File, string Type);

    /// <summary>"Partial method must have an implementation part": what a generated method's declaration gives without its generator.</summary>
    private const string GeneratedPartialWithoutBody = "CS8795";

    private static readonly string[] ImplicitUsings =
    {
        "System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Net.Http", "System.Threading", "System.Threading.Tasks",
    };

    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vireo.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException($"no Vireo.slnx above {AppContext.BaseDirectory}");
    }

    /// <summary>Every naming across namespaces in the sources under <paramref name="folder"/> (relative to the repository).</summary>
    public static IReadOnlyList<Edge> Edges(string folder)
    {
        var root = RepoRoot();
        var dir = Path.Combine(root, folder);
        var trees = Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), new CSharpParseOptions(LanguageVersion.Preview), Path.GetRelativePath(root, f)))
            .Append(CSharpSyntaxTree.ParseText(string.Concat(ImplicitUsings.Select(u => $"global using global::{u};\n")), new CSharpParseOptions(LanguageVersion.Preview), "implicit-usings.cs"))
            .ToList();
        var platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var references = platform
            .Concat(new[] { typeof(Vireo.Engine.Core.Runtime).Assembly.Location, typeof(Vireo.Vehicle.VehicleController).Assembly.Location })
            .Distinct(StringComparer.Ordinal)
            .Select(p => MetadataReference.CreateFromFile(p));
        var compilation = CSharpCompilation.Create("NamespaceGraph", trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));
        // The build's source generators (a [GeneratedRegex] method's body) do not run here; their
        // partial methods stand without a body, which binds everything else all the same.
        var errors = compilation.GetDiagnostics()
            .Where(d => d.Severity == DiagnosticSeverity.Error && d.Id != GeneratedPartialWithoutBody)
            .Take(5)
            .ToList();
        if (errors.Count > 0)
        {
            throw new InvalidOperationException("the sources did not bind: " + string.Join("; ", errors));
        }

        var edges = new List<Edge>();
        foreach (var tree in trees)
        {
            var model = compilation.GetSemanticModel(tree);
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                var info = model.GetSymbolInfo(name);
                var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
                if (symbol is IAliasSymbol alias)
                {
                    symbol = alias.Target;
                }
                if (symbol is not INamedTypeSymbol type || !SymbolEqualityComparer.Default.Equals(type.ContainingAssembly, compilation.Assembly))
                {
                    continue;
                }
                var from = name.Ancestors().OfType<BaseNamespaceDeclarationSyntax>().FirstOrDefault()?.Name.ToString();
                var to = type.OriginalDefinition.ContainingNamespace.ToDisplayString();
                if (from != null && from != to)
                {
                    edges.Add(new Edge(from, to, tree.FilePath.Replace('\\', '/'), type.OriginalDefinition.ToDisplayString()));
                }
            }
        }
        return edges.Distinct().ToList();
    }

    /// <summary>The namespaces that reach each other (strongly connected, more than one), each sorted; none when the graph has no loop.</summary>
    public static IReadOnlyList<IReadOnlyList<string>> Loops(IEnumerable<(string From, string To)> edges)
    {
        var next = edges.GroupBy(e => e.From).ToDictionary(g => g.Key, g => g.Select(e => e.To).Distinct().ToList());
        var nodes = next.Keys.Concat(next.Values.SelectMany(v => v)).Distinct().Order(StringComparer.Ordinal).ToList();
        var reach = nodes.ToDictionary(n => n, n => Reachable(n, next));
        return nodes
            .Select(n => (IReadOnlyList<string>)nodes.Where(m => m == n || (reach[n].Contains(m) && reach[m].Contains(n))).ToList())
            .Where(c => c.Count > 1)
            .DistinctBy(c => string.Join(",", c))
            .ToList();
    }

    private static HashSet<string> Reachable(string from, Dictionary<string, List<string>> next)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var todo = new Stack<string>();
        todo.Push(from);
        while (todo.Count > 0)
        {
            foreach (var n in next.GetValueOrDefault(todo.Pop()) ?? new List<string>())
            {
                if (seen.Add(n))
                {
                    todo.Push(n);
                }
            }
        }
        return seen;
    }
}
