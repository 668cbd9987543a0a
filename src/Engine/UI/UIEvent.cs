using TileLegion.Engine.Core;

namespace TileLegion.Engine.UI;

/// <summary>An ordered list of listeners, called in the order they were added (each guarded).</summary>
public sealed class UIEvent
{
    readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        // Listeners may add or remove listeners; this call runs the ones present when it started.
        var snapshot = ListPool<Action>.Get();
        snapshot.AddRange(_listeners);
        try
        {
            foreach (var listener in snapshot) Guard.Run(listener, "[UIEvent] listener");
        }
        finally { ListPool<Action>.Release(snapshot); }
    }
}

/// <summary>An ordered list of listeners taking a value.</summary>
public sealed class UIEvent<T>
{
    readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        var snapshot = ListPool<Action<T>>.Get();
        snapshot.AddRange(_listeners);
        try
        {
            foreach (var listener in snapshot) Guard.Run(listener, value, "[UIEvent] listener");
        }
        finally { ListPool<Action<T>>.Release(snapshot); }
    }
}
