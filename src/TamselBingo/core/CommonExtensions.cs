namespace TamselBingo.Core;

/// <summary>Owner-side shorthands for the event bus and the timer service: the calling object is the owner.</summary>
public static partial class CommonExtensions
{
    /// <summary>Subscribes <paramref name="handler"/> to <typeparamref name="T"/> with <paramref name="owner"/> as owner.</summary>
    public static void AddEvent<T>(this object owner, Action<T> handler) where T : class =>
        MainController.Events.Subscribe(owner, handler);

    /// <summary>Removes <paramref name="owner"/>'s handler for <typeparamref name="T"/>.</summary>
    public static void RemoveEvent<T>(this object owner) where T : class =>
        MainController.Events.Unsubscribe<T>(owner);

    /// <summary>Sets up <paramref name="owner"/>'s one timer (short form: no completion or release action).</summary>
    public static void AddTimer(this object owner, float interval, int times, Action? callback, float delay) =>
        MainController.Timers.AddTimer(owner, interval, times, callback, delay);

    /// <summary>Removes <paramref name="owner"/>'s timer, if it has one.</summary>
    public static void RemoveTimer(this object owner) => MainController.Timers.RemoveTimer(owner);
}
