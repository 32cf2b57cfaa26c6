using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using TamselBingo.Core;

namespace TamselBingo.Services.Sdk;

/// <summary>
/// Where the analytics and attribution stand-ins deliver their events on the desktop: one JSON
/// line per event in events.jsonl in the data directory, {"time", "service", "event",
/// "properties"}. Lines wait in memory until <see cref="Flush"/>; a full file is moved to
/// events.1.jsonl (replacing the older one) before it passes <see cref="MaxBytes"/>. A write
/// that fails is logged once and retried on the next flush; it never reaches the game.
/// </summary>
public sealed class AnalyticsEventLog
{
    public const string FileName = "events.jsonl";
    public const string OldFileName = "events.1.jsonl";
    public const long DefaultMaxBytes = 5L * 1024 * 1024;

    /// <summary>Lines kept while the file cannot be written; past this the oldest go first.</summary>
    public const int MaxPendingLines = 2000;

    // The stand-ins batch like the real services do, but never hold much.
    private const int AutoFlushLines = 32;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // Placement labels are Chinese; keep them readable in the file.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly List<string> Pending = [];
    private bool failing;
    private bool toldNoDirectory;
    private int droppedLines;

    /// <summary>The folder of events.jsonl; when unset, the running stage's data directory.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>The size a file may reach before it is rotated.</summary>
    public long MaxBytes { get; set; } = DefaultMaxBytes;

    /// <summary>Lines not yet on disk.</summary>
    public int PendingCount => Pending.Count;

    /// <summary>The folder in use, or null while there is none.</summary>
    public string? ResolvedDirectory =>
        DataDirectory is { Length: > 0 } dir ? dir
        : MainController.CurStage?.Backends.Platform.DataDirectory is { Length: > 0 } platformDir ? platformDir
        : null;

    /// <summary>Queues one event line stamped with the game's local time.</summary>
    public void Append(string service, string eventName, IEnumerable<KeyValuePair<string, object?>>? properties)
    {
        string line;
        try
        {
            line = FormatLine(MainController.Clock.Now, service, eventName, properties);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            LogUtil.LogError($"{FileName}: the {service} event \"{eventName}\" could not be written as JSON ({e.Message}); it is dropped");
            return;
        }
        Pending.Add(line);
        if (Pending.Count > MaxPendingLines)
        {
            Pending.RemoveAt(0);
            droppedLines++;
        }
        if (Pending.Count >= AutoFlushLines) Flush();
    }

    /// <summary>One event as its JSON line (no line break).</summary>
    public static string FormatLine(DateTime time, string service, string eventName, IEnumerable<KeyValuePair<string, object?>>? properties)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("time", FormatTime(time));
            writer.WriteString("service", service);
            writer.WriteString("event", eventName);
            writer.WriteStartObject("properties");
            if (properties is not null)
            {
                foreach (var (key, value) in properties)
                {
                    writer.WritePropertyName(key);
                    WriteValue(writer, value);
                }
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>ISO-8601 local time with its offset, to the millisecond.</summary>
    public static string FormatTime(DateTime time)
    {
        var local = time.Kind == DateTimeKind.Utc ? time.ToLocalTime() : time;
        return new DateTimeOffset(DateTime.SpecifyKind(local, DateTimeKind.Local))
            .ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture);
    }

    /// <summary>Writes the waiting lines; false when they could not all be written (they stay queued).</summary>
    public bool Flush()
    {
        if (Pending.Count == 0) return true;
        if (ResolvedDirectory is not { } dir)
        {
            if (!toldNoDirectory)
            {
                toldNoDirectory = true;
                LogUtil.Log($"{FileName}: no data directory yet; events wait in memory");
            }
            return false;
        }

        var path = Path.Combine(dir, FileName);
        var written = 0;
        try
        {
            Directory.CreateDirectory(dir);
            var size = File.Exists(path) ? new FileInfo(path).Length : 0;
            FileStream? stream = null;
            try
            {
                foreach (var line in Pending)
                {
                    var bytes = Encoding.UTF8.GetBytes(line + "\n");
                    // A single line longer than the cap still goes into a fresh file rather than nowhere.
                    if (size > 0 && size + bytes.Length > MaxBytes)
                    {
                        stream?.Dispose();
                        stream = null;
                        File.Move(path, Path.Combine(dir, OldFileName), overwrite: true);
                        size = 0;
                    }
                    stream ??= new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
                    stream.Write(bytes);
                    size += bytes.Length;
                    written++;
                }
                stream?.Flush();
            }
            finally
            {
                stream?.Dispose();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Pending.RemoveRange(0, written);
            if (!failing)
            {
                failing = true;
                LogUtil.LogError($"{FileName}: could not write to {path} ({e.Message}); {Pending.Count} events wait for the next try");
            }
            return false;
        }

        Pending.Clear();
        if (failing)
        {
            failing = false;
            LogUtil.Log($"{FileName}: writing to {path} again");
        }
        if (droppedLines > 0)
        {
            LogUtil.LogWarning($"{FileName}: {droppedLines} events were dropped while the file could not be written");
            droppedLines = 0;
        }
        return true;
    }

    /// <summary>Forgets the folder, the cap and every waiting line.</summary>
    public void Reset()
    {
        DataDirectory = null;
        MaxBytes = DefaultMaxBytes;
        Pending.Clear();
        failing = false;
        toldNoDirectory = false;
        droppedLines = 0;
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string s:
                writer.WriteStringValue(s);
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case int i:
                writer.WriteNumberValue(i);
                break;
            case long l:
                writer.WriteNumberValue(l);
                break;
            case float f when float.IsFinite(f):
                writer.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                writer.WriteNumberValue(d);
                break;
            case decimal m:
                writer.WriteNumberValue(m);
                break;
            case DateTime t:
                writer.WriteStringValue(FormatTime(t));
                break;
            case Enum e:
                writer.WriteStringValue(e.ToString());
                break;
            default:
                // JSON has no NaN or infinity, and other objects travel as their invariant text.
                writer.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
                break;
        }
    }
}
