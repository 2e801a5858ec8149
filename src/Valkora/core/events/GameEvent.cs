namespace Valkora.Core;

/// <summary>Multicast event without argument: listeners run in the order they were added.</summary>
/// <remarks>Adding or removing during an invoke takes effect from the next invoke.</remarks>
[Serializable]
public class GameEvent
{
    private Action[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    /// <summary>Removes the last registration equal to listener (same receiver and method).</summary>
    public void RemoveListener(Action listener) => listeners = Without(listeners, listener);

    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        Action[] current = listeners;
        for (int i = 0; i < current.Length; i++) current[i]();
    }

    internal static TDelegate[] Without<TDelegate>(TDelegate[] items, TDelegate listener) where TDelegate : Delegate
    {
        int index = Array.LastIndexOf(items, listener);
        if (index < 0) return items;
        var copy = new TDelegate[items.Length - 1];
        Array.Copy(items, 0, copy, 0, index);
        Array.Copy(items, index + 1, copy, index, items.Length - index - 1);
        return copy;
    }
}

/// <summary>Multicast event with one argument of type T: listeners run in the order they were added.</summary>
[Serializable]
public class GameEvent<T>
{
    private Action<T>[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    public void RemoveListener(Action<T> listener) => listeners = GameEvent.Without(listeners, listener);

    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T value)
    {
        Action<T>[] current = listeners;
        for (int i = 0; i < current.Length; i++) current[i](value);
    }
}
