using System.Diagnostics;
using System.Globalization;
using TamselBingo.Core;
using TamselBingo.Desktop.Raylib;
using TamselBingo.Bot;
using TamselBingo.Game;
using TamselBingo.UI;

namespace TamselBingo.Desktop.Window;

/// <summary>
/// Frame-time figures of the game itself. The bot plays a four-card game at normal speed in a
/// real window, and for the given seconds each game frame is timed against an empty raylib
/// frame of the same size in the same run, with its main-thread time, the window areas it
/// filled, its draw calls and the managed bytes it allocated. Then the bot plays on at top
/// speed for two more games, each frame again beside an empty one, and every frame is filed
/// under the screen on top (the game, a popup over it, the lobby), so each screen gets its
/// own figures.
/// </summary>
public static class AutoplayFigures
{
    /// <summary>Frames the bot gets to reach a running four-card game from the loading screen.</summary>
    public const int FramesToReachGame = 60 * 60;

    /// <summary>A frame longer than this is a visible hitch at 60 frames a second (two frames missed).</summary>
    public const double HitchMs = 33;

    // Uncapped frames still move the game at a 60 fps pace, so popups come and go as a player sees them.
    private const float GameStep = 1f / 60f;

    public static int Run(DesktopOptions options, int seconds, string dataDirectory)
    {
        var sized = options with { Window = options.Window ?? (720, 1280), Gallery = false, Host = options.Host with { Games = null } };
        using var host = new WindowHost(sized, Program.CreateApp(sized, sized.Host), dataDirectory);
        host.StartApp();
        host.MeasureCpu();
        if (MainController.AutoPlay is not { } bot) throw new InvalidOperationException("the bot did not start; nothing to measure");
        bot.PreferredCards = 4;
        // At normal speed a game outlasts the measured minute, so every frame is mid-game.
        bot.WantedSpeed = 1;

        var reach = new Samples();
        var stopwatch = new Stopwatch();
        var reached = false;
        var gen2AtStart = GC.CollectionCount(2);
        for (var i = 0; i < FramesToReachGame && !reached; i++)
        {
            stopwatch.Restart();
            host.RunFrame();
            if (i > 0) reach.Add(stopwatch.Elapsed.TotalMilliseconds, 0, 0, 0);
            reached = InFourCardGame();
        }
        if (!reached) throw new InvalidOperationException($"the bot did not reach a four-card game within {FramesToReachGame} frames");
        var gen2ToGame = GC.CollectionCount(2) - gen2AtStart;
        RaylibWindow.SetFrameCap(0);
        for (var i = 0; i < 60; i++) { host.Window.PresentEmpty(); host.RunFrame(); }

        var empty = new List<double>();
        var game = new Samples();
        var frameBytes = new List<long>();
        long drawCalls = 0;
        var total = Stopwatch.StartNew();
        var leftGame = 0;
        while (total.Elapsed.TotalSeconds < seconds)
        {
            stopwatch.Restart();
            host.Window.PresentEmpty();
            empty.Add(stopwatch.Elapsed.TotalMilliseconds);

            var before = GC.GetAllocatedBytesForCurrentThread();
            stopwatch.Restart();
            host.RunFrame(out var step, out var render);
            game.Add(stopwatch.Elapsed.TotalMilliseconds, step + render, host.LastMainThreadCpuMs, host.Renderer.LastWindowAreas);
            frameBytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            drawCalls += host.Renderer.LastDrawCalls;
            if (!InFourCardGame()) leftGame++;
        }
        using var self = Process.GetCurrentProcess();
        var gameRss = self.WorkingSet64;

        var (w, h) = sized.Window!.Value;
        var inv = CultureInfo.InvariantCulture;
        var o = Console.Out;
        var frames = game.Count;
        var allocating = frameBytes.Count(b => b > 0);
        var emptyP50 = WindowFigures.Percentile(empty, 50);
        var emptyP99 = WindowFigures.Percentile(empty, 99);
        o.WriteLine(string.Create(inv, $"window {w}x{h}, {seconds} s of autoplay on a four-card game, {frames} frames each ({leftGame} outside the game)"));
        o.WriteLine(string.Create(inv, $"empty frame  p50 {emptyP50:0.000} ms  p99 {emptyP99:0.000} ms"));
        o.WriteLine(string.Create(inv, $"game frame   p50 {game.P(50):0.000} ms  p99 {game.P(99):0.000} ms  max {game.Max:0.000} ms"));
        o.WriteLine(string.Create(inv, $"ratio game/empty  p50 {game.P(50) / Math.Max(1e-6, emptyP50):0.00}  p99 {game.P(99) / Math.Max(1e-6, emptyP99):0.00}"));
        o.WriteLine(string.Create(inv, $"main thread (stage step + draw-list submission) p50 {game.MainP(50):0.000} ms  p99 {game.MainP(99):0.000} ms; its processor time p50 {game.CpuP(50):0.000} ms  p99 {game.CpuP(99):0.000} ms"));
        o.WriteLine(string.Create(inv, $"window areas filled per frame {game.Areas:0.00}"));
        o.WriteLine(string.Create(inv, $"draw calls per frame {drawCalls / (double)Math.Max(1, frames):0.0}"));
        o.WriteLine(string.Create(inv, $"managed bytes per frame: median {Median(frameBytes)}, mean {frameBytes.Average():0.0}, frames that allocated {allocating} of {frames}, most {frameBytes.Max()}"));
        SplitAllocations(host, o);
        var heap = GC.GetGCMemoryInfo();
        o.WriteLine(string.Create(inv, $"RSS in the game {gameRss / 1048576.0:0} MB (managed heap {heap.HeapSizeBytes / 1048576.0:0} MB, committed {heap.TotalCommittedBytes / 1048576.0:0} MB)"));
        o.WriteLine(string.Create(inv, $"from the first frame to the game: {reach.Count + 1} frames, {reach.Over(HitchMs)} over {HitchMs} ms, longest {reach.Max:0} ms, gen-2 collections {gen2ToGame}"));

        Screens(host, bot, seconds, o);
        self.Refresh();
        o.WriteLine(string.Create(inv, $"peak RSS {self.PeakWorkingSet64 / 1048576.0:0} MB"));
        host.Application.OnQuit();
        return 0;
    }

