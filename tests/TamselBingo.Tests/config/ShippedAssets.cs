using System.Runtime.CompilerServices;
using TamselBingo.Engine.Hosting;

namespace TamselBingo.Tests.Config;

/// <summary>The assets folder the game ships, also when the build output lives outside the work tree.</summary>
internal static class ShippedAssets
{
    internal static string Root { get; } = Find();

    private static string Find([CallerFilePath] string thisFile = "")
    {
        var located = AssetRootLocator.Find();
        if (Directory.Exists(Path.Combine(located, "Tables"))) return located;
        // tests/TamselBingo.Tests/config/ShippedAssets.cs -> <tree>/assets
        return Path.GetFullPath(Path.Combine(Path.GetDirectoryName(thisFile)!, "..", "..", "..", "assets"));
    }
}
