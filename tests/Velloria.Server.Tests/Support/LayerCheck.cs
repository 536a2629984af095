using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Velloria.Server.Tests.Support;

/// <summary>
/// Checks the server's layers on its source, bound by the compiler: the rules (<c>Rules/</c>) refer
/// to nothing of the server but themselves and to nothing outside the base class library, and the
/// store (<c>Storage/</c>) to nothing of the server but itself and the rules. Every name counts:
/// usings, qualified names (<c>Time.WaitText</c>), constants that the compiler inlines and the types
/// of the root namespace, which every file sees without a using.
/// </summary>
internal static class LayerCheck
{
    private const string Server = "Velloria.Server";

    // "Partial method must have an implementation part": one a source generator writes.
    private const string GeneratedPartMissing = "CS8795";

    private static readonly Layer[] Layers =
    [
        new("Rules", $"{Server}.Rules", [$"{Server}.Rules"], BaseLibraryOnly: true),
        new("Storage", $"{Server}.Storage", [$"{Server}.Rules", $"{Server}.Storage"], BaseLibraryOnly: false),
    ];

    // The usings the SDK gives the server project (a web project's implicit usings), so that its
    // files bind here as in its own build.
    private const string ImplicitUsings = """
        global using Microsoft.AspNetCore.Builder;
        global using Microsoft.AspNetCore.Hosting;
        global using Microsoft.AspNetCore.Http;
        global using Microsoft.AspNetCore.Routing;
        global using Microsoft.Extensions.Configuration;
        global using Microsoft.Extensions.DependencyInjection;
        global using Microsoft.Extensions.Hosting;
        global using Microsoft.Extensions.Logging;
        global using System;
        global using System.Collections.Generic;
        global using System.IO;
        global using System.Linq;
        global using System.Net.Http;
        global using System.Net.Http.Json;
        global using System.Threading;
        global using System.Threading.Tasks;
        """;

    // The assemblies this test runs with (the framework's, ASP.NET Core's, the server's packages),
    // but not the server itself, whose source is compiled instead.
    private static readonly Lazy<IReadOnlyList<MetadataReference>> References = new(() =>
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Concat(Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll"))
            .DistinctBy(Path.GetFileName)
            .Where(path => !Path.GetFileName(path).StartsWith(Server, StringComparison.Ordinal))
            .Select(path => (MetadataReference)MetadataReference.CreateFromFile(path))
            .ToList());

    // The base class library: the assemblies beside the one that holds object.
    private static readonly Lazy<HashSet<string>> BaseLibrary = new(() =>
        Directory.EnumerateFiles(Path.GetDirectoryName(typeof(object).Assembly.Location)!, "*.dll")
            .Select(Path.GetFileNameWithoutExtension).OfType<string>().ToHashSet(StringComparer.Ordinal));

    /// <summary>The server's own source files, as paths below its project folder.</summary>
    public static IEnumerable<(string Path, string Text)> ServerSources()
    {
        var project = ServerProjectFolder();
        return Directory.EnumerateFiles(project, "*.cs", SearchOption.AllDirectories)
            .Select(file => Path.GetRelativePath(project, file).Replace('\\', '/'))
            .Where(path => !path.StartsWith("bin/", StringComparison.Ordinal) && !path.StartsWith("obj/", StringComparison.Ordinal))
            .Select(path => (path, File.ReadAllText(Path.Combine(project, path))));
    }

    /// <summary>Compiles <paramref name="sources"/> (paths below the project folder) and finds every reference across a layer's bounds.</summary>
    public static LayerReport Check(IEnumerable<(string Path, string Text)> sources)
    {
        var options = new CSharpParseOptions(LanguageVersion.Latest);
        var trees = sources.Select(s => CSharpSyntaxTree.ParseText(s.Text, options, s.Path))
            .Append(CSharpSyntaxTree.ParseText(ImplicitUsings, options, "GlobalUsings.cs"))
            .ToList();
        var compilation = CSharpCompilation.Create("LayerCheck", trees, References.Value,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));

        var files = new List<string>();
        var errors = new List<string>();
        var breaches = new List<LayerBreach>();
        foreach (var tree in trees)
        {
            if (Layers.FirstOrDefault(l => tree.FilePath.StartsWith(l.Folder + "/", StringComparison.Ordinal)) is not { } layer)
                continue;
            files.Add(tree.FilePath);
            var model = compilation.GetSemanticModel(tree);
            // A name the compiler cannot bind would escape the check. The bodies that source
            // generators write (GeneratedRegex) are missing here, and are no names.
            errors.AddRange(model.GetDiagnostics()
                .Where(d => d.Severity == DiagnosticSeverity.Error && d.Id != GeneratedPartMissing)
                .Select(d => d.ToString()));
            var root = tree.GetRoot();
            foreach (var declared in root.DescendantNodes().OfType<BaseNamespaceDeclarationSyntax>())
            {
                if (declared.Name.ToString() != layer.Namespace)
                    breaches.Add(new LayerBreach(tree.FilePath, LineOf(declared), "namespace " + declared.Name, "not " + layer.Namespace));
            }
            foreach (var name in root.DescendantNodes().OfType<SimpleNameSyntax>())
            {
                // The name of the file's own namespace is checked above.
                if (name.FirstAncestorOrSelf<BaseNamespaceDeclarationSyntax>() is { } space && space.Name.Span.Contains(name.Span))
                    continue;
                var bound = model.GetSymbolInfo(name);
                foreach (var symbol in bound.Symbol is { } one ? [one] : bound.CandidateSymbols)
                {
                    if (Beyond(layer, symbol) is { } refers)
                        breaches.Add(new LayerBreach(tree.FilePath, LineOf(name), refers, symbol.ToDisplayString()));
                }
            }
        }
        // One line for each file and what it should not refer to: the first place it does.
        return new LayerReport(files, errors, breaches.DistinctBy(b => (b.File, b.Refers)).ToList());
    }

