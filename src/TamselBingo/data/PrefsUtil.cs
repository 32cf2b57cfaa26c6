using System.Globalization;
using TamselBingo.Core;

namespace TamselBingo.Data;

/// <summary>
/// Typed access to the persistent key-value store that every saved value of the game goes
/// through. Nothing reaches the disk until <see cref="Save"/>.
/// </summary>
public static class PrefsUtil
{
    // Each world has its own; a fresh one starts with empty prefs in memory.
    private static IPrefsStore store => MainController.Services.Prefs;

    // Only inside one synchronous save of everything, so nothing outlives a world.
    private static int deferDepth;
    private static bool flushDeferred;

    /// <summary>The store behind every call; the desktop host puts the file store here before start-up.</summary>
    public static IPrefsStore Store
    {
        get => store;
        set => MainController.Services.Prefs = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void SetInt(string key, int value) => store.Set(key, PrefsValue.OfInt(value));

    public static int GetInt(string key, int defaultValue = 0) =>
        store.TryGet(key, out var v) && v.Kind == PrefsKind.Int ? v.Int : defaultValue;

    public static void SetFloat(string key, float value) => store.Set(key, PrefsValue.OfFloat(value));

    public static float GetFloat(string key, float defaultValue = 0f) =>
        store.TryGet(key, out var v) && v.Kind == PrefsKind.Float ? v.Float : defaultValue;

    public static void SetString(string key, string value) => store.Set(key, PrefsValue.OfText(value ?? ""));

    public static string GetString(string key, string defaultValue = "") =>
        store.TryGet(key, out var v) && v.Kind == PrefsKind.Text ? v.Text : defaultValue;

    public static void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    /// <summary>True only when the entry holds exactly 1.</summary>
    public static bool GetBool(string key, bool defaultValue = false) => GetInt(key, defaultValue ? 1 : 0) == 1;

    /// <summary>Stores the value's invariant text form.</summary>
    public static void SetObject(string key, object? value) =>
        SetString(key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");

    /// <summary>The stored enumerator name parsed as <typeparamref name="T"/>; an unknown name is logged and gives the default.</summary>
    public static T GetEnum<T>(string key, T defaultValue) where T : struct, Enum
    {
        var text = GetString(key, defaultValue.ToString());
        // Only names count: a stored number would otherwise parse to any value at all.
        if (Enum.GetNames<T>().Contains(text, StringComparer.Ordinal)) return Enum.Parse<T>(text);
        LogUtil.LogWarning($"prefs entry \"{key}\" holds \"{text}\", which is no {typeof(T).Name}; using {defaultValue}");
        return defaultValue;
    }

    /// <summary>Stores the value as compact JSON text; does not flush.</summary>
    public static void SetJson<T>(string key, T value) => SetString(key, JsonRecord.Serialize(value));

    /// <summary>
    /// The entry read as a new <typeparamref name="T"/>. A missing entry or a text that is not
    /// the record gives <paramref name="defaultValue"/> (the second is logged); members of the
    /// wrong type keep their zero value and are logged.
    /// </summary>
    public static T GetJson<T>(string key, T defaultValue)
    {
        if (!store.TryGet(key, out var entry)) return defaultValue;
        if (entry.Kind != PrefsKind.Text)
        {
            LogUtil.LogWarning($"prefs entry \"{key}\" is a {entry.Kind}, not JSON text; using the default");
            return defaultValue;
        }
        if (!JsonRecord.TryRead<T>(entry.Text, out var value, out var badMembers, out var error))
        {
            LogUtil.LogWarning($"prefs entry \"{key}\" is not a readable {typeof(T).Name} ({error}); using the default");
            return defaultValue;
        }
        foreach (var member in badMembers)
        {
            LogUtil.LogWarning($"prefs entry \"{key}\": member {member} is unreadable and keeps its zero value");
        }
        return value!;
    }

    /// <summary>Flushes the store to disk; inside <see cref="DeferSave"/> the flush waits for the scope's end.</summary>
    public static void Save()
    {
        if (deferDepth > 0)
        {
            flushDeferred = true;
            return;
        }
        store.Flush();
    }

    /// <summary>
    /// Gathers the saves of several records into one flush at the end of the scope, so a
    /// save of everything is one write (and one generation) rather than one per record.
    /// </summary>
    public static SaveScope DeferSave()
    {
        deferDepth++;
        return new SaveScope();
    }

    /// <summary>Ends a <see cref="DeferSave"/>: the outermost one flushes when a save was asked for inside it.</summary>
    public readonly struct SaveScope : IDisposable
    {
        public void Dispose()
        {
            if (deferDepth == 0 || --deferDepth > 0 || !flushDeferred) return;
            flushDeferred = false;
            store.Flush();
        }
    }

    public static void DeleteKey(string key) => store.DeleteKey(key);

    public static void DeleteAll() => store.DeleteAll();

    public static bool HasKey(string key) => store.HasKey(key);
}
