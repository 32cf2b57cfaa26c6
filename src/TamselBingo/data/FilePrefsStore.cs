using System.Globalization;
using System.Text;
using System.Text.Json;
using TamselBingo.Core;

namespace TamselBingo.Data;

/// <summary>
/// The preferences kept in one JSON file in the player's data directory. A flush writes a
/// temporary file, forces it to disk, swaps it in and syncs the folder, so a crash at any
/// point leaves a readable copy. Older good copies are kept as generations: the save before
/// the last (".bak"), three older ones at least <see cref="GenerationSpacing"/> apart (".1" to
/// ".3") and one per day for a week (".day-yyyyMMdd"). A file that is corrupt, oversized or
/// not a file is set aside under a timestamped name (never overwritten or deleted) and the
/// newest good generation loads instead. A file that cannot be read (access, I/O) is not
/// corrupt: after a few tries the run goes on in memory from the newest generation it can
/// read and writes nothing, so the files stay as they are for a later run.
/// </summary>
public class FilePrefsStore : DictionaryPrefsStore
{
    public const string DefaultFileName = "prefs.json";
    public const int FormatVersion = 1;

    /// <summary>How often a replace that meets a locked or busy file is tried before the flush gives up.</summary>
    public const int ReplaceAttempts = 4;

    /// <summary>How often a read that fails with an access or I/O error is tried before the run goes on in memory.</summary>
    public const int ReadAttempts = 3;

    /// <summary>
    /// The largest file read or written. A real save is a few kilobytes; anything near this
    /// is damage or a runaway entry, and reading it whole would cost the game its memory.
    /// </summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    /// <summary>Generations ".1" to ".3".</summary>
    public const int NumberedGenerations = 3;

    /// <summary>Daily copies kept.</summary>
    public const int DailyGenerations = 7;

    /// <summary>The least time between two numbered generations, so that they reach back further than a few seconds of play.</summary>
    public static readonly TimeSpan GenerationSpacing = TimeSpan.FromMinutes(10);

