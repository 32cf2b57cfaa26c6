using System.Diagnostics;
using System.Globalization;
using RL = Raylib_cs.Raylib;

namespace TamselBingo.Bench;

/// <summary>
/// An empty raylib program: opens a window of the given size, draws one cleared frame, prints
/// the milliseconds from process start to that frame and closes. The game's "first frame
/// drawn" figure is measured against this one, in the same batch of runs.
/// </summary>
public static class EmptyWindow
{
    public static int Run(string size)
    {
        var parts = size.Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out var w) || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out var h))
        {
            Console.Error.WriteLine($"empty-window: \"{size}\" is not a size like 720x1280");
            return 2;
        }
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(w, h, "empty");
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        RL.EndDrawing();
        using var self = Process.GetCurrentProcess();
        var ms = (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"First frame drawn {ms:0} ms after the process started (empty raylib window {w}x{h})"));
        RL.CloseWindow();
        return 0;
    }
}
