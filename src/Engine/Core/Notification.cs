namespace CouchMonsters.Engine;

/// <summary>
/// A notification that many listeners hear, added and removed at run time (a state change, money or candies
/// changing). <see cref="Invoke"/> reaches every listener present when it starts, in the order they were
/// added, even when one of them removes itself or another meanwhile; a listener added meanwhile hears the
/// next one. A listener that throws is logged and the others still hear it (unless the runtime lets hook
/// failures escape, as tests do). Invoking allocates nothing: the listeners are kept in an array replaced on
/// every add or remove, and a notification in progress goes on over the array it started with.
/// </summary>
public class Notification<T>
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var grown = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        _listeners = grown;
    }

    /// <summary>Removes the earliest added listener equal to <paramref name="listener"/>; nothing when it is not there.</summary>
    public void RemoveListener(Action<T> listener) => _listeners = NotificationListeners.Without(_listeners, listener);

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i](value);
            }
            catch (Exception e) when (Runtime.ContainInCurrent(e, NotificationListeners.Describe(listeners[i])))
            {
            }
        }
    }
}

/// <summary>A notification without a value; see <see cref="Notification{T}"/> for the rules.</summary>
public class Notification
{
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var grown = new Action[_listeners.Length + 1];
        _listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        _listeners = grown;
    }

    public void RemoveListener(Action listener) => _listeners = NotificationListeners.Without(_listeners, listener);

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception e) when (Runtime.ContainInCurrent(e, NotificationListeners.Describe(listeners[i])))
            {
            }
        }
    }
}

internal static class NotificationListeners
{
    public static TDelegate[] Without<TDelegate>(TDelegate[] listeners, TDelegate listener) where TDelegate : Delegate
    {
        int at = -1;
        for (int i = 0; i < listeners.Length; i++)
        {
            if (listeners[i].Equals(listener)) { at = i; break; }
        }
        if (at < 0) return listeners;
        var shrunk = new TDelegate[listeners.Length - 1];
        Array.Copy(listeners, 0, shrunk, 0, at);
        Array.Copy(listeners, at + 1, shrunk, at, listeners.Length - at - 1);
        return shrunk;
    }

    public static string Describe(Delegate listener) => $"Listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name}";
}
