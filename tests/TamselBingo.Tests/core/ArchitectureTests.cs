using System.Runtime.CompilerServices;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace TamselBingo.Tests.Core;

/// <summary>
/// The game's folders depend one way. core/ composes everything; the shared layers lean only
/// on the ones below them; a screen folder never reaches into another screen folder. Checked
/// on the source itself: every name the compiler binds is traced to the folder declaring it.
/// </summary>
public sealed class ArchitectureTests
{
    private static readonly string[] ScreenFolderUses = ["core", "config", "data", "ui", "services"];

    // Besides itself and the engine, what each folder may use.
    private static readonly Dictionary<string, string[]> Allowed = new(StringComparer.Ordinal)
    {
        ["core"] = ["*"],
        ["bot"] = ["*"],
        ["config"] = ["core"],
        ["data"] = ["core", "config"],
        ["ui"] = ["core", "config", "data"],
        ["services"] = ["core", "config", "data", "ui"],
        ["game"] = ScreenFolderUses,
        ["lobby"] = ScreenFolderUses,
        ["rewards"] = ScreenFolderUses,
        ["cashout"] = ScreenFolderUses,
    };

    [Fact]
    public void No_folder_of_the_game_reaches_sideways()
    {
        var uses = FolderUses();

        Assert.Equal(Allowed.Keys.Order(), uses.Keys.Order());
        var wrong = uses
            .SelectMany(u => u.Value.Where(v => !IsAllowed(u.Key, v.Key)).Select(v => $"{u.Key} -> {v.Key}: {v.Value}"))
            .ToList();
        Assert.True(wrong.Count == 0, "sideways references:\n" + string.Join("\n", wrong));
    }

    private static bool IsAllowed(string from, string to) =>
        from == to || Allowed[from] is var allowed && (allowed.Contains("*") || allowed.Contains(to));

    /// <summary>For each folder, the folders it uses, each with one place that shows it.</summary>
    internal static Dictionary<string, Dictionary<string, string>> FolderUses([CallerFilePath] string thisFile = "")
    {
        var source = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(thisFile)!, "..", "..", "..", "src", "TamselBingo"));
        var trees = Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), CSharpParseOptions.Default.WithLanguageVersion(LanguageVersion.Preview), f))
            .Append(CSharpSyntaxTree.ParseText(ImplicitUsings, CSharpParseOptions.Default.WithLanguageVersion(LanguageVersion.Preview)))
            .ToList();
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Append(typeof(Engine.Scene.Node).Assembly.Location)
            .Select(p => MetadataReference.CreateFromFile(p));
        var compilation = CSharpCompilation.Create("GameSource", trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));

        var uses = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (var tree in trees.Where(t => t.FilePath.Length > 0))
        {
            var from = FolderOf(source, tree.FilePath);
            if (!uses.TryGetValue(from, out var folderUses)) uses[from] = folderUses = new(StringComparer.Ordinal);
            var model = compilation.GetSemanticModel(tree);
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                var info = model.GetSymbolInfo(name);
                var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
                if (symbol is null or INamespaceSymbol) continue;
                var targets = symbol.OriginalDefinition.Locations
                    .Where(l => l.IsInSource && l.SourceTree?.FilePath.Length > 0)
                    .Select(l => FolderOf(source, l.SourceTree!.FilePath))
                    .Where(t => t != from)
                    .Distinct()
                    .ToList();
                // A type split over folders (a partial class) is used through the part the caller may see.
                if (targets.Count == 0 || targets.Count < symbol.OriginalDefinition.Locations.Length && symbol is ITypeSymbol) continue;
                var target = targets.FirstOrDefault(t => !IsAllowedOrUnknown(from, t)) ?? targets[0];
                var line = name.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                folderUses.TryAdd(target, $"{Path.GetRelativePath(source, tree.FilePath)}:{line} {symbol.ToDisplayString()}");
            }
        }
        return uses;
    }

    private static bool IsAllowedOrUnknown(string from, string to) => !Allowed.ContainsKey(from) || IsAllowed(from, to);

    private static string FolderOf(string source, string file) =>
        Path.GetRelativePath(source, file).Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar)[0];

    private const string ImplicitUsings = """
        global using System;
        global using System.Collections.Generic;
        global using System.IO;
        global using System.Linq;
        global using System.Net.Http;
        global using System.Threading;
        global using System.Threading.Tasks;
        """;
}
