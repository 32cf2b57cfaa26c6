namespace TamselBingo.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The one log of the process. The host points <see cref="Sink"/> at stderr or a file;
/// tests capture it to check the exact texts.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<LogCapture?> capture = new();

    public static Action<LogLevel, string> Sink { get; set; } = (level, text) => System.Console.Error.WriteLine(text);

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>
    /// Collects the lines written by the current flow of execution (this test, not the
    /// ones running beside it) until disposed; the lines still reach <see cref="Sink"/>.
    /// </summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture(capture.Value);
        capture.Value = c;
        return c;
    }

    private static void Write(LogLevel level, string text)
    {
        capture.Value?.Add(level, text);
        Sink(level, text);
    }

    internal static void EndCapture(LogCapture c, LogCapture? previous)
    {
        if (capture.Value == c) capture.Value = previous;
    }
}

/// <summary>Lines captured by <see cref="Log.Capture"/>.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly LogCapture? previous;
    private readonly List<(LogLevel Level, string Text)> lines = [];

    internal LogCapture(LogCapture? previous) => this.previous = previous;

    public IReadOnlyList<(LogLevel Level, string Text)> Lines => lines;

    /// <summary>The texts of the captured lines at or above <paramref name="level"/>.</summary>
    public IEnumerable<string> At(LogLevel level) => lines.Where(l => l.Level >= level).Select(l => l.Text);

    internal void Add(LogLevel level, string text)
    {
        lock (lines) lines.Add((level, text));
        previous?.Add(level, text);
    }

    public void Dispose() => Log.EndCapture(this, previous);
}
