using TamselBingo.Core;
using TamselBingo.Desktop.Platform;
using TamselBingo.Desktop.Window;
using TamselBingo.Engine;
using TamselBingo.Engine.Hosting;

namespace TamselBingo.Desktop;

/// <summary>The desktop entry point: reads the command line and runs the game, the gallery or a check.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args);
        if (options.ExitCode is { } code) return code;

        if (options.SoundCheck is { } sound) return SoundCheck.Run(sound, options.AsMusic);

        var dataDirectory = DataDirectory.Resolve(options.Host.DataDirectory);
        DesktopLog.Install(dataDirectory);
        var host = options.Host with { DataDirectory = dataDirectory };

        if (options.Headless) return RunHeadless(options, host, dataDirectory);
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
                return 1;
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
                return 1;
            }
        }

        WindowHost window;
        try
        {
            window = new WindowHost(options, CreateApp(options, host), dataDirectory);
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return 1;
        }
        using (window) return window.Run(options.Screenshot, options.After);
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

    /// <summary>Frames a headless bot may run before it counts as stuck: an hour at 60 frames a second.</summary>
    public const int HeadlessAutoplayFrameLimit = 60 * 60 * 60;

    private static int RunHeadless(DesktopOptions options, HostOptions host, string dataDirectory)
    {
        var app = CreateApp(options, host);
        var headless = new HeadlessHost(app, AssetRootLocator.Find(), dataDirectory: dataDirectory);
        if (host.Autoplay)
        {
            // The bot runs at full speed until it quits; an hour of game time bounds a stuck run.
            var ran = 0;
            while (headless.Platform is { QuitRequested: false } && ran < HeadlessAutoplayFrameLimit)
            {
                headless.RunFrames(60);
                ran += 60;
            }
            app.OnQuit();
            if (headless.Platform is { QuitRequested: false })
            {
                Log.Error($"autoplay did not finish within {HeadlessAutoplayFrameLimit} frames; stopped and saved");
                return 1;
            }
            Log.Info($"Autoplay ran {ran} frames without a window");
            return 0;
        }
        headless.RunFrames(options.Frames);
        app.OnQuit();
        Log.Info($"Ran {options.Frames} frames without a window");
        return 0;
    }
}
