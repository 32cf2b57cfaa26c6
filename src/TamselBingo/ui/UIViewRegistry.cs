using TamselBingo.Core;

namespace TamselBingo.UI;

/// <summary>
/// Screen classes by name, so the UI manager can attach a screen to its template without
/// reflection. The table of screens is <see cref="ViewRegistry"/>.
/// </summary>
public static class UIViewRegistry
{
    private static readonly Dictionary<string, (Type Type, Func<UIView> Create)> Factories = new(StringComparer.Ordinal);

    static UIViewRegistry() => ViewRegistry.RegisterScreens();

    /// <summary>Every registered screen class, in registration order of first sight.</summary>
    public static IReadOnlyCollection<Type> Types => Factories.Values.Select(f => f.Type).ToList();

    /// <summary>Registers <typeparamref name="T"/> under its class name (a second registration replaces the first).</summary>
    public static void Register<T>() where T : UIView, new() => Factories[typeof(T).Name] = (typeof(T), static () => new T());

    /// <summary>True when a screen class of that name is registered.</summary>
    public static bool IsRegistered(string name) => Factories.ContainsKey(name);

    /// <summary>The screen class of that name, or null.</summary>
    public static Type? TypeOf(string name) => Factories.TryGetValue(name, out var f) ? f.Type : null;

    /// <summary>A fresh screen component of the class named <paramref name="name"/>; null (logged) when none is registered.</summary>
    public static UIView? Create(string name)
    {
        if (Factories.TryGetValue(name, out var f)) return f.Create();
        LogUtil.LogError($"no screen class registered as {name}; add it to ViewRegistry");
        return null;
    }
}
