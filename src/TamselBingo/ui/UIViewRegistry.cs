using TamselBingo.Core;

namespace TamselBingo.UI;

/// <summary>
/// Screen classes by key, so the UI manager can attach a screen to its template without
/// reflection. The game's table of screens is <see cref="ScreenTable"/>.
/// </summary>
public static class UIViewRegistry
{
    private static readonly Dictionary<string, (Type Type, Func<UIView> Create)> Factories = new(StringComparer.Ordinal);

    static UIViewRegistry() => ScreenTable.RegisterScreens();

    /// <summary>Every registered screen class, in registration order of first sight.</summary>
    public static IReadOnlyCollection<Type> Types => Factories.Values.Select(f => f.Type).ToList();

    /// <summary>Binds a screen without a message to its key (a second binding replaces the first).</summary>
    public static void Bind<TView>(ViewKey key) where TView : UIView, new()
    {
        if (MessageOf(typeof(TView)) is { } wanted)
            throw new ArgumentException($"{typeof(TView).Name} opens with a {wanted.Name}; bind it to a ViewKey<{wanted.Name}>");
        Add<TView>(key);
    }

    /// <summary>Binds a screen that opens with a <typeparamref name="TMsg"/> to its key.</summary>
    public static void Bind<TView, TMsg>(ViewKey<TMsg> key) where TView : UIView<TMsg>, new() => Add<TView>(key);

    /// <summary>True when a screen class is bound to <paramref name="key"/>.</summary>
    public static bool IsRegistered(ScreenKey key) => Factories.ContainsKey(key.Name);

    /// <summary>The screen class bound to that name, or null.</summary>
    public static Type? TypeOf(string name) => Factories.TryGetValue(name, out var f) ? f.Type : null;

    /// <summary>A fresh screen component of the class named <paramref name="name"/>; null (logged) when none is bound.</summary>
    public static UIView? Create(string name)
    {
        if (Factories.TryGetValue(name, out var f)) return f.Create();
        LogUtil.LogError($"no screen class registered as {name}; add it to ScreenTable");
        return null;
    }

    /// <summary>The message type a screen class opens with, or null for a screen without one.</summary>
    public static Type? MessageOf(Type view)
    {
        for (var t = view; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(UIView<>)) return t.GetGenericArguments()[0];
        }
        return null;
    }

    // The template is found by the key's name, the class by its own: the two must agree.
    private static void Add<TView>(ScreenKey key) where TView : UIView, new()
    {
        if (key.Name != typeof(TView).Name)
            throw new ArgumentException($"the key {key.Name} cannot open the class {typeof(TView).Name}");
        Factories[key.Name] = (typeof(TView), static () => new TView());
    }
}
