namespace TamselBingo.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The one log of the process. The host points <see cref="Sink"/> at stderr or a file;
/// tests capture it to check the exact texts.
/// </summary>
public static class Log
{
    public static Action<LogLevel, string> Sink { get; set; } = (level, text) => System.Console.Error.WriteLine(text);

    public static void Info(string text) => Sink(LogLevel.Info, text);
    public static void Warning(string text) => Sink(LogLevel.Warning, text);
    public static void Error(string text) => Sink(LogLevel.Error, text);
}
