using System.Diagnostics;
using System.Globalization;
using TamselBingo.Desktop.Raylib;

namespace TamselBingo.Desktop.Window;

/// <summary>
/// Frame-time figures in a real window: the gallery against an empty raylib frame of the
/// same size in the same run, draw calls per frame, and process start to first drawn frame.
/// Frames run uncapped so the figures show work, not the 60 fps wait.
/// </summary>
public static class WindowFigures
{
    public static int Run(DesktopOptions options, int frames, string dataDirectory)
    {
        var sized = options with { Window = options.Window ?? (720, 1280), Gallery = true };
        using var host = new WindowHost(sized, Program.CreateApp(sized, sized.Host), dataDirectory);
        var stopwatch = new Stopwatch();

        host.StartApp();
        host.RunFrame();
        var firstFrameMs = WindowHost.SinceProcessStartMs();
        RaylibWindow.SetFrameCap(0);

        // Warm both paths so first-use costs (shaders, atlases) stay out of the figures.
        for (var i = 0; i < 30; i++) { host.Window.PresentEmpty(); host.RunFrame(); }

        var empty = new double[frames];
        var gallery = new double[frames];
        var step = new double[frames];
        var render = new double[frames];
        long drawCalls = 0;
        for (var i = 0; i < frames; i++)
        {
            stopwatch.Restart();
            host.Window.PresentEmpty();
            empty[i] = stopwatch.Elapsed.TotalMilliseconds;

            stopwatch.Restart();
            host.RunFrame(out step[i], out render[i]);
            gallery[i] = stopwatch.Elapsed.TotalMilliseconds;
            drawCalls += host.Renderer.LastDrawCalls;
        }

        var (w, h) = sized.Window!.Value;
        var inv = CultureInfo.InvariantCulture;
        var out_ = Console.Out;
        out_.WriteLine(string.Create(inv, $"window {w}x{h}, {frames} frames each"));
        out_.WriteLine(string.Create(inv, $"empty frame    p50 {Percentile(empty, 50):0.000} ms  p99 {Percentile(empty, 99):0.000} ms"));
        out_.WriteLine(string.Create(inv, $"gallery frame  p50 {Percentile(gallery, 50):0.000} ms  p99 {Percentile(gallery, 99):0.000} ms"));
        out_.WriteLine(string.Create(inv, $"ratio gallery/empty  p50 {Percentile(gallery, 50) / Math.Max(1e-6, Percentile(empty, 50)):0.00}  p99 {Percentile(gallery, 99) / Math.Max(1e-6, Percentile(empty, 99)):0.00}"));
        out_.WriteLine(string.Create(inv, $"  of which stage step p50 {Percentile(step, 50):0.000} ms, draw-list rendering p50 {Percentile(render, 50):0.000} ms"));
        out_.WriteLine(string.Create(inv, $"draw calls per frame {drawCalls / (double)frames:0.0}"));
        foreach (var (phase, ms) in host.StartupPhases)
            out_.WriteLine(string.Create(inv, $"  start-up: {phase} at {ms:0} ms"));
        out_.WriteLine(string.Create(inv, $"process start to first drawn frame {firstFrameMs:0} ms"));
        host.Application.OnQuit();
        return 0;
    }

    /// <summary>The nearest-rank percentile of the samples.</summary>
    public static double Percentile(IReadOnlyList<double> samples, double percent)
    {
        if (samples.Count == 0) return 0;
        var sorted = samples.OrderBy(x => x).ToArray();
        var rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
