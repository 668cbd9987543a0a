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
        int n = _listeners.Count;
        if (n == 0) return;
        // Listeners may add or remove listeners; this call runs the ones present when it started.
        var snapshot = System.Buffers.ArrayPool<Action>.Shared.Rent(n);
        _listeners.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < n; i++) Guard.Run(snapshot[i], "[UIEvent] listener");
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            System.Buffers.ArrayPool<Action>.Shared.Return(snapshot);
        }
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
        int n = _listeners.Count;
        if (n == 0) return;
        var snapshot = System.Buffers.ArrayPool<Action<T>>.Shared.Rent(n);
        _listeners.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < n; i++) Guard.Run(snapshot[i], value, "[UIEvent] listener");
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            System.Buffers.ArrayPool<Action<T>>.Shared.Return(snapshot);
        }
    }
}
