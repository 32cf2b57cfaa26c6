using System.Runtime.InteropServices;
using TamselBingo.Engine;

namespace TamselBingo.Desktop.Platform;

/// <summary>
/// Ctrl-C, SIGTERM and SIGHUP (a logout or a shutdown) end the game the way its close button
/// does: the main loop sees <see cref="Requested"/>, saves and quits. The signal arrives on
/// another thread, and the game runs on the main thread only, so nothing is saved from here;
/// should the main loop not answer in time (a second signal, or a hang), the process ends.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    /// <summary>How long the main loop has to save and quit after a signal.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(10);

    private readonly List<PosixSignalRegistration> registrations = [];
    private volatile int signal;
    private Timer? watchdog;

    public ShutdownSignals()
    {
        foreach (var s in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(s, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system has every signal; the others still save.
            }
        }
    }

    /// <summary>True once a stop signal arrived.</summary>
    public bool Requested => signal != 0;

    /// <summary>The exit code of a run stopped by a signal: 128 plus its number, as shells report it; 0 without one.</summary>
    public int ExitCode => signal == 0 ? 0 : 128 + signal;

    private void OnSignal(PosixSignalContext context)
    {
        var number = context.Signal switch
        {
            PosixSignal.SIGINT => 2,
            PosixSignal.SIGTERM => 15,
            PosixSignal.SIGHUP => 1,
            _ => 15,
        };
        if (signal != 0)
        {
            // A second Ctrl-C means now; the last flush on disk is whole either way.
            Environment.Exit(128 + number);
            return;
        }
        context.Cancel = true;
        signal = number;
        Log.Info($"Signal {context.Signal}: saving and quitting");
        watchdog = new Timer(_ =>
        {
            Log.Error($"The game did not quit within {Grace.TotalSeconds:0} s of {context.Signal}; ending it now");
            Environment.Exit(128 + number);
        }, null, Grace, Timeout.InfiniteTimeSpan);
    }

    public void Dispose()
    {
        watchdog?.Dispose();
        foreach (var r in registrations) r.Dispose();
    }
}
