namespace Orbfall.Platform;

/// <summary>
/// The listeners of a user-interface event. The list is copied when a listener is added or removed and
/// never changed in place, so a call in progress goes through the listeners it started with and costs
/// no allocation.
/// </summary>
public abstract class UiEventBase<TListener> where TListener : Delegate
{
    TListener[] _listeners = Array.Empty<TListener>();

    protected TListener[] listeners => _listeners;

    public int listenerCount => _listeners.Length;

    public void AddListener(TListener listener)
    {
        var grown = new TListener[_listeners.Length + 1];
        _listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        _listeners = grown;
    }

    /// <summary>Removes the last added copy of the listener; nothing when it is not there.</summary>
    public void RemoveListener(TListener listener)
    {
        var at = Array.LastIndexOf(_listeners, listener);
        if (at < 0) return;
        var shrunk = new TListener[_listeners.Length - 1];
        Array.Copy(_listeners, 0, shrunk, 0, at);
        Array.Copy(_listeners, at + 1, shrunk, at, shrunk.Length - at);
        _listeners = shrunk;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<TListener>();

    /// <summary>An event of its own for a template's copy, starting with the template's listeners.</summary>
    internal TEvent CopyAs<TEvent>() where TEvent : UiEventBase<TListener>, new()
    {
        var copy = new TEvent();
        ((UiEventBase<TListener>)copy)._listeners = _listeners;
        return copy;
    }
}

/// <summary>An event without a value (a click, the start of a drag).</summary>
public sealed class UiEvent : UiEventBase<Action>
{
    public void Invoke()
    {
        foreach (var listener in listeners) listener();
    }
}

/// <summary>An event with a value (the text of a field).</summary>
public sealed class UiEvent<T> : UiEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var listener in listeners) listener(value);
    }
}
