namespace TamselBingo.Core;

/// <summary>A lazily created process-wide instance of a manager class.</summary>
public abstract class Singleton<T> where T : class, new()
{
    private static T? instance;

    public static T Instance
    {
        get
        {
            if (instance is null)
            {
                instance = new T();
                SingletonRegistry.Register(() => instance = null);
            }
            return instance;
        }
    }

    /// <summary>True once the instance exists; SaveAll skips services that were never created.</summary>
    public static bool HasInstance => instance is not null;
}

/// <summary>Forgets every singleton at once, so a test starts from a fresh world.</summary>
public static class SingletonRegistry
{
    private static readonly List<Action> Resets = [];

    internal static void Register(Action reset) => Resets.Add(reset);

    public static void ResetAll()
    {
        foreach (var reset in Resets) reset();
        Resets.Clear();
    }
}
