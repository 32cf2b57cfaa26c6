using System.Runtime.CompilerServices;
using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Engine;
using TamselBingo.Services;

namespace TamselBingo.Tests.Services;

/// <summary>A fresh world for the service tests: a stopped clock, empty in-memory prefs and every log line captured.</summary>
internal sealed class ServicesWorld : IDisposable
{
    public static readonly DateTime Start = new(2025, 12, 26, 10, 0, 0, DateTimeKind.Local);

    private readonly Action<LogLevel, string> previousSink;
    private readonly List<string> logs = [];

    public ServicesWorld()
    {
        MainController.ResetWorld(new ManualGameClock(Start), 11);
        Store = new InMemoryPrefsStore();
        PrefsUtil.Store = Store;
        previousSink = Log.Sink;
        Log.Sink = (_, text) =>
        {
            lock (logs) logs.Add(text);
        };
    }

    public InMemoryPrefsStore Store { get; }

    public List<string> Logs
    {
        get
        {
            lock (logs) return [.. logs];
        }
    }

    public bool Logged(string fragment) => Logs.Exists(line => line.Contains(fragment, StringComparison.Ordinal));

    /// <summary>Starts a new run of the game on the same saved prefs, as a restart would.</summary>
    public void Restart()
    {
        MainController.ResetWorld(new ManualGameClock(Start), 11);
        PrefsUtil.Store = Store;
    }

    /// <summary>Replaces the shipped configuration with a plain JSON text.</summary>
    public static AppConfig UseConfig(string json)
    {
        var config = MainController.AppCfg;
        Assert.True(config.SetConfigText(json));
        return config;
    }

    public static string Fixture(string name, [CallerFilePath] string thisFile = "") =>
        Path.Combine(Path.GetDirectoryName(thisFile)!, "Fixtures", name);

    public void Dispose() => Log.Sink = previousSink;
}
