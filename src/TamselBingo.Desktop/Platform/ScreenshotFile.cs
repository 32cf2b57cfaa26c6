/*
 * Saves already encoded image bytes to disk and reports the outcome as a bool, so the caller need
 * not catch the usual path and file errors.
 */
using TamselBingo.Engine;

namespace TamselBingo.Desktop.Platform;

/// <summary>Writes a captured PNG where --screenshot asked, creating its folder; every failure is a log line and false.</summary>
public static class ScreenshotFile
{
    public static bool Write(byte[]? png, string path)
    {
        if (png is null)
        {
            Log.Error($"Screenshot could not be encoded; nothing written to \"{path}\"");
            return false;
        }
        try
        {
            // Resolved first so that a bare "shot.png" gets the current directory as its folder
            // and the log shows the real location.
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Replaces a file already at that path.
            File.WriteAllBytes(full, png);
            Log.Info($"Screenshot written to \"{full}\"");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot could not be written to \"{path}\": {e.Message}");
            return false;
        }
    }
}
