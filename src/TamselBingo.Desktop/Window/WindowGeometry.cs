using System.Globalization;
using System.Text.Json;
using TamselBingo.Engine;

namespace TamselBingo.Desktop.Window;

/// <summary>A rectangle of the desktop in screen pixels: a window's client area or a monitor.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    /// <summary>The overlap with another rectangle; empty (zero size) when they do not meet.</summary>
    public ScreenRect Intersect(ScreenRect other)
    {
        var x = Math.Max(X, other.X);
        var y = Math.Max(Y, other.Y);
        var w = Math.Min(X + Width, other.X + other.Width) - x;
        var h = Math.Min(Y + Height, other.Y + other.Height) - y;
        return w > 0 && h > 0 ? new ScreenRect(x, y, w, h) : default;
    }
}

/// <summary>
/// Where the window was and how large, kept in a small file of the data folder so the next
/// run opens the same: written when a move or resize has settled and on quit. Fullscreen is
/// not kept: the next run opens windowed where the window was before it went fullscreen.
/// </summary>
public static class WindowGeometry
{
    public const string FileName = "window.json";

    /// <summary>Pixels of the window's top strip (where its title bar is) that must lie on a monitor for it to be reachable.</summary>
    public const int ReachableWidth = 64;
    public const int ReachableHeight = 24;

    /// <summary>
    /// The saved geometry when it is usable on these monitors: at least the smallest window,
    /// and its top strip on one of them. Anything else (no file, a file that cannot be read,
    /// a monitor since unplugged) gives null, the caller's default; a bad file says why in a
    /// log line first.
    /// </summary>
    public static ScreenRect? Load(string dataDirectory, IReadOnlyList<ScreenRect> monitors)
    {
        var path = Path.Combine(dataDirectory, FileName);
        string text;
        try
        {
            if (!File.Exists(path)) return null;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{FileName} could not be read ({e.Message}); the window opens at its default size");
            return null;
        }
        if (Parse(text) is not { } saved)
        {
            Log.Warning($"{FileName} holds no window size and position; the window opens at its default size");
            return null;
        }
        if (!Usable(saved, monitors))
        {
            Log.Info($"The saved window {Describe(saved)} is smaller than {Letterbox.MinWidth}x{Letterbox.MinHeight} or off every monitor; the window opens at its default size");
            return null;
        }
        return saved;
    }

    /// <summary>Writes the geometry; a failure is a log line, the game goes on.</summary>
    public static void Save(string dataDirectory, ScreenRect window)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            // Written beside and moved over, so a crash mid-write never leaves half a file.
            var temp = path + ".tmp";
            File.WriteAllText(temp, Format(window));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{FileName} could not be written ({e.Message}); the window's size and position are not kept");
        }
    }

    /// <summary>True when the window is at least the smallest size and its top strip lies on a monitor.</summary>
    public static bool Usable(ScreenRect window, IReadOnlyList<ScreenRect> monitors)
    {
        if (window.Width < Letterbox.MinWidth || window.Height < Letterbox.MinHeight) return false;
        var top = new ScreenRect(window.X, window.Y, window.Width, ReachableHeight);
        foreach (var monitor in monitors)
        {
            var seen = top.Intersect(monitor);
            if (seen.Width >= Math.Min(ReachableWidth, window.Width) && seen.Height >= ReachableHeight) return true;
        }
        return false;
    }

    public static string Format(ScreenRect window) => string.Create(CultureInfo.InvariantCulture,
        $$"""{"x":{{window.X}},"y":{{window.Y}},"width":{{window.Width}},"height":{{window.Height}}}""");

    /// <summary>The four numbers of a saved file, or null when any is missing or not a whole number.</summary>
    public static ScreenRect? Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            return Int(root, "x") is { } x && Int(root, "y") is { } y && Int(root, "width") is { } w && Int(root, "height") is { } h
                ? new ScreenRect(x, y, w, h)
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static int? Int(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : null;

    private static string Describe(ScreenRect r) => string.Create(CultureInfo.InvariantCulture, $"{r.Width}x{r.Height} at {r.X},{r.Y}");
}
