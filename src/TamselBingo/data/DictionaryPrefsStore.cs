namespace TamselBingo.Data;

/// <summary>The entries every store keeps in memory between flushes; a store adds only how it flushes.</summary>
public abstract class DictionaryPrefsStore : IPrefsStore
{
    /// <summary>The entries as they stand now, flushed or not.</summary>
    protected Dictionary<string, PrefsValue> Entries { get; } = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Keys => Entries.Keys;

    public bool HasKey(string key) => Entries.ContainsKey(key);

    public bool TryGet(string key, out PrefsValue value) => Entries.TryGetValue(key, out value);

    public void Set(string key, PrefsValue value) => Entries[key] = value;

    public void DeleteKey(string key) => Entries.Remove(key);

    public void DeleteAll() => Entries.Clear();

    public abstract bool Flush();
}
