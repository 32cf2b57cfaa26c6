/*
 * Probes the disk on each call, caching nothing; HeadlessHost uses it when given no asset root.
 */
namespace TamselBingo.Engine.Hosting;

/// <summary>Finds the assets folder: TAMSEL_ASSETS, beside the program, or up the tree from it.</summary>
public static class AssetRootLocator
{
    public static string Find()
    {
        var fromEnv = Environment.GetEnvironmentVariable("TAMSEL_ASSETS");
        if (!string.IsNullOrEmpty(fromEnv) && Directory.Exists(fromEnv)) return fromEnv;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            // An assets folder with neither Tables nor UI inside is skipped and the climb goes on.
            if (Directory.Exists(Path.Combine(candidate, "Tables")) || Directory.Exists(Path.Combine(candidate, "UI")))
                return candidate;
        }
        // This last resort may name a folder that does not exist.
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
