namespace TamselBingo.Engine.Widgets;

/// <summary>Listeners called in the order they were added; a listener that throws is logged and the rest still run.</summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = [];
    private Action[] snapshot = [];
    private bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        listeners.Add(listener);
        changed = true;
    }

    public void RemoveListener(Action listener) => changed |= listeners.Remove(listener);

    public void RemoveAllListeners()
    {
        listeners.Clear();
        changed = true;
    }

    public void Invoke()
    {
        // A listener may add or remove listeners; this call keeps the list it started with.
        if (changed) { snapshot = [.. listeners]; changed = false; }
        var run = snapshot;
        for (var i = 0; i < run.Length; i++)
        {
            try { run[i](); }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Error($"UI listener failed: {ex}");
            }
        }
    }
}

/// <summary>Listeners with one argument, called in the order they were added.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = [];
    private Action<T>[] snapshot = [];
    private bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        listeners.Add(listener);
        changed = true;
    }

    public void RemoveListener(Action<T> listener) => changed |= listeners.Remove(listener);

    public void RemoveAllListeners()
    {
        listeners.Clear();
        changed = true;
    }

    public void Invoke(T value)
    {
        if (changed) { snapshot = [.. listeners]; changed = false; }
        var run = snapshot;
        for (var i = 0; i < run.Length; i++)
        {
            try { run[i](value); }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Error($"UI listener failed: {ex}");
            }
        }
    }
}
