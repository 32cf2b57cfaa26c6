namespace TamselBingo.Core;

/// <summary>
/// The typed publish-subscribe bus between screens and models: one handler per owner and
/// event class, delivered synchronously in subscription order.
/// </summary>
public sealed class EventCenter
{
    private readonly Dictionary<Type, object> mTypeEventDict = [];

    /// <summary>Registers <paramref name="onReceive"/> for <typeparamref name="T"/> under <paramref name="o"/>; a second handler of the same owner is ignored.</summary>
    public void Subscribe<T>(object o, Action<T> onReceive) where T : class
    {
        ArgumentNullException.ThrowIfNull(o);
        ArgumentNullException.ThrowIfNull(onReceive);
        if (!mTypeEventDict.TryGetValue(typeof(T), out var entry))
        {
            entry = new EventHandlerList<T>();
            mTypeEventDict.Add(typeof(T), entry);
        }
        ((EventHandlerList<T>)entry).Add(o, onReceive);
    }

    /// <summary>Removes the handler <paramref name="o"/> registered for <typeparamref name="T"/>, if any.</summary>
    public void Unsubscribe<T>(object o) where T : class
    {
        if (mTypeEventDict.TryGetValue(typeof(T), out var entry)) ((EventHandlerList<T>)entry).Remove(o);
    }

    /// <summary>Delivers <paramref name="t"/> to every handler of <typeparamref name="T"/>, in subscription order.</summary>
    public void Send<T>(T t) where T : class
    {
        if (mTypeEventDict.TryGetValue(typeof(T), out var entry)) ((EventHandlerList<T>)entry).Deliver(t);
    }

    /// <summary>Delivers a fresh default <typeparamref name="T"/>; no instance is made when nobody ever subscribed.</summary>
    public void Send<T>() where T : class, new()
    {
        if (mTypeEventDict.TryGetValue(typeof(T), out var entry)) ((EventHandlerList<T>)entry).Deliver(new T());
    }

    /// <summary>Drops every list.</summary>
    public void Clear() => mTypeEventDict.Clear();

    /// <summary>True when <typeparamref name="T"/> has a list, even an empty one.</summary>
    public bool HasList<T>() where T : class => mTypeEventDict.ContainsKey(typeof(T));

    /// <summary>The number of handlers in <typeparamref name="T"/>'s chain.</summary>
    public int HandlerCount<T>() where T : class =>
        mTypeEventDict.TryGetValue(typeof(T), out var entry) ? ((EventHandlerList<T>)entry).OnReceives.Length : 0;

    /// <summary>The handlers of one event class and the owner each came from.</summary>
    private sealed class EventHandlerList<T> where T : class
    {
        // Replaced as a whole on every change, so a delivery under way keeps the chain it started with.
        public Action<T>[] OnReceives { get; private set; } = [];

        public Dictionary<object, Action<T>> TheObjs { get; } = new(ReferenceEqualityComparer.Instance);

        public void Add(object o, Action<T> onReceive)
        {
            if (!TheObjs.TryAdd(o, onReceive)) return;
            OnReceives = [.. OnReceives, onReceive];
        }

        public void Remove(object o)
        {
            if (!TheObjs.Remove(o, out var handler)) return;
            var index = Array.LastIndexOf(OnReceives, handler);
            if (index < 0) return;
            var chain = new Action<T>[OnReceives.Length - 1];
            Array.Copy(OnReceives, 0, chain, 0, index);
            Array.Copy(OnReceives, index + 1, chain, index, chain.Length - index);
            OnReceives = chain;
        }

        public void Deliver(T t)
        {
            foreach (var handler in OnReceives) handler(t);
        }
    }
}
