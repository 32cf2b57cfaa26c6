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
}
