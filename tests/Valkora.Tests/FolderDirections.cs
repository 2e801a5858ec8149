using System.Collections.Concurrent;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Valkora.Tests;

/// <summary>One reference from a file of one game folder to a type declared in another.</summary>
internal readonly record struct FolderReference(string File, int Line, string From, string To, string What)
{
    public override string ToString() => $"{File}:{Line} ({From} -> {To}): {What}";
}

/// <summary>
/// The game's sources compiled as the build compiles them, and every reference of a file to a type of another top
/// folder: the types named in its code (resolved, so a name reached through a parent namespace or an alias counts)
/// and the namespaces of its using directives (so an unused one counts too).
/// </summary>
internal sealed class FolderDirections
{
    // The implicit usings of the SDK, as the build adds them.
    private const string GlobalUsings =
        "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq; "
        + "global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;";

    /// <summary>
    /// The symbols decide which #if branches are parsed, so references in code they exclude are not
    /// seen. Documentation comments are not parsed, so a type named only there does not count.
    /// </summary>
    private static readonly CSharpParseOptions ParseOptions =
        new(LanguageVersion.Preview, DocumentationMode.None, preprocessorSymbols: ["DEBUG", "TRACE", "DEVELOPER_BUILD"]);

    private readonly CSharpCompilation m_compilation;
    private readonly string m_sourceRoot;

    // Each namespace with the folders that declare it: read from every tree once, as every reference query asks it.
    private readonly Lazy<IReadOnlyDictionary<string, IReadOnlySet<string>>> m_namespaceFolders;

    private FolderDirections(CSharpCompilation compilation, string sourceRoot)
    {
        m_compilation = compilation;
        m_sourceRoot = sourceRoot;
        m_namespaceFolders = new(ReadNamespaceFolders);
    }

