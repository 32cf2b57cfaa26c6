using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using TamselBingo.Core;

namespace TamselBingo.Config;

/// <summary>
/// The table store: reads every sheet once, keeps its rows in authored order and indexes
/// them by the row type's key field. A sheet that fails in any way is left out whole.
/// </summary>
public sealed class EEDataManager
{
    /// <summary>Folder of the sheets under the asset root.</summary>
    public const string TablesFolder = "Tables";

    /// <summary>Every sheet the game reads, in load order.</summary>
    public static IReadOnlyList<Type> SheetTypes { get; } =
    [
        typeof(BingoGame_CardReward_Sheet),
        typeof(BingoGame_ExtraItem_Sheet),
        typeof(BingoGame_GetBingoStar_Sheet),
        typeof(CashOut_AmazonCashOut_Sheet),
        typeof(CashOut_CashCashOut_Sheet),
        typeof(CashOut_GoldCashOut_Sheet),
        typeof(CashOut_NewPlayerActive_Sheet),
        typeof(DailyTask_DailyTask_Sheet),
        typeof(DrawReward_DrawBox_Sheet),
        typeof(DrawReward_DrawRewardBase_Sheet),
        typeof(DrawReward_GiftBallon_Sheet),
        typeof(DrawReward_Giveaways_Sheet),
        typeof(DrawReward_MultiplicityRewardCommon_Sheet),
        typeof(DrawReward_ScratchAd_Sheet),
        typeof(DrawReward_Scratch_Sheet),
        typeof(DrawReward_Wheel_Sheet),
        typeof(Statistics_Statistics_Sheet),
    ];

