/*
 * Reads the game's source files, compiles them in memory with Roslyn and reports names used in one
 * top-level folder but declared in another that it may not use. Allowed holds the rules.
 * SidewaysUses first collects which folders declare which names, then asks the compiler only about
 * names that could break a rule, and returns one example for each pair of folders. The test fails
 * if there is an example or if the folders on disk and the rules do not match.
 */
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
    /// <summary>
    /// The screen folders share this list, and none of them is in it, so lobby may use ui but not
    /// game.
    /// </summary>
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
        var uses = SidewaysUses();

        // A new folder without a rule fails here, and so does a rule whose folder has no source
        // left. A .cs file directly under the source root counts as a folder named after the file
        // and fails too.
        Assert.Equal(Allowed.Keys.Order(), uses.Keys.Order());
        var wrong = uses.SelectMany(u => u.Value.Select(v => $"{u.Key} -> {v.Key}: {v.Value}")).ToList();
        Assert.True(wrong.Count == 0, "sideways references:\n" + string.Join("\n", wrong));
    }

    /// <summary>
    /// A "*" permits every folder. Allowed[from] throws for a folder without a rule, so
    /// SidewaysUses goes through IsAllowedOrUnknown. For example, ui to data is allowed, but data
    /// to ui is not.
    /// </summary>
    private static bool IsAllowed(string from, string to) =>
        from == to || Allowed[from] is var allowed && (allowed.Contains("*") || allowed.Contains(to));

    /// <summary>For each folder, the folders it may not use but does, each with one place that shows it.</summary>
    private static Dictionary<string, Dictionary<string, string>> SidewaysUses([CallerFilePath] string thisFile = "")
    {
        // CallerFilePath is filled in at compile time with the path of this very file, so callers
        // must pass no argument. Three steps up from core lead to the folder that holds both tests
        // and src; moving this file to another depth breaks the path.
        var source = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(thisFile)!, "..", "..", "..", "src", "TamselBingo"));
        var trees = Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), CSharpParseOptions.Default.WithLanguageVersion(LanguageVersion.Preview), f))
            .Append(CSharpSyntaxTree.ParseText(ImplicitUsings, CSharpParseOptions.Default.WithLanguageVersion(LanguageVersion.Preview)))
            .ToList();
        // The runtime lists the assemblies it was started with in this setting, separated like a
        // PATH variable. The assembly of Engine.Scene.Node is added so that engine names bind as
        // well.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Append(typeof(Engine.Scene.Node).Assembly.Location)
            .Select(p => MetadataReference.CreateFromFile(p));
        // Nothing is emitted from this compilation; it serves only to answer which declaration a
        // name refers to.
        var compilation = CSharpCompilation.Create("GameSource", trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));

        // Only a name that something in a forbidden folder declares needs the compiler's answer.
        var declaredIn = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        // The tree of implicit usings was parsed without a path, so the length test keeps it out
        // of the folder lookup.
        foreach (var tree in trees.Where(t => t.FilePath.Length > 0))
        {
            var folder = FolderOf(source, tree.FilePath);
            foreach (var node in tree.GetRoot().DescendantNodes())
            {
                // A variable counts only when it belongs to a field or an event field; locals are
                // left out because other folders cannot name them.
                var declared = node switch
                {
                    BaseTypeDeclarationSyntax t => t.Identifier.Text,
                    DelegateDeclarationSyntax d => d.Identifier.Text,
                    MethodDeclarationSyntax m => m.Identifier.Text,
                    PropertyDeclarationSyntax p => p.Identifier.Text,
                    EventDeclarationSyntax e => e.Identifier.Text,
                    VariableDeclaratorSyntax v when v.Parent?.Parent is BaseFieldDeclarationSyntax => v.Identifier.Text,
                    EnumMemberDeclarationSyntax e => e.Identifier.Text,
                    _ => null,
                };
                if (declared is null) continue;
                // Several folders can declare the same name, so the value is a set. This table
                // only narrows the search, and the compiler decides later which declaration is
                // meant.
                if (!declaredIn.TryGetValue(declared, out var folders)) declaredIn[declared] = folders = new(StringComparer.Ordinal);
                folders.Add(folder);
            }
        }

        var uses = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (var tree in trees.Where(t => t.FilePath.Length > 0))
        {
            var from = FolderOf(source, tree.FilePath);
            // The entry is made even when the folder turns out to have no forbidden use, because
            // the test compares these keys with the rules.
            if (!uses.TryGetValue(from, out var folderUses)) uses[from] = folderUses = new(StringComparer.Ordinal);
            SemanticModel? model = null;
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                // Binding is slow, so a name is passed over when nothing in the game declares it
                // or when every folder declaring it may be used. A name declared in both core and
                // lobby still has to be bound when game uses it.
                if (!declaredIn.TryGetValue(name.Identifier.Text, out var candidates) || candidates.All(c => IsAllowedOrUnknown(from, c))) continue;
                // The model is made at the first doubtful name, so a file without one costs no
                // binding.
                model ??= compilation.GetSemanticModel(tree);
                var info = model.GetSymbolInfo(name);
                // When the compiler cannot settle on one symbol, such as one of several overloads,
                // the first candidate stands for them.
                var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
                // A namespace can be spread over many folders, so naming one does not show which
                // folder is used.
                if (symbol is null or INamespaceSymbol) continue;
                // OriginalDefinition leads from a constructed generic back to its declaration.
                // Locations outside the source and in the user's own folder drop out. A partial
                // type with one part here and one elsewhere gives one target against two locations
                // and is passed over next; a type declared once elsewhere gives one against one
                // and goes on.
                var targets = symbol.OriginalDefinition.Locations
                    .Where(l => l.IsInSource && l.SourceTree?.FilePath.Length > 0)
                    .Select(l => FolderOf(source, l.SourceTree!.FilePath))
                    .Where(t => t != from)
                    .Distinct()
                    .ToList();
                // A type split over folders (a partial class) is used through the part the caller may see.
                if (targets.Count == 0 || targets.Count < symbol.OriginalDefinition.Locations.Length && symbol is ITypeSymbol) continue;
                var target = targets.FirstOrDefault(t => !IsAllowedOrUnknown(from, t));
                if (target is null) continue;
                // Roslyn counts lines from 0, editors from 1.
                var line = name.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                // TryAdd keeps the first place found, so a forbidden pair of folders is reported
                // once however often it occurs.
                folderUses.TryAdd(target, $"{Path.GetRelativePath(source, tree.FilePath)}:{line} {symbol.ToDisplayString()}");
            }
        }
        return uses;
    }

    /// <summary>
    /// A folder without a rule passes here instead of throwing; the key comparison in the test
    /// reports it by name.
    /// </summary>
    private static bool IsAllowedOrUnknown(string from, string to) => !Allowed.ContainsKey(from) || IsAllowed(from, to);

    /// <summary>
    /// The first part of the relative path is the folder, so ui/sub/File.cs gives "ui".
    /// </summary>
    private static string FolderOf(string source, string file) =>
        Path.GetRelativePath(source, file).Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar)[0];

    /// <summary>
    /// The SDK writes its generated global usings under obj, which the file search leaves out.
    /// Without these lines common names such as List would not bind.
    /// </summary>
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
