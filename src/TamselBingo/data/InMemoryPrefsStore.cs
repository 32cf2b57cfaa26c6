namespace TamselBingo.Data;

/// <summary>A store that lives only in memory; tests use it, and it counts its flushes.</summary>
public sealed class InMemoryPrefsStore : DictionaryPrefsStore
{
    /// <summary>How often <see cref="Flush"/> ran.</summary>
    public int FlushCount { get; private set; }

    public override bool Flush()
    {
        FlushCount++;
        return true;
    }
}
