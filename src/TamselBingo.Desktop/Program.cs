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

        DesktopText.Preload(AssetRootLocator.Find());
        if (options.Measure is { } frames)
        {
            try
            {
                return WindowFigures.Run(options, frames, dataDirectory);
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
        if (host.Seed is { } seed) MainController.Rand = new GameRandom(seed);
        return new MainController(host);
    }

    private static int RunHeadless(DesktopOptions options, HostOptions host, string dataDirectory)
    {
        var app = CreateApp(options, host);
        var headless = new HeadlessHost(app, AssetRootLocator.Find(), dataDirectory: dataDirectory);
        headless.RunFrames(options.Frames);
        app.OnQuit();
        Log.Info($"Ran {options.Frames} frames without a window");
        return 0;
    }
}
