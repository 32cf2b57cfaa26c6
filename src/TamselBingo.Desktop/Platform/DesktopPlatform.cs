/*
 * Serves the game's platform requests: culture, version and system text are read once at
 * construction and then stay fixed, while title changes and quitting are passed to the delegates
 * given to the constructor.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using TamselBingo.Engine.Backends;

namespace TamselBingo.Desktop.Platform;

/// <summary>The desktop's services for the game: language, version, data folder, links, title and quitting.</summary>
public sealed class DesktopPlatform(string dataDirectory, Action<string> setTitle, Action quit) : IPlatform
{
    public string SystemCulture { get; } = SystemLocale.Current();

    public string AppVersion { get; } = ReadVersion();

    public string OsVersion { get; } = RuntimeInformation.OSDescription;

    public string DataDirectory { get; } = dataDirectory;

    public void OpenUrl(string url) => UrlOpener.Open(url);

    public void SetWindowTitle(string title) => setTitle(title);

    public void Quit() => quit();

    private static string ReadVersion()
    {
        var assembly = typeof(DesktopPlatform).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            // The build appends "+<commit>"; players see the plain version.
            var plus = informational.IndexOf('+', StringComparison.Ordinal);
            // With "1.4.0+ab12" the plus is at index 5, so "1.4.0" is returned; text without a
            // plus is returned whole.
            return plus >= 0 ? informational[..plus] : informational;
        }
        return assembly.GetName().Version?.ToString(3) ?? "1.0.0";
    }
}
