/*
 * Stores callbacks and calls them in turn, without an argument or with one. Both classes work
 * alike: subscribing and unsubscribing change a list and drop the cached array, and Invoke
 * rebuilds that array only when it is missing. A delegate added twice runs twice, and removing it
 * takes away one entry.
 */
namespace Valkora.Engine;

/// <summary>A list of listeners called in subscription order; listeners may unsubscribe while it is raised.</summary>
public class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[]? _snapshot;

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action listener) { _listeners.Add(listener); _snapshot = null; }
    public void RemoveListener(Action listener) { if (_listeners.Remove(listener)) _snapshot = null; }
    public void RemoveAllListeners() { _listeners.Clear(); _snapshot = null; }

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        // Looping over the array lets listeners change the list meanwhile: one removed during the
        // raise is still called this time, one added waits for the next.
        var list = _snapshot ??= _listeners.ToArray();
        foreach (var l in list) l();
    }
}

/// <summary>A list of listeners with one argument, called in subscription order.</summary>
public class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[]? _snapshot;

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> listener) { _listeners.Add(listener); _snapshot = null; }
    public void RemoveListener(Action<T> listener) { if (_listeners.Remove(listener)) _snapshot = null; }
    public void RemoveAllListeners() { _listeners.Clear(); _snapshot = null; }

    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        var list = _snapshot ??= _listeners.ToArray();
        foreach (var l in list) l(value);
    }
}
