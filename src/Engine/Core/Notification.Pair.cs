namespace CouchMonsters.Engine;

/// <summary>A notification with two values (a new amount and the previous one); the rules are those of <see cref="Notification{T}"/>.</summary>
public class Notification<T1, T2>
{
    private Action<T1, T2>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T1, T2> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var grown = new Action<T1, T2>[_listeners.Length + 1];
        _listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        _listeners = grown;
    }

    /// <summary>Removes the earliest added listener equal to <paramref name="listener"/>; nothing when it is not there.</summary>
    public void RemoveListener(Action<T1, T2> listener) => _listeners = NotificationListeners.Without(_listeners, listener);

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T1 first, T2 second)
    {
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i](first, second);
            }
            catch (Exception e) when (Runtime.ContainInCurrent(e, NotificationListeners.Describe(listeners[i])))
            {
            }
        }
    }
}