    /// <summary>
    /// Climbs from the folder of the test binaries to the nearest one that holds Valkora.slnx, so
    /// the output folder may lie at any depth, but it has to be inside the repository.
    /// </summary>
    public static string SourceRoot()
    {
        DirectoryInfo? root = new(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Valkora.slnx"))) root = root.Parent;
        if (root is null) throw new InvalidOperationException($"No Valkora.slnx above {AppContext.BaseDirectory}");
        return Path.Combine(root.FullName, "src", "Valkora");
    }

    public static FolderDirections Load(string sourceRoot)
    {
        // This path is not under the source root, so TopFolder gives null for the tree and the
        // scans of folders, namespaces and references pass over it.
        var trees = new List<SyntaxTree> { CSharpSyntaxTree.ParseText(GlobalUsings, ParseOptions, "GlobalUsings.g.cs") };
        foreach (string file in Directory.EnumerateFiles(sourceRoot, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Relative(sourceRoot, file);
            // Generated .cs files in the build output are not sources and would make bin or obj
            // appear as game folders.
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal)) continue;
            trees.Add(CSharpSyntaxTree.ParseText(File.ReadAllText(file), ParseOptions, file));
        }

        // The framework assemblies are those of the running test process. Native libraries can lie
        // in the same folder and cannot serve as metadata references, hence the filter.
        string runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        var references = Directory.EnumerateFiles(runtime, "*.dll")
            .Where(IsManagedAssembly)
            .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
            .ToList();
        // Found through a type the tests already load, so the game is compiled against the same
        // assembly the tests use.
        references.Add(MetadataReference.CreateFromFile(typeof(Engine.GameObject).Assembly.Location));
        references.Add(MetadataReference.CreateFromFile(typeof(Newtonsoft.Json.JsonConvert).Assembly.Location));

        var compilation = CSharpCompilation.Create(
            "Valkora",
            trees,
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
        return new FolderDirections(compilation, sourceRoot);
    }

    /// <summary>The same sources with more files (path under the source root, text): one compilation for them all.</summary>
    public FolderDirections With(IEnumerable<(string RelativePath, string Text)> files)
    {
        var extra = files.Select(f => CSharpSyntaxTree.ParseText(f.Text, ParseOptions, Path.Combine(m_sourceRoot, f.RelativePath)));
        return new FolderDirections(m_compilation.AddSyntaxTrees(extra), m_sourceRoot);
    }

    /// <summary>Compiler errors, of every file or of the one given; references are only sound when there are none.</summary>
    public IReadOnlyList<string> Errors(string? onlyFile = null)
    {
        IEnumerable<Diagnostic> diagnostics = onlyFile is null
            ? m_compilation.GetDiagnostics()
            : m_compilation.GetSemanticModel(m_compilation.SyntaxTrees.Single(t => Relative(m_sourceRoot, t.FilePath) == onlyFile)).GetDiagnostics();
        return diagnostics.Where(d => d.Severity == DiagnosticSeverity.Error).Select(d => d.ToString()).ToList();
    }

    /// <summary>The top folders that hold source files.</summary>
    public IReadOnlySet<string> Folders() => m_compilation.SyntaxTrees
        .Select(t => TopFolder(t.FilePath))
        .OfType<string>()
        .ToHashSet(StringComparer.Ordinal);

    /// <summary>Each namespace declared in the sources, with the top folders that declare it.</summary>
    public IReadOnlyDictionary<string, IReadOnlySet<string>> NamespaceFolders() => m_namespaceFolders.Value;

    private Dictionary<string, IReadOnlySet<string>> ReadNamespaceFolders()
    {
        var map = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (SyntaxTree tree in m_compilation.SyntaxTrees)
        {
            if (TopFolder(tree.FilePath) is not { } folder) continue;
            foreach (BaseNamespaceDeclarationSyntax ns in tree.GetRoot().DescendantNodes().OfType<BaseNamespaceDeclarationSyntax>())
            {
                string name = FullName(ns);
                if (!map.TryGetValue(name, out var folders)) map[name] = folders = new HashSet<string>(StringComparer.Ordinal);
                folders.Add(folder);
            }
        }

        return map.ToDictionary(p => p.Key, p => (IReadOnlySet<string>)p.Value, StringComparer.Ordinal);
    }

    /// <summary>Every reference from a file (or from the one file given) to another top folder, once per file, line, folder and name.</summary>
    public IReadOnlyList<FolderReference> References(string? onlyFile = null)
    {
        IReadOnlyDictionary<string, IReadOnlySet<string>> namespaces = NamespaceFolders();
        var found = new ConcurrentBag<FolderReference>();
        // Trees are handled in parallel, so results go into a concurrent bag and arrive in no
        // fixed order; each tree gets its own semantic model.
        Parallel.ForEach(m_compilation.SyntaxTrees, tree =>
        {
            if (TopFolder(tree.FilePath) is not { } from) return;
            string file = Relative(m_sourceRoot, tree.FilePath);
            if (onlyFile is not null && file != onlyFile) return;
            SemanticModel model = m_compilation.GetSemanticModel(tree);
            SyntaxNode root = tree.GetRoot();
            foreach (UsingDirectiveSyntax directive in root.DescendantNodes().OfType<UsingDirectiveSyntax>())
            {
                // Static and alias directives are left to the name scan below, which resolves the
                // types they mention.
                if (directive.Name is null || !directive.StaticKeyword.IsKind(SyntaxKind.None) || directive.Alias is not null) continue;
                string name = directive.Name.ToString();
                // Namespaces the game does not declare, such as System, are not in the map and are
                // skipped.
                if (!namespaces.TryGetValue(name, out var folders)) continue;
                foreach (string to in folders.Where(f => f != from))
                {
                    found.Add(new FolderReference(file, Line(directive), from, to, "using " + name));
                }
            }

            foreach (SimpleNameSyntax name in root.DescendantNodes().OfType<SimpleNameSyntax>())
            {
                SymbolInfo info = model.GetSymbolInfo(name);
                // When a name does not bind to exactly one symbol, the first candidate is taken,
                // so the reference is still counted.
                ISymbol? symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
                // An extension method called on an instance appears in reduced form; its
                // definition leads to the static class that declares it.
                if (symbol is IMethodSymbol { ReducedFrom: { } extension }) symbol = extension;
                // A type stands for itself and a member for the type that contains it, so
                // KillCount leads to BattleData. Namespaces have no containing type and drop out,
                // and a constructed generic is traced back to its declaration.
                if ((symbol as INamedTypeSymbol ?? symbol?.ContainingType)?.OriginalDefinition is not { } type) continue;
                // A partial type has one location per part, and each folder among them counts
                // once. Types from referenced assemblies have no source location and give nothing.
                foreach (string to in type.Locations.Where(l => l.IsInSource).Select(l => TopFolder(l.SourceTree!.FilePath)).OfType<string>().Distinct())
                {
                    if (to != from) found.Add(new FolderReference(file, Line(name), from, to, type.Name));
                }
            }
        });
        // The record compares by value, so a type named twice on one line is reported once;
        // sorting makes the list the same on each run.
        return found.Distinct().OrderBy(r => r.File, StringComparer.Ordinal).ThenBy(r => r.Line).ThenBy(r => r.What, StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// For "battle/world/units/BattleUnitManager.cs" this gives "battle". A path outside the source
    /// root, or a file directly in it, gives null, which callers take as "not in a folder".
    /// </summary>
    private string? TopFolder(string path)
    {
        if (!path.StartsWith(m_sourceRoot, StringComparison.Ordinal)) return null;
        string relative = Relative(m_sourceRoot, path);
        int slash = relative.IndexOf('/', StringComparison.Ordinal);
        return slash < 0 ? null : relative[..slash];
    }

    /// <summary>
    /// Slashes are made uniform, so the folder split and the paths written in the tests work on
    /// Windows too.
    /// </summary>
    private static string Relative(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');

    /// <summary>
    /// Roslyn counts lines from 0 and editors from 1.
    /// </summary>
    private static int Line(SyntaxNode node) => node.GetLocation().GetLineSpan().StartLinePosition.Line + 1;

    /// <summary>
    /// Walks outward and puts each enclosing name in front: B.C declared inside A gives "A.B.C".
    /// </summary>
    private static string FullName(BaseNamespaceDeclarationSyntax ns)
    {
        string name = ns.Name.ToString();
        for (SyntaxNode? parent = ns.Parent; parent is not null; parent = parent.Parent)
        {
            if (parent is BaseNamespaceDeclarationSyntax outer) name = outer.Name + "." + name;
        }

        return name;
    }

    /// <summary>
    /// Reads only the assembly's metadata and does not load it for execution. A native library
    /// raises BadImageFormatException, which here means no; other errors reach the caller.
    /// </summary>
    private static bool IsManagedAssembly(string path)
    {
        try
        {
            System.Reflection.AssemblyName.GetAssemblyName(path);
            return true;
        }
        catch (BadImageFormatException)
        {
            return false;
        }
    }
}