    // The file is three levels deep; anything deeper is not ours.
    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 8 };

    private const string DayPrefix = ".day-";

    private readonly string folder;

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
        folder = dataDirectory;
        FilePath = Path.Combine(dataDirectory, fileName);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        Load();
    }

    public string FilePath { get; }

    public string BackupPath { get; }

    public string TempPath { get; }


    /// <summary>True when a file could not be read: this run keeps everything in memory and writes nothing.</summary>
    public bool ReadOnly { get; private set; }

    /// <summary>The file the entries came from at start-up; null when there was none (a first run or a fresh start).</summary>
    public string? LoadedFrom { get; private set; }

    /// <summary>The generation files that exist now, newest first (the current file not included).</summary>
    public IReadOnlyList<string> Generations()
    {
        var found = new List<(string Path, DateTime Time)>();
        void Add(string path)
        {
            if (File.Exists(path)) found.Add((path, File.GetLastWriteTimeUtc(path)));
        }
        Add(BackupPath);
        for (var n = 1; n <= NumberedGenerations; n++) Add(GenerationPath(n));
        foreach (var day in DayCopies()) Add(day);
        // Newest first; the same moment keeps the order above, nearest generation first.
        return found.Select((f, i) => (f, i)).OrderByDescending(x => x.f.Time).ThenBy(x => x.i).Select(x => x.f.Path).ToList();
    }

    public string GenerationPath(int n) => $"{FilePath}.{n}";

    public override bool Flush()
    {
        if (ReadOnly) return false;
        if (!Dirty && File.Exists(FilePath)) return true;

        var bytes = Serialize();
        if (bytes.Length > MaxFileBytes)
        {
            // What is never written can never be refused at the next start; the last save stays.
            LogUtil.LogError($"prefs save refused: {bytes.Length} bytes is more than the {MaxFileBytes} a save may hold; {FilePath} keeps the previous save");
            return false;
        }
        try
        {
            WriteDurably(TempPath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogUtil.LogError($"prefs save failed while writing {TempPath}: {e.Message}");
            return false;
        }

        var hadFile = File.Exists(FilePath);
        if (hadFile) KeepGenerations();
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                if (hadFile) ReplaceFile(TempPath, FilePath, BackupPath);
                else MoveFile(TempPath, FilePath);
                break;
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
        // The rename is only lasting once the folder's own entry is on disk.
        DirectorySync.Sync(folder);
        Dirty = false;
        return true;
    }

    /// <summary>Swaps <paramref name="source"/> in for <paramref name="destination"/>, keeping the old one as <paramref name="backup"/>.</summary>
    protected virtual void ReplaceFile(string source, string destination, string backup) =>
        File.Replace(source, destination, backup, ignoreMetadataErrors: true);

    /// <summary>Puts the first save in place.</summary>
    protected virtual void MoveFile(string source, string destination) => File.Move(source, destination);

    /// <summary>
    /// Reads a whole file, but never more than <see cref="MaxFileBytes"/>: a length that lies
    /// (a device, a file still growing) throws <see cref="InvalidDataException"/>. Tests put
    /// access and I/O errors here.
    /// </summary>
    protected virtual byte[] ReadFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = stream.Read(chunk)) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > MaxFileBytes) throw new InvalidDataException($"more than {MaxFileBytes} bytes");
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// The value of <paramref name="key"/> in each older generation that holds one, newest
    /// first, with the file it came from: where a damaged entry looks for the last good copy.
    /// </summary>
    public override IEnumerable<(string Source, PrefsValue Value)> EarlierValues(string key)
    {
        foreach (var path in Generations())
        {
            if (path == LoadedFrom) continue;
            var entries = new Dictionary<string, PrefsValue>(StringComparer.Ordinal);
            if (TryRead(path, entries, out _, quiet: true) != ReadResult.Ok) continue;
            if (entries.TryGetValue(key, out var value)) yield return (path, value);
        }
    }

    // Copies of the file about to be replaced: a numbered one when the newest is old enough, and today's.
    private void KeepGenerations()
    {
        try
        {
            var current = File.GetLastWriteTimeUtc(FilePath);
            var newest = GenerationPath(1);
            if (!File.Exists(newest) || current - File.GetLastWriteTimeUtc(newest) >= GenerationSpacing)
            {
                for (var n = NumberedGenerations; n > 1; n--)
                {
                    if (File.Exists(GenerationPath(n - 1))) File.Move(GenerationPath(n - 1), GenerationPath(n), overwrite: true);
                }
                CopyKeepingTime(FilePath, newest);
            }

            var day = FilePath + DayPrefix + File.GetLastWriteTime(FilePath).ToString("yyyyMMdd", CultureInfo.InvariantCulture);
            if (!File.Exists(day))
            {
                CopyKeepingTime(FilePath, day);
                foreach (var old in DayCopies().Skip(DailyGenerations)) File.Delete(old);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The save itself matters more than its history; it goes on.
            LogUtil.LogWarning($"prefs generations could not be kept beside {FilePath}: {e.Message}");
        }
    }

    private static void CopyKeepingTime(string from, string to)
    {
        File.Copy(from, to, overwrite: true);
        File.SetLastWriteTimeUtc(to, File.GetLastWriteTimeUtc(from));
    }

    // Newest day first; the name sorts by date.
    private IEnumerable<string> DayCopies()
    {
        var folder = Path.GetDirectoryName(FilePath);
        if (folder is null || !Directory.Exists(folder)) return [];
        var prefix = Path.GetFileName(FilePath) + DayPrefix;
        return Directory.EnumerateFiles(folder, prefix + "*")
            .Where(p => Path.GetFileName(p).Length == prefix.Length + 8)
            .OrderByDescending(p => p, StringComparer.Ordinal)
            .ToList();
    }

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

    // The current file, or the newest good generation when it is missing, damaged or unreadable.
    private void Load()
    {
        Entries.Clear();
        var result = TryRead(FilePath, Entries, out var skipped, quiet: false);
        switch (result)
        {
            case ReadResult.Ok:
                LoadedFrom = FilePath;
                Dirty = false;
                if (skipped > 0)
                {
                    // The good entries stay; the file itself is kept for a look at what went wrong,
                    // since the next save writes over it.
                    var aside = SetAside(FilePath, move: false);
                    LogUtil.LogWarning($"prefs file {FilePath} had {skipped} unreadable entries, skipped them; the file is kept as {aside}");
                    Dirty = true;
                }
                return;
            case ReadResult.ReadError:
                ReadOnly = true;
                LogUtil.LogError($"prefs file {FilePath} could not be read after {ReadAttempts} tries; this run keeps its progress in memory and writes nothing");
                break;
            case ReadResult.Corrupt:
                var moved = SetAside(FilePath, move: true);
                LogUtil.LogError($"prefs file {FilePath} is unreadable, moved aside as {moved}; trying the older copies");
                break;
            case ReadResult.Missing:
                if (Generations().Count == 0) return;
                LogUtil.LogWarning($"prefs file {FilePath} is missing; trying the older copies");
                break;
        }

        // Whatever loads now is not the current file, so the next flush writes one.
        Dirty = true;
        foreach (var path in Generations())
        {
            Entries.Clear();
            switch (TryRead(path, Entries, out var skippedThere, quiet: false))
            {
                case ReadResult.Ok:
                    LoadedFrom = path;
                    LogUtil.LogWarning($"prefs loaded from the older copy {path}" + (skippedThere > 0 ? $", {skippedThere} unreadable entries skipped" : ""));
                    return;
                case ReadResult.Corrupt:
                    var moved = SetAside(path, move: true);
                    LogUtil.LogError($"prefs copy {path} is unreadable too, moved aside as {moved}");
                    break;
                case ReadResult.ReadError:
                    // A copy we cannot read may still be good: writing could rotate it away.
                    if (!ReadOnly) LogUtil.LogError($"prefs copy {path} could not be read; this run keeps its progress in memory and writes nothing");
                    ReadOnly = true;
                    break;
            }
        }
        Entries.Clear();
        LogUtil.LogError(ReadOnly
            ? "prefs: no copy could be read; starting with empty prefs in memory"
            : "prefs: no readable copy is left; starting with empty prefs (every unreadable file was kept)");
    }

    private enum ReadResult
    {
        Ok,
        Missing,
        Corrupt,
        ReadError,
    }

    private ReadResult TryRead(string path, Dictionary<string, PrefsValue> into, out int skipped, bool quiet)
    {
        skipped = 0;
        if (Directory.Exists(path))
        {
            if (!quiet) LogUtil.LogError($"prefs file {path} is a folder, not a file");
            return ReadResult.Corrupt;
        }
        byte[]? bytes = null;
        for (var attempt = 1; bytes is null; attempt++)
        {
            try
            {
                if (!File.Exists(path)) return ReadResult.Missing;
                var length = new FileInfo(path).Length;
                if (length > MaxFileBytes)
                {
                    if (!quiet) LogUtil.LogError($"prefs file {path} is {length} bytes, more than the {MaxFileBytes} a save may hold; refused");
                    return ReadResult.Corrupt;
                }
                bytes = ReadFile(path);
            }
            catch (InvalidDataException e)
            {
                if (!quiet) LogUtil.LogError($"prefs file {path} holds {e.Message}, more than a save may hold; refused");
                return ReadResult.Corrupt;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (attempt >= ReadAttempts)
                {
                    if (!quiet) LogUtil.LogError($"prefs file {path} could not be read: {e.Message}");
                    return ReadResult.ReadError;
                }
                // A sync tool or a scanner may hold the file for a moment.
                Thread.Sleep(20 * attempt);
            }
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
                if (!quiet) LogUtil.LogError($"prefs file {path} is not a prefs file (no \"entries\" object)");
                return ReadResult.Corrupt;
            }
            if (!quiet && root.TryGetProperty("version", out var version) &&
                (!version.TryGetInt32(out var v) || v > FormatVersion))
            {
                LogUtil.LogWarning($"prefs file {path} has format {version}, newer than {FormatVersion}; reading what is known");
            }

            foreach (var member in list.EnumerateObject())
            {
                if (TryReadEntry(member.Value, out var value)) into[member.Name] = value;
                else
                {
                    skipped++;
                    if (!quiet) LogUtil.LogWarning($"prefs entry \"{member.Name}\" in {path} is unreadable: {Shorten(member.Value.GetRawText())}");
                }
            }
            return ReadResult.Ok;
        }
        catch (JsonException e)
        {
            if (!quiet) LogUtil.LogError($"prefs file {path} is not valid: {e.Message}");
            return ReadResult.Corrupt;
        }
        catch (Exception e) when (e is DecoderFallbackException or ArgumentException)
        {
            if (!quiet) LogUtil.LogError($"prefs file {path} is not valid text: {e.Message}");
            return ReadResult.Corrupt;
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

    /// <summary>Moves or copies <paramref name="path"/> (a file or a folder) to a timestamped name that nothing has yet.</summary>
    private static string SetAside(string path, bool move)
    {
        var stamp = MainController.Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 0; n < 1000; n++)
        {
            var aside = n == 0 ? $"{path}.unreadable-{stamp}" : $"{path}.unreadable-{stamp}-{n}";
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                if (Directory.Exists(path)) Directory.Move(path, aside);
                else if (move) File.Move(path, aside, overwrite: false);
                else File.Copy(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside) || Directory.Exists(aside))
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
