using TamselBingo.Engine;

namespace TamselBingo.Desktop.Platform;

/// <summary>The desktop family the program runs on, as far as folders are concerned.</summary>
public enum DesktopOs { Linux, Windows, MacOs }

/// <summary>Finds and creates the folder where saves, logs and events live.</summary>
public static class DataDirectory
{
    public static DesktopOs CurrentOs =>
        OperatingSystem.IsWindows() ? DesktopOs.Windows : OperatingSystem.IsMacOS() ? DesktopOs.MacOs : DesktopOs.Linux;

    /// <summary>The user's default data folder for <paramref name="os"/>, from its usual environment.</summary>
    public static string DefaultFor(DesktopOs os, Func<string, string?> env, string home)
    {
        switch (os)
        {
            case DesktopOs.Windows:
                var appData = env("APPDATA");
                return Path.Combine(string.IsNullOrEmpty(appData) ? Path.Combine(home, "AppData", "Roaming") : appData, "TamselBingo");
            case DesktopOs.MacOs:
                return Path.Combine(home, "Library", "Application Support", "TamselBingo");
            default:
                // The XDG rules say a relative value is invalid and must be ignored.
                var xdg = env("XDG_DATA_HOME");
                return Path.Combine(!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share"), "tamsel-bingo");
        }
    }

    /// <summary>
    /// The folder to use, created and writable. An override that cannot be used is an error
    /// (<paramref name="problem"/> says why), never a quiet switch to the player's real
    /// folder. Without one the default is used, else a temporary folder for this run.
    /// </summary>
    public static bool TryResolve(string? overridePath, DesktopOs os, Func<string, string?> env, string home,
        out string folder, out string problem)
    {
        problem = "";
        if (overridePath is not null)
        {
            if (TryUse(overridePath, out folder, out var why)) return true;
            problem = $"--data-dir \"{overridePath}\" cannot be used: {why}";
            return false;
        }
        var fallback = DefaultFor(os, env, home);
        if (TryUse(fallback, out folder, out var whyNot)) return true;
        var temp = Path.Combine(Path.GetTempPath(), "tamsel-bingo");
        Log.Error($"Data directory \"{fallback}\" cannot be used ({whyNot}); saving under \"{temp}\" for this run");
        if (TryUse(temp, out folder, out whyNot)) return true;
        problem = $"no folder for saves could be made (\"{temp}\": {whyNot}); pass --data-dir DIR";
        return false;
    }

    public static bool TryResolve(string? overridePath, out string folder, out string problem) =>
        TryResolve(overridePath, CurrentOs, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), out folder, out problem);

    // Created, a folder, and writable: a probe file is written and removed.
    private static bool TryUse(string path, out string full, out string why)
    {
        full = path;
        why = "";
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\0', StringComparison.Ordinal))
        {
            why = "it is not a path";
            return false;
        }
        try
        {
            full = Path.GetFullPath(path);
            if (File.Exists(full))
            {
                why = "it is a file, not a folder";
                return false;
            }
            Directory.CreateDirectory(full);
            var probe = Path.Combine(full, $".write-test-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e is PathTooLongException ? "the path is too long" : e.Message;
            return false;
        }
    }
}
