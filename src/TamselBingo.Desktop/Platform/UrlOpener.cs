using System.ComponentModel;
using System.Diagnostics;
using TamselBingo.Engine;

namespace TamselBingo.Desktop.Platform;

/// <summary>Hands web and mail links to the desktop's own opener, one argument, never a shell.</summary>
public static class UrlOpener
{
    /// <summary>True for absolute http, https and mailto links; everything else could run or open local things.</summary>
    public static bool IsAllowed(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto)
        && !url.Any(char.IsControl);

    /// <summary>The opener program for <paramref name="os"/> and the arguments it gets.</summary>
    public static ProcessStartInfo StartInfo(DesktopOs os, string url)
    {
        var info = new ProcessStartInfo(os switch
        {
            DesktopOs.Windows => "explorer.exe",
            DesktopOs.MacOs => "open",
            _ => "xdg-open",
        })
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(url);
        return info;
    }

    public static bool Open(string url)
    {
        if (!IsAllowed(url))
        {
            Log.Warning($"Not opening \"{url}\": only http, https and mailto links are opened");
            return false;
        }
        try
        {
            using var process = Process.Start(StartInfo(DataDirectory.CurrentOs, url));
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open \"{url}\": {e.Message}");
            return false;
        }
    }
}