    // The bot plays on at top speed; each frame is filed under the screen on top.
    private static void Screens(WindowHost host, AutoPlayer bot, int seconds, TextWriter o)
    {
        bot.WantedSpeed = AutoPlayer.TopSpeed;
        var byScreen = new Dictionary<string, Samples>(StringComparer.Ordinal);
        var stopwatch = new Stopwatch();
        var total = Stopwatch.StartNew();
        var gen2 = GC.CollectionCount(2);
        var all = new Samples();
        var gamesBefore = bot.GamesPlayed;
        // Two whole games show every screen that follows one, however long they take here.
        var empty = new List<double>();
        while (total.Elapsed.TotalSeconds < seconds * 8 && bot.GamesPlayed < gamesBefore + 2)
        {
            stopwatch.Restart();
            host.Window.PresentEmpty();
            empty.Add(stopwatch.Elapsed.TotalMilliseconds);
            stopwatch.Restart();
            host.RunFrame(GameStep, out var step, out var render);
            var ms = stopwatch.Elapsed.TotalMilliseconds;
            var screen = TopScreen();
            if (!byScreen.TryGetValue(screen, out var samples)) byScreen[screen] = samples = new Samples();
            samples.Add(ms, step + render, host.LastMainThreadCpuMs, host.Renderer.LastWindowAreas);
            all.Add(ms, step + render, host.LastMainThreadCpuMs, host.Renderer.LastWindowAreas);
        }
        var inv = CultureInfo.InvariantCulture;
        var emptyP50 = WindowFigures.Percentile(empty, 50);
        var emptyP99 = WindowFigures.Percentile(empty, 99);
        o.WriteLine(string.Create(inv, $"{total.Elapsed.TotalSeconds:0} s more at top speed, {bot.GamesPlayed - gamesBefore} games finished; empty frame p50 {emptyP50:0.000} ms p99 {emptyP99:0.000} ms; by the screen on top:"));
        foreach (var (screen, s) in byScreen.OrderByDescending(p => p.Value.Count))
            o.WriteLine(string.Create(inv,
                $"  {screen,-28} {s.Count,6} frames  p50 {s.P(50):0.000} ms ({s.P(50) / Math.Max(1e-6, emptyP50):0.00}x)  p99 {s.P(99):0.000} ms ({s.P(99) / Math.Max(1e-6, emptyP99):0.00}x)  main thread p50 {s.MainP(50):0.000} ms (processor {s.CpuP(50):0.000} ms)  areas {s.Areas:0.00}  max {s.Max:0.0} ms"));
        o.WriteLine(string.Create(inv, $"  frames over {HitchMs} ms {all.Over(HitchMs)} of {all.Count}, longest {all.Max:0.0} ms, gen-2 collections {GC.CollectionCount(2) - gen2}"));
    }

    /// <summary>The topmost open popup (and whether the game lies under it), else the game, else the lobby.</summary>
    private static string TopScreen()
    {
        var ui = MainController.UIMgr;
        var inGame = ui.LoadedViews.GetValueOrDefault(nameof(UI_Game)) is { Node.ActiveInHierarchy: true };
        for (var layer = UILayer.LoadingLayer; layer >= UILayer.MaskLayer; layer--)
        {
            if (!Enum.IsDefined(layer)) continue;
            if (ui.TopOf(layer) is { Node.ActiveInHierarchy: true } view) return view.Node.Name + (inGame ? " over the game" : " over the lobby");
        }
        return inGame ? nameof(UI_Game) : "the lobby";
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

    /// <summary>Frame times, main-thread times and window areas of a run of frames.</summary>
    private sealed class Samples
    {
        private readonly List<double> frame = [];
        private readonly List<double> main = [];
        private readonly List<double> areas = [];
        private readonly List<double> cpu = [];

        public int Count => frame.Count;
        public double Max => frame.Count == 0 ? 0 : frame.Max();
        public double P(double percent) => WindowFigures.Percentile(frame, percent);
        public double MainP(double percent) => WindowFigures.Percentile(main, percent);
        public double CpuP(double percent) => WindowFigures.Percentile(cpu, percent);
        public double Areas => WindowFigures.Percentile(areas, 50);
        public int Over(double ms) => frame.Count(f => f > ms);

        public void Add(double frameMs, double mainMs, double mainCpuMs, double windowAreas)
        {
            frame.Add(frameMs);
            main.Add(mainMs);
            cpu.Add(mainCpuMs);
            areas.Add(windowAreas);
        }
    }
}
