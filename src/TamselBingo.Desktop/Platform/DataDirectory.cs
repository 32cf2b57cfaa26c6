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
    /// The folder to use, created: the override when it can be made, else the default,
    /// else a temporary folder so that a run never stops for want of a place to save.
    /// </summary>
    public static string Resolve(string? overridePath, DesktopOs os, Func<string, string?> env, string home)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            if (TryCreate(overridePath, out var made)) return made;
            Log.Warning($"Data directory \"{overridePath}\" cannot be used; falling back to the default folder");
        }
        var fallback = DefaultFor(os, env, home);
        if (TryCreate(fallback, out var def)) return def;
        var temp = Path.Combine(Path.GetTempPath(), "tamsel-bingo");
        Log.Error($"Data directory \"{fallback}\" cannot be created; saving under \"{temp}\" for this run");
        TryCreate(temp, out var tmp);
        return tmp;
    }

    public static string Resolve(string? overridePath) =>
        Resolve(overridePath, CurrentOs, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    private static bool TryCreate(string path, out string full)
    {
        full = path;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Cannot create \"{path}\": {e.Message}");
            return false;
        }
    }
}
