using TamselBingo.Core;
using TamselBingo.Desktop.Platform;
using TamselBingo.Desktop.Simulation;
using TamselBingo.Desktop.Skia;
using TamselBingo.Desktop.Window;
using TamselBingo.Engine;
using TamselBingo.Engine.Hosting;

namespace TamselBingo.Desktop;

/// <summary>The desktop entry point: reads the command line and runs the game, the gallery or a check.</summary>
public static class Program
{
    /// <summary>Exit code of a run that could not do what it was asked (no data folder, too few games, no screenshot).</summary>
    public const int Failure = 1;

    /// <summary>The folder under the data folder where the no-display demo keeps its own record.</summary>
    public const string DemoFolder = "demo";

    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args);
        if (options.ExitCode is { } code) return code;

        if (options.SoundCheck is { } sound) return SoundCheck.Run(sound, options.AsMusic);

        if (!DataDirectory.TryResolve(options.Host.DataDirectory, out var dataDirectory, out var problem))
        {
            Console.Error.WriteLine($"tamsel-bingo: {problem}");
            return CommandLine.UsageError;
        }
        if (options.Simulate is { } days)
        {
            // A simulation keeps its own folder, lock and log: the player's own stay untouched.
            using var simulationSignals = new ShutdownSignals();
            return SimulationRun.Run(options, days, dataDirectory, simulationSignals);
        }
        // Taken before the log is opened: a second run must not even rotate the first one's log.
        if (!DataFolderLock.TryAcquire(dataDirectory, out var folderLock, out problem))
        {
            Console.Error.WriteLine($"tamsel-bingo: {problem}");
            return Failure;
        }
        using var held = folderLock;
        using var signals = new ShutdownSignals();
        DesktopLog.Install(dataDirectory, options.Verbose);
        var host = options.Host with { DataDirectory = dataDirectory };

        if (options.Headless) return RunHeadless(options, host, dataDirectory, signals);
        if (IsPlainPlay(options) && WindowHostProblem() is { } noDisplay)
            return PlayDemo(noDisplay, dataDirectory, signals);

        // --measure without the bot shows the gallery, so it shares the gallery's record.
        StartupJit.Start(dataDirectory, options.Gallery || (options.Measure is not null && !host.Autoplay));
        DesktopText.Preload(AssetRootLocator.Find());
        if (options.Measure is { } frames && host.Autoplay)
        {
            try
            {
                return AutoplayFigures.Run(options, frames, dataDirectory);
            }
            catch (InvalidOperationException e)
            {
                Log.Error(e.Message);
                return Failure;
            }
        }
        if (options.Measure is { } galleryFrames)
        {
            try
            {
                return WindowFigures.Run(options, galleryFrames, dataDirectory);
            }
            catch (InvalidOperationException e)
            {
                Log.Error(e.Message);
                return Failure;
            }
        }

        WindowHost window;
        try
        {
            window = new WindowHost(options, CreateApp(options, host), dataDirectory);
        }
        catch (InvalidOperationException e)
        {
            if (IsPlainPlay(options)) return PlayDemo(e.Message, dataDirectory, signals);
            Log.Error(e.Message);
            return Failure;
        }
        using (window)
        {
            var result = window.Run(options.Screenshot, options.After, () => signals.Requested);
            return signals.Requested ? signals.ExitCode : result;
        }
    }

    /// <summary>The gallery or the game, with the command line's choices handed over.</summary>
    public static IGameApplication CreateApp(DesktopOptions options, HostOptions host)
    {
        if (options.Gallery) return GalleryApp.Create();
        MainController.Options = host;
        // The bot's game lines are the run's output, not log lines.
        MainController.ReportLine = Console.Out.WriteLine;
        if (host.Seed is { } seed) MainController.Rand = new GameRandom(seed);
        return new MainController(host);
    }

    /// <summary>
    /// Frames the headless bot may go without finishing a game before it counts as stuck: two
    /// hours of game time at 60 frames a second. A run of many games is not bounded, only a
    /// run that stopped getting anywhere.
    /// </summary>
    public const int HeadlessFramesPerGameLimit = 2 * 60 * 60 * 60;

    private static bool IsPlainPlay(DesktopOptions options) =>
        options is { Gallery: false, Screenshot: null, Measure: null, Headless: false };

    // Why no window can open, known before trying: no display on a Linux desktop session.
    private static string? WindowHostProblem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var has = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        return has ? null : "no display was found (DISPLAY and WAYLAND_DISPLAY are unset)";
    }

    private static int RunHeadless(DesktopOptions options, HostOptions host, string dataDirectory, ShutdownSignals signals)
    {
        // Without a window the game runs as fast as it can, and its clock follows the game's
        // own time: cards regenerate and days turn as they would for a player who played that long.
        var clock = new ManualGameClock(new SystemGameClock().Now);
        MainController.Clock = clock;
        var app = CreateApp(options, host);
        SkiaCanvasRenderer? canvas = null;
        HeadlessHost headless;
        var assetRoot = AssetRootLocator.Find();
        if (options.Screenshot is not null)
        {
            // A picture needs real pixels: Skia draws on the CPU, with real fonts and sprites.
            canvas = new SkiaCanvasRenderer();
            if (options.Window is { } shape) canvas.Window = shape;
            var text = new SkiaTextBackend(FontChain.Load(Path.Combine(assetRoot, "Fonts")), canvas, ownsChain: true);
            canvas.Text = text;
            var backends = HeadlessBackends.Create(assetRoot, text, dataDirectory) with { Renderer = canvas, Vector = new SkiaVectorRasterizer() };
            headless = new HeadlessHost(backends, app);
        }
        else
        {
            headless = new HeadlessHost(app, assetRoot, dataDirectory: dataDirectory);
        }

        try
        {
            var exit = host.Autoplay ? RunBot(options, headless, clock, signals) : RunFrames(options, headless, clock, signals);
            app.OnQuit();
            if (signals.Requested) return signals.ExitCode;
            if (canvas is not null && options.Screenshot is { } path && !WriteScreenshot(canvas, headless, path)) return Failure;
            return exit;
        }
        finally
        {
            (headless.Backends.Text as IDisposable)?.Dispose();
            canvas?.Dispose();
        }
    }

    private static bool StopAt(DesktopOptions options, HeadlessHost headless) =>
        options.Screenshot is not null && options.AfterGiven && headless.Stage.Clock.UnscaledTime >= options.After;

    private static void Step(HeadlessHost headless, ManualGameClock clock)
    {
        headless.RunFrames(1);
        clock.AdvanceSeconds(headless.Step);
    }

    private static int RunFrames(DesktopOptions options, HeadlessHost headless, ManualGameClock clock, ShutdownSignals signals)
    {
        for (var i = 0; i < options.Frames && !signals.Requested && !StopAt(options, headless); i++) Step(headless, clock);
        Log.Info($"Ran {headless.Frames} frames without a window");
        return 0;
    }

    private static int RunBot(DesktopOptions options, HeadlessHost headless, ManualGameClock clock, ShutdownSignals signals)
    {
        // The bot runs at full speed until it quits, however many games that takes.
        var bot = MainController.AutoPlay;
        var played = 0;
        var sinceLastGame = 0;
        while (headless.Platform is { QuitRequested: false } && !signals.Requested && !StopAt(options, headless))
        {
            Step(headless, clock);
            sinceLastGame++;
            // Nothing happens while the bot waits for a card, so the clock skips to it.
            if (bot is { WaitingForCards: true } && MainController.HasUserData && MainController.UserData.NextGetCardTime > clock.Now)
                clock.Now = MainController.UserData.NextGetCardTime.AddSeconds(headless.Step);
            if (bot is not null && bot.GamesPlayed != played)
            {
                played = bot.GamesPlayed;
                sinceLastGame = 0;
            }
            if (sinceLastGame >= HeadlessFramesPerGameLimit)
            {
                Log.Error($"autoplay finished no game in {HeadlessFramesPerGameLimit / 3600 / 60} hours of game time; stopped and saved after {played} games");
                return Failure;
            }
        }
        if (signals.Requested || StopAt(options, headless)) return 0;
        var wanted = options.Host.Games ?? 0;
        if (bot is null || bot.GamesPlayed < wanted)
        {
            Log.Error($"autoplay played {bot?.GamesPlayed ?? 0} of the {wanted} games asked for");
            return Failure;
        }
        Log.Info($"Autoplay ran {headless.Frames} frames without a window");
        return 0;
    }

    private static bool WriteScreenshot(SkiaCanvasRenderer canvas, HeadlessHost headless, string path)
    {
        headless.Stage.DrawList.Build(headless.Stage);
        return ScreenshotFile.Write(canvas.CapturePng(headless.Stage.DrawList), path);
    }

    /// <summary>
    /// No window can open here. A newcomer on a server still sees the game work: how to play
    /// for real, then one game played by the bot without a window, its line and a picture of
    /// its last screen. The demo keeps its own record, so the player's own is never touched.
    /// </summary>
    private static int PlayDemo(string why, string dataDirectory, ShutdownSignals signals)
    {
        var demo = Path.Combine(dataDirectory, DemoFolder);
        var shot = Path.Combine(demo, "demo.png");
        // A published build is run by its own name; a checkout through dotnet run.
        var self = Environment.ProcessPath is { } path && !Path.GetFileNameWithoutExtension(path).Equals("dotnet", StringComparison.OrdinalIgnoreCase)
            ? path
            : "dotnet run --project src/TamselBingo.Desktop";
        Console.Error.WriteLine($"""
            Tamsel Bingo cannot open its window: {why}.
            To play, start it on a desktop, or give it a virtual display (Debian and Ubuntu):
                sudo apt-get install xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri libxrandr2 libxi6 libxcursor1 libxinerama1
                xvfb-run -a -s "-screen 0 1280x2048x24" {self}
            Meanwhile the bot plays one demo game without a window:
            """);
        try
        {
            // A new player every time: the demo's own folder starts empty.
            if (Directory.Exists(demo)) Directory.Delete(demo, recursive: true);
            Directory.CreateDirectory(demo);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The demo folder \"{demo}\" cannot be made: {e.Message}");
            return Failure;
        }
        var options = new DesktopOptions
        {
            Host = HostOptions.Default with { DataDirectory = demo, Autoplay = true, Games = 1, Seed = 1, Headless = true },
            Headless = true,
            Screenshot = shot,
        };
        var exit = RunHeadless(options, options.Host, demo, signals);
        if (exit == 0) Console.Error.WriteLine($"A picture of the demo's last screen: {Path.GetFullPath(shot)}");
        return exit;
    }
}
