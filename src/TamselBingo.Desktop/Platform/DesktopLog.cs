using TamselBingo.Engine;

namespace TamselBingo.Desktop.Platform;

/// <summary>
/// Writes the log to a file in the data folder, so a player can send it with a bug report,
/// and its warnings and errors to stderr; info lines (raylib alone has some fifty at every
/// start) reach the terminal only with --verbose.
/// </summary>
public static class DesktopLog
{
    public const string FileName = "tamsel-bingo.log";

    private static readonly Lock Gate = new();
    private static StreamWriter? file;

    public static void Install(string dataDirectory, bool verbose = true)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            // One run per file: the previous run's log is kept beside it for comparison.
            var previous = path + ".1";
            if (File.Exists(path)) File.Move(path, previous, overwrite: true);
            file = new StreamWriter(path, append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Log file \"{path}\" cannot be written ({e.Message}); logging to the console only");
            if (!verbose)
            {
                var plain = Log.Sink;
                Log.Sink = (level, text) =>
                {
                    if (level >= LogLevel.Warning) plain(level, text);
                };
            }
            return;
        }
        var console = Log.Sink;
        Log.Sink = (level, text) =>
        {
            lock (Gate)
            {
                if (verbose || level >= LogLevel.Warning) console(level, text);
                try
                {
                    file?.WriteLine(text);
                }
                catch (IOException)
                {
                    // A full disk must not stop the game; the console still has the line.
                    file = null;
                }
            }
        };
    }
}
