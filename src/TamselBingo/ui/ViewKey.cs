using TamselBingo.Core;

namespace TamselBingo.UI;

/// <summary>
/// A screen's handle: its class name, which is also its template's name. Keys live in
/// <see cref="Views"/>, so any folder can open any screen without seeing its class, and a
/// mistyped name is a compile error instead of a log line.
/// </summary>
public abstract class ScreenKey
{
    private protected ScreenKey(string name, Type? message)
    {
        Name = name;
        Message = message;
    }

    /// <summary>The screen's class name.</summary>
    public string Name { get; }

    /// <summary>The type of the message the screen opens with; null for a screen without one.</summary>
    public Type? Message { get; }

    public override string ToString() => Name;
}

/// <summary>A screen that opens without a message.</summary>
public sealed class ViewKey : ScreenKey
{
    private ViewKey(string name) : base(name, null) { }

    public static ViewKey Of(string name) => new(name);

    /// <summary>A screen that opens with a <typeparamref name="TMsg"/>.</summary>
    public static ViewKey<TMsg> Of<TMsg>(string name) => new(name);
}

/// <summary>A screen that opens with a message of type <typeparamref name="TMsg"/>.</summary>
public sealed class ViewKey<TMsg> : ScreenKey
{
    internal ViewKey(string name) : base(name, typeof(TMsg)) { }
}

/// <summary>Reading a popup's closing news by key.</summary>
public static class ViewClosedEventExtensions
{
    /// <summary>True when the popup that closed is the screen of <paramref name="key"/>.</summary>
    public static bool IsFrom(this ViewClosedEvent e, ScreenKey key) => e.from == key.Name;
}
