namespace TamselBingo.Data;

/// <summary>The kind of value a preferences entry holds.</summary>
public enum PrefsKind
{
    Int,
    Float,
    Text,
}

/// <summary>One typed preferences entry.</summary>
public readonly record struct PrefsValue(PrefsKind Kind, int Int, float Float, string Text)
{
    public static PrefsValue OfInt(int value) => new(PrefsKind.Int, value, 0f, "");
    public static PrefsValue OfFloat(float value) => new(PrefsKind.Float, 0, value, "");
    public static PrefsValue OfText(string value) => new(PrefsKind.Text, 0, 0f, value);
}

/// <summary>
/// The persistent key-value store of ints, floats and texts. Writes stay in memory until
/// <see cref="Flush"/>; an entry read as another kind than it holds gives the default.
/// </summary>
public interface IPrefsStore
{
    bool HasKey(string key);

    bool TryGet(string key, out PrefsValue value);

    void Set(string key, PrefsValue value);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes every entry to lasting storage; false when that failed (the entries stay in memory).</summary>
    bool Flush();

    /// <summary>Every key, in no particular order.</summary>
    IReadOnlyCollection<string> Keys { get; }

    /// <summary>
    /// The entry as older saved copies hold it, newest first, each with where it came from;
    /// empty for a store that keeps no history.
    /// </summary>
    IEnumerable<(string Source, PrefsValue Value)> EarlierValues(string key);
}
