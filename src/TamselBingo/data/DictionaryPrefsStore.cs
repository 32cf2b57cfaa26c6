namespace TamselBingo.Data;

/// <summary>The entries every store keeps in memory between flushes; a store adds only how it flushes.</summary>
public abstract class DictionaryPrefsStore : IPrefsStore
{
    /// <summary>The entries as they stand now, flushed or not.</summary>
    protected Dictionary<string, PrefsValue> Entries { get; } = new(StringComparer.Ordinal);

    /// <summary>True when an entry changed since the last flush; a store may skip a flush that would write the same.</summary>
    protected bool Dirty { get; set; }

    public IReadOnlyCollection<string> Keys => Entries.Keys;

    public bool HasKey(string key) => Entries.ContainsKey(key);

    public bool TryGet(string key, out PrefsValue value) => Entries.TryGetValue(key, out value);

    public void Set(string key, PrefsValue value)
    {
        if (Entries.TryGetValue(key, out var old) && old == value) return;
        Entries[key] = value;
        Dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (Entries.Remove(key)) Dirty = true;
    }

    public void DeleteAll()
    {
        if (Entries.Count == 0) return;
        Entries.Clear();
        Dirty = true;
    }

    public abstract bool Flush();

    public virtual IEnumerable<(string Source, PrefsValue Value)> EarlierValues(string key) => [];
}
