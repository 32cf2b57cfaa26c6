using System.Diagnostics;
using System.Globalization;
using TamselBingo.Core;
using TamselBingo.Desktop.Raylib;
using TamselBingo.Game;

namespace TamselBingo.Desktop.Window;

/// <summary>
/// Frame-time figures of the game itself: the bot plays a four-card game at normal speed in a
/// real window, and for the given seconds each game frame is timed against an empty raylib
/// frame of the same size in the same run, with its draw calls and the managed bytes it allocated.
/// </summary>
public static class AutoplayFigures
{
    /// <summary>Frames the bot gets to reach a running four-card game from the loading screen.</summary>
    public const int FramesToReachGame = 60 * 60;

    public static int Run(DesktopOptions options, int seconds, string dataDirectory)
    {
        var sized = options with { Window = options.Window ?? (720, 1280), Gallery = false, Host = options.Host with { Games = null } };
        using var host = new WindowHost(sized, Program.CreateApp(sized, sized.Host), dataDirectory);
        host.StartApp();
        if (MainController.AutoPlay is not { } bot) throw new InvalidOperationException("the bot did not start; nothing to measure");
        bot.PreferredCards = 4;
        // At normal speed a game outlasts the measured minute, so every frame is mid-game.
        bot.WantedSpeed = 1;

        var reached = false;
        for (var i = 0; i < FramesToReachGame && !reached; i++)
        {
            host.RunFrame();
            reached = InFourCardGame();
        }
        if (!reached) throw new InvalidOperationException($"the bot did not reach a four-card game within {FramesToReachGame} frames");
        RaylibWindow.SetFrameCap(0);
        for (var i = 0; i < 60; i++) { host.Window.PresentEmpty(); host.RunFrame(); }

        var empty = new List<double>();
        var game = new List<double>();
        var frameBytes = new List<long>();
        long drawCalls = 0;
        var stopwatch = new Stopwatch();
        var total = Stopwatch.StartNew();
        var leftGame = 0;
        while (total.Elapsed.TotalSeconds < seconds)
        {
            stopwatch.Restart();
            host.Window.PresentEmpty();
            empty.Add(stopwatch.Elapsed.TotalMilliseconds);

            var before = GC.GetAllocatedBytesForCurrentThread();
            stopwatch.Restart();
            host.RunFrame(out _, out _);
            game.Add(stopwatch.Elapsed.TotalMilliseconds);
            frameBytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            drawCalls += host.Renderer.LastDrawCalls;
            if (!InFourCardGame()) leftGame++;
        }

        var (w, h) = sized.Window!.Value;
        var inv = CultureInfo.InvariantCulture;
        var o = Console.Out;
        var frames = game.Count;
        var allocating = frameBytes.Count(b => b > 0);
        o.WriteLine(string.Create(inv, $"window {w}x{h}, {seconds} s of autoplay on a four-card game, {frames} frames each ({leftGame} outside the game)"));
        o.WriteLine(string.Create(inv, $"empty frame  p50 {WindowFigures.Percentile(empty, 50):0.000} ms  p99 {WindowFigures.Percentile(empty, 99):0.000} ms"));
        o.WriteLine(string.Create(inv, $"game frame   p50 {WindowFigures.Percentile(game, 50):0.000} ms  p99 {WindowFigures.Percentile(game, 99):0.000} ms  max {game.Max():0.000} ms"));
        o.WriteLine(string.Create(inv, $"ratio game/empty  p50 {WindowFigures.Percentile(game, 50) / Math.Max(1e-6, WindowFigures.Percentile(empty, 50)):0.00}"));
        o.WriteLine(string.Create(inv, $"draw calls per frame {drawCalls / (double)Math.Max(1, frames):0.0}"));
        o.WriteLine(string.Create(inv, $"managed bytes per frame: median {Median(frameBytes)}, mean {frameBytes.Average():0.0}, frames that allocated {allocating} of {frames}, most {frameBytes.Max()}"));
        SplitAllocations(host, o);
        host.Application.OnQuit();
        return 0;
    }

    // The same frame taken apart, so a frame that allocates shows which part does it.
    private static void SplitAllocations(WindowHost host, TextWriter o)
    {
        const int frames = 300;
        long app = 0, step = 0, audio = 0, render = 0, begin = 0, draw = 0;
        for (var i = 0; i < frames; i++)
        {
            var dt = MathF.Min(host.Window.FrameTime, Engine.Scene.Stage.MaxDeltaTime);
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            host.Application.Frame(dt);
            var b1 = GC.GetAllocatedBytesForCurrentThread();
            host.Stage.Step(dt);
            var b2 = GC.GetAllocatedBytesForCurrentThread();
            host.Backends.Audio.Update();
            var b3 = GC.GetAllocatedBytesForCurrentThread();
            host.Window.BeginFrame(host.Renderer);
            var b4a = GC.GetAllocatedBytesForCurrentThread();
            host.Renderer.Render(host.Stage.DrawList);
            var b4b = GC.GetAllocatedBytesForCurrentThread();
            host.Window.EndFrame();
            var b4 = GC.GetAllocatedBytesForCurrentThread();
            begin += b4a - b3;
            draw += b4b - b4a;
            app += b1 - b0;
            step += b2 - b1;
            audio += b3 - b2;
            render += b4 - b3;
        }
        o.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  managed bytes per frame by part: app {app / frames}, stage step {step / frames}, audio {audio / frames}, drawing {render / frames} (begin {begin / frames}, draw list {draw / frames}, end {(render - begin - draw) / frames})"));
    }

    private static bool InFourCardGame() =>
        MainController.UIMgr.LoadedViews.GetValueOrDefault(nameof(UI_Game)) is UI_Game { Node.ActiveInHierarchy: true, PanelNum: 4 }
        && BingoGameManager.GameState == BingoGameState.Playing;

    private static long Median(List<long> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
    }
}
