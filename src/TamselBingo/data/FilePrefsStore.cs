using System.Globalization;
using System.Text;
using System.Text.Json;
using TamselBingo.Core;

namespace TamselBingo.Data;

/// <summary>
/// The preferences kept in one JSON file in the player's data directory. A flush writes a
/// temporary file, forces it to disk and swaps it in, keeping the previous file as a backup,
/// so a crash at any point leaves a readable copy. An unreadable file is moved aside under a
/// timestamped name and the backup is used instead.
/// </summary>
public class FilePrefsStore : DictionaryPrefsStore
{
    public const string DefaultFileName = "prefs.json";
    public const int FormatVersion = 1;

    /// <summary>How often a replace that meets a locked or busy file is tried before the flush gives up.</summary>
    public const int ReplaceAttempts = 4;

    // The file is three levels deep; anything deeper is not ours.
    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 8 };

    public FilePrefsStore(string dataDirectory, string fileName = DefaultFileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        try
        {
            Directory.CreateDirectory(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game still runs; every save will say that it could not be written.
            LogUtil.LogError($"prefs directory {dataDirectory} could not be created: {e.Message}");
        }
        FilePath = Path.Combine(dataDirectory, fileName);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        Load();
    }

    public string FilePath { get; }

    public string BackupPath { get; }

    public string TempPath { get; }

    public override bool Flush()
    {
        try
        {
            WriteDurably(TempPath, Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogUtil.LogError($"prefs save failed while writing {TempPath}: {e.Message}");
            return false;
        }

        for (var attempt = 1; ; attempt++)
        {
            try
            {
                if (File.Exists(FilePath)) ReplaceFile(TempPath, FilePath, BackupPath);
                else MoveFile(TempPath, FilePath);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (attempt >= ReplaceAttempts)
                {
                    // The previous file is untouched, so the last good save still loads.
                    LogUtil.LogError($"prefs save failed after {attempt} tries, {FilePath} keeps the previous save: {e.Message}");
                    return false;
                }
                // A virus scanner or a sync tool often holds the file for a moment.
                Thread.Sleep(15 * attempt);
            }
        }
    }

    /// <summary>Swaps <paramref name="source"/> in for <paramref name="destination"/>, keeping the old one as <paramref name="backup"/>.</summary>
    protected virtual void ReplaceFile(string source, string destination, string backup) =>
        File.Replace(source, destination, backup, ignoreMetadataErrors: true);

    /// <summary>Puts the first save in place.</summary>
    protected virtual void MoveFile(string source, string destination) => File.Move(source, destination);

    private static void WriteDurably(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("entries");
            foreach (var (key, value) in Entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PrefsKind.Int:
                        writer.WriteNumber("int", value.Int);
                        break;
                    case PrefsKind.Float when float.IsFinite(value.Float):
                        writer.WriteNumber("float", value.Float);
                        break;
                    case PrefsKind.Float:
                        // JSON has no NaN or infinity; the invariant name reads back.
                        writer.WriteString("float", value.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        writer.WriteString("text", value.Text);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        switch (TryRead(FilePath, out var skipped))
        {
            case ReadResult.Ok:
                if (skipped > 0)
                {
                    // The good entries stay; the file itself is kept for a look at what went wrong,
                    // since the next save writes over it.
                    var aside = SetAside(FilePath, move: false);
                    LogUtil.LogWarning($"prefs file {FilePath} had {skipped} unreadable entries, skipped them; the file is kept as {aside}");
                }
                return;
            case ReadResult.Unreadable:
                var moved = SetAside(FilePath, move: true);
                LogUtil.LogError($"prefs file {FilePath} is unreadable, moved aside as {moved}; trying the backup");
                break;
            case ReadResult.Missing:
                if (!File.Exists(BackupPath)) return;
                LogUtil.LogWarning($"prefs file {FilePath} is missing, using the backup");
                break;
        }

        Entries.Clear();
        switch (TryRead(BackupPath, out var skippedInBackup))
        {
            case ReadResult.Ok:
                LogUtil.LogWarning($"prefs loaded from the backup {BackupPath}" +
                                   (skippedInBackup > 0 ? $", {skippedInBackup} unreadable entries skipped" : ""));
                return;
            case ReadResult.Unreadable:
                Entries.Clear();
                var moved = SetAside(BackupPath, move: true);
                LogUtil.LogError($"prefs backup {BackupPath} is unreadable too, moved aside as {moved}; starting with empty prefs");
                return;
            default:
                LogUtil.LogError("prefs have no backup; starting with empty prefs");
                return;
        }
    }

    private enum ReadResult
    {
        Ok,
        Missing,
        Unreadable,
    }

    private ReadResult TryRead(string path, out int skipped)
    {
        skipped = 0;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return ReadResult.Missing;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogUtil.LogError($"prefs file {path} could not be read: {e.Message}");
            return ReadResult.Unreadable;
        }

        try
        {
            // A hand edit in a text editor may have added a byte-order mark.
            var body = bytes.AsMemory();
            if (body.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) body = body[3..];
            using var document = JsonDocument.Parse(body, ReadOptions);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object ||
                !root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Object)
            {
                return ReadResult.Unreadable;
            }
            if (root.TryGetProperty("version", out var version) &&
                (!version.TryGetInt32(out var v) || v > FormatVersion))
            {
                LogUtil.LogWarning($"prefs file {path} has format {version}, newer than {FormatVersion}; reading what is known");
            }

            foreach (var member in list.EnumerateObject())
            {
                if (TryReadEntry(member.Value, out var value)) Entries[member.Name] = value;
                else
                {
                    skipped++;
                    LogUtil.LogWarning($"prefs entry \"{member.Name}\" in {path} is unreadable: {Shorten(member.Value.GetRawText())}");
                }
            }
            return ReadResult.Ok;
        }
        catch (JsonException e)
        {
            LogUtil.LogError($"prefs file {path} is not valid: {e.Message}");
            return ReadResult.Unreadable;
        }
        catch (Exception e) when (e is DecoderFallbackException or ArgumentException)
        {
            LogUtil.LogError($"prefs file {path} is not valid text: {e.Message}");
            return ReadResult.Unreadable;
        }
    }

    private static bool TryReadEntry(JsonElement element, out PrefsValue value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object) return false;
        var members = element.EnumerateObject().ToList();
        if (members.Count != 1) return false;
        var inner = members[0].Value;
        switch (members[0].Name)
        {
            case "int" when inner.ValueKind == JsonValueKind.Number && inner.TryGetInt32(out var i):
                value = PrefsValue.OfInt(i);
                return true;
            case "float" when inner.ValueKind == JsonValueKind.Number && inner.TryGetSingle(out var f) && float.IsFinite(f):
                value = PrefsValue.OfFloat(f);
                return true;
            case "float" when inner.ValueKind == JsonValueKind.String &&
                              float.TryParse(inner.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var named):
                value = PrefsValue.OfFloat(named);
                return true;
            case "text" when inner.ValueKind == JsonValueKind.String:
                value = PrefsValue.OfText(inner.GetString() ?? "");
                return true;
            default:
                return false;
        }
    }

    /// <summary>Moves or copies <paramref name="path"/> to a timestamped name that no file has yet.</summary>
    private static string SetAside(string path, bool move)
    {
        var stamp = MainController.Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 0; n < 1000; n++)
        {
            var aside = n == 0 ? $"{path}.unreadable-{stamp}" : $"{path}.unreadable-{stamp}-{n}";
            if (File.Exists(aside)) continue;
            try
            {
                if (move) File.Move(path, aside, overwrite: false);
                else File.Copy(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Taken between the check and the move; try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                LogUtil.LogError($"prefs file {path} could not be set aside: {e.Message}");
                return path;
            }
        }
        LogUtil.LogError($"prefs file {path} could not be set aside: no free name");
        return path;
    }

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "...";
}
