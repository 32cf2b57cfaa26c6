using TamselBingo.Engine;

namespace TamselBingo.Tests;

/// <summary>
/// The log of one test world. When the world is disposed it fails the test if an error was
/// logged that the test did not declare with <see cref="Expect"/>: a mistyped sprite, text
/// path or screen name logs an error, and so fails a test instead of slipping by.
/// </summary>
public sealed class WorldLog : IDisposable
{
    private readonly Action<LogLevel, string> previousSink;
    private readonly List<(LogLevel Level, string Text)> lines = [];
    private readonly List<string> expected = [];

    public WorldLog()
    {
        previousSink = Log.Sink;
        Log.Sink = (level, text) =>
        {
            lock (lines) lines.Add((level, text));
        };
    }

    /// <summary>Every line so far, in order.</summary>
    public List<(LogLevel Level, string Text)> Lines
    {
        get
        {
            lock (lines) return [.. lines];
        }
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Text);

    /// <summary>Declares that errors containing <paramref name="fragments"/> belong to this test.</summary>
    public void Expect(params string[] fragments) => expected.AddRange(fragments);

    /// <summary>Forgets the lines so far (the world's own set-up); what was declared stays declared.</summary>
    public void Clear()
    {
        lock (lines) lines.Clear();
    }

    public void Dispose()
    {
        Log.Sink = previousSink;
        var undeclared = Errors.Where(e => !expected.Any(f => e.Contains(f, StringComparison.Ordinal))).Distinct().ToList();
        if (undeclared.Count > 0)
            throw new Xunit.Sdk.XunitException("errors were logged that the test did not declare:\n" + string.Join("\n", undeclared.Take(20)));
    }
}