    /// <summary>What <paramref name="symbol"/> belongs to when a file of <paramref name="layer"/> may not refer to it; null when it may.</summary>
    private static string? Beyond(Layer layer, ISymbol symbol)
    {
        if (symbol is IAliasSymbol alias)
            symbol = alias.Target;
        if (symbol is ILocalSymbol or IParameterSymbol or ITypeParameterSymbol or IRangeVariableSymbol or ILabelSymbol or IDiscardSymbol)
            return null;
        if (symbol is INamespaceSymbol space)
        {
            // The enclosing namespaces of every server namespace (Velloria, Velloria.Server) are no part of any layer.
            var spaceName = space.ToDisplayString();
            return spaceName.StartsWith(Server + ".", StringComparison.Ordinal) && !layer.MayUse(spaceName) ? spaceName : null;
        }
        var home = symbol.ContainingNamespace?.ToDisplayString() ?? "";
        if (home == Server || home.StartsWith(Server + ".", StringComparison.Ordinal))
            return layer.MayUse(home) ? null : home;
        var assembly = symbol.ContainingAssembly?.Identity.Name;
        return layer.BaseLibraryOnly && assembly is not null && !BaseLibrary.Value.Contains(assembly) ? assembly : null;
    }

    private static int LineOf(SyntaxNode node) => node.GetLocation().GetLineSpan().StartLinePosition.Line + 1;

    private static string ServerProjectFolder()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var project = Path.Combine(folder.FullName, "src", Server);
            if (File.Exists(Path.Combine(project, Server + ".csproj")))
                return project;
        }
        throw new InvalidOperationException("The server's source is not above " + AppContext.BaseDirectory);
    }

    /// <summary>A folder of the server, the namespace of its files, and the namespaces of the server they may refer to.</summary>
    private sealed record Layer(string Folder, string Namespace, IReadOnlyList<string> May, bool BaseLibraryOnly)
    {
        public bool MayUse(string space) => May.Any(m => space == m || space.StartsWith(m + ".", StringComparison.Ordinal));
    }
}
