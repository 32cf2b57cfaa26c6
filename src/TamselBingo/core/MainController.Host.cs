using TamselBingo.Engine.Hosting;

namespace TamselBingo.Core;

public sealed partial class MainController
{
    /// <summary>The controller for a host that passes the command line's choices.</summary>
    public MainController(HostOptions options) => Options = options;

    public MainController() { }

    /// <summary>What the host's command line asked for; defaults when nothing was given.</summary>
    public static HostOptions Options
    {
        get => Services.Options;
        set => Services.Options = value;
    }

    /// <summary>Saves everything, then asks the host to end the run as its close button would.</summary>
    public static void QuitGame()
    {
        SaveAll();
        if (CurStage?.Backends.Platform is { } platform) platform.Quit();
        else LogUtil.LogWarning("QuitGame: no platform to quit; the run goes on, saved");
    }
}