    // Authored by hand: a stray key is a typo we want to hear about, not silently drop.
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        // A member written twice in a hand edit would otherwise quietly keep the last value.
        AllowDuplicateProperties = false,
    };

    private readonly Dictionary<Type, LoadedSheet> sheets = [];

    /// <summary>How many sheets are registered.</summary>
    public int SheetCount => sheets.Count;

    /// <summary>Forgets every sheet and loads the game's sheets from <paramref name="assetRoot"/>; returns how many registered.</summary>
    public int Load(string assetRoot) => Load(assetRoot, SheetTypes);

    /// <summary>Forgets every sheet and loads the given sheet types from the Tables folder of <paramref name="assetRoot"/>.</summary>
    public int Load(string assetRoot, IEnumerable<Type> sheetTypes)
    {
        sheets.Clear();
        var ahead = TakeReadAhead(assetRoot, sheetTypes);
        if (ahead is not null)
        {
            foreach (var read in ahead) Register(read);
        }
        else
        {
            foreach (var sheetType in sheetTypes) LoadSheet(assetRoot, sheetType);
        }
        LogUtil.Log($"config: {sheets.Count} sheets registered");
        return sheets.Count;
    }

    // The game's sheets read and parsed on a worker thread while the window opens; taken by the next Load of the same root.
    private static (string Root, Task<ReadSheet[]> Sheets)? readAhead;

    /// <summary>
    /// Starts reading and parsing the game's sheets under <paramref name="assetRoot"/> on a
    /// worker thread. The next <see cref="Load(string)"/> of the same root registers those
    /// rows, with the same log lines, instead of reading the files again. The task ends when the reading does.
    /// </summary>
    public static Task ReadAhead(string assetRoot)
    {
        var types = SheetTypes.ToArray();
        var task = Task.Run(() => types.Select(t => Read(assetRoot, t)).ToArray());
        readAhead = (assetRoot, task);
        return task;
    }

    private static ReadSheet[]? TakeReadAhead(string assetRoot, IEnumerable<Type> sheetTypes)
    {
        if (readAhead is not { } ahead) return null;
        readAhead = null;
        if (ahead.Root != assetRoot || !ReferenceEquals(sheetTypes, SheetTypes)) return null;
        // Reading ahead must never cost a sheet: any surprise there means reading them here instead.
        try { return ahead.Sheets.GetAwaiter().GetResult(); }
#pragma warning disable CA1031 // the fallback reads every sheet again and reports its own faults
        catch (Exception) { return null; }
#pragma warning restore CA1031
    }

    /// <summary>Loads one sheet from its asset, replacing any earlier copy; false (logged, sheet absent) on any fault.</summary>
    public bool LoadSheet(string assetRoot, Type sheetType) => Register(Read(assetRoot, sheetType));

    /// <summary>Registers one sheet from JSON text, replacing any earlier copy; false (logged, sheet absent) on any fault.</summary>
    public bool LoadSheetFromJson(Type sheetType, string json) => Register(Parse(sheetType, json));

    // One sheet's file read and rows built, without touching the store or the log, so it can run on any thread.
    private sealed record ReadSheet(Type SheetType, Type? RecordType, LoadedSheet? Built, string? ReadFault, string? Fault);

    private static ReadSheet Read(string assetRoot, Type sheetType)
    {
        var relative = $"{TablesFolder}/{sheetType.Name}.json";
        var path = Path.Combine(assetRoot, TablesFolder, sheetType.Name + ".json");
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ReadSheet(sheetType, RecordTypeOf(sheetType), null,
                $"config sheet {sheetType.Name}: asset {relative} could not be read ({e.GetType().Name})", null);
        }
        return Parse(sheetType, json);
    }

    private static ReadSheet Parse(Type sheetType, string json)
    {
        var recordType = RecordTypeOf(sheetType);
        if (recordType is null) return new ReadSheet(sheetType, null, null, null, $"config sheet {sheetType.Name}: not a sheet type");
        var built = Build(sheetType, recordType, json, out var fault);
        return new ReadSheet(sheetType, recordType, built, null, built is null ? $"config sheet {sheetType.Name}: {fault}; sheet not loaded" : null);
    }

    private bool Register(ReadSheet read)
    {
        if (read.ReadFault is not null)
        {
            sheets.Remove(read.RecordType ?? read.SheetType);
            LogUtil.LogError(read.ReadFault);
            return false;
        }
        if (read.RecordType is null)
        {
            LogUtil.LogError(read.Fault!);
            return false;
        }
        sheets.Remove(read.RecordType);
        if (read.Built is null)
        {
            LogUtil.LogError(read.Fault!);
            return false;
        }
        sheets[read.RecordType] = read.Built;
        return true;
    }

    /// <summary>Whether the sheet of row type <typeparamref name="T"/> is registered.</summary>
    public bool IsLoaded<T>() where T : class => sheets.ContainsKey(typeof(T));

    /// <summary>A new list of every row of <typeparamref name="T"/> in authored order; empty when the sheet is absent.</summary>
    public List<T> GetAllConfig<T>() where T : class =>
        sheets.TryGetValue(typeof(T), out var sheet) ? sheet.Rows.Cast<T>().ToList() : [];

    /// <summary>The row of <typeparamref name="T"/> with this int key, or null when the sheet or key is absent.</summary>
    public T? GetConfig<T>(int key) where T : class =>
        sheets.TryGetValue(typeof(T), out var sheet) && sheet.IntKeys is { } keys && keys.TryGetValue(key, out var row)
            ? (T)row
            : null;

    /// <summary>The row of <typeparamref name="T"/> with this text key (exact, case-sensitive), or null when the sheet or key is absent.</summary>
    public T? GetConfig<T>(string key) where T : class =>
        sheets.TryGetValue(typeof(T), out var sheet) && sheet.TextKeys is { } keys && keys.TryGetValue(key, out var row)
            ? (T)row
            : null;

    private static Type? RecordTypeOf(Type sheetType)
    {
        for (var t = sheetType; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ConfigSheet<>))
                return t.GetGenericArguments()[0];
        }
        return null;
    }

    private static LoadedSheet? Build(Type sheetType, Type recordType, string json, out string fault)
    {
        // A row type may take its columns from a shared base, whose private fields reflection lists only there.
        var keyFields = new List<FieldInfo>();
        for (var type = recordType; type is not null; type = type.BaseType)
        {
            keyFields.AddRange(type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => f.IsDefined(typeof(TableKeyAttribute))));
        }
        if (keyFields.Count != 1)
        {
            fault = keyFields.Count == 0
                ? $"row type {recordType.Name} has no key field"
                : $"row type {recordType.Name} has {keyFields.Count} key fields";
            return null;
        }
        var keyField = keyFields[0];
        if (keyField.FieldType != typeof(int) && keyField.FieldType != typeof(string))
        {
            fault = $"key field {keyField.Name} is {keyField.FieldType.Name}, neither int nor text";
            return null;
        }

        object? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize(json, sheetType, JsonOptions);
        }
        catch (JsonException e)
        {
            fault = $"unreadable JSON ({e.Message})";
            return null;
        }
        if (parsed is null)
        {
            fault = "the file holds no sheet";
            return null;
        }

        var rows = ((System.Collections.IEnumerable?)sheetType.GetProperty(nameof(ConfigSheet<>.elements))!.GetValue(parsed))?
            .Cast<object?>().ToList();
        if (rows is null)
        {
            fault = "elements is missing";
            return null;
        }
        if (rows.Count == 0)
        {
            // Every sheet the game ships has rows; an empty one is a broken export, not a choice.
            fault = "elements is empty";
            return null;
        }

        var sheet = new LoadedSheet(keyField.FieldType == typeof(int));
        var valueFields = recordType.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => !f.FieldType.IsValueType)
            .ToList();
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row is null)
            {
                fault = $"row {i} is empty";
                return null;
            }
            // A null list or text would surface much later as a crash in some screen.
            var nullField = valueFields.FirstOrDefault(f => f.GetValue(row) is null);
            if (nullField is not null)
            {
                fault = $"row {i} has no value for {nullField.Name}";
                return null;
            }
            var key = keyField.GetValue(row)!;
            if (key is "")
            {
                fault = $"row {i} has an empty key";
                return null;
            }
            if (!sheet.TryAdd(key, row))
            {
                fault = $"duplicate key {key} (row {i})";
                return null;
            }
        }
        fault = "";
        return sheet;
    }

    private sealed class LoadedSheet(bool intKeyed)
    {
        public List<object> Rows { get; } = [];
        public Dictionary<int, object>? IntKeys { get; } = intKeyed ? [] : null;
        public Dictionary<string, object>? TextKeys { get; } = intKeyed ? null : new(StringComparer.Ordinal);

        public bool TryAdd(object key, object row)
        {
            var added = IntKeys is not null ? IntKeys.TryAdd((int)key, row) : TextKeys!.TryAdd((string)key, row);
            if (added) Rows.Add(row);
            return added;
        }
    }
}
