namespace TamselBingo.Data;

/// <summary>A store that lives only in memory; tests use it, and it counts its flushes.</summary>
public sealed class InMemoryPrefsStore : IPrefsStore
{
    private readonly Dictionary<string, PrefsValue> entries = new(StringComparer.Ordinal);

    /// <summary>How often <see cref="Flush"/> ran.</summary>
    public int FlushCount { get; private set; }

    public IReadOnlyCollection<string> Keys => entries.Keys;

    public bool HasKey(string key) => entries.ContainsKey(key);

    public bool TryGet(string key, out PrefsValue value) => entries.TryGetValue(key, out value);

    public void Set(string key, PrefsValue value) => entries[key] = value;

    public void DeleteKey(string key) => entries.Remove(key);

    public void DeleteAll() => entries.Clear();

    public bool Flush()
    {
        FlushCount++;
        return true;
    }
}
