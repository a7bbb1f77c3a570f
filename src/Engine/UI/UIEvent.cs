namespace CouchMonsters.Engine;

/// <summary>Listeners without arguments (a button's click). Called in the order added; a listener added or removed during a call takes effect from the next call.</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = [];
    private bool _stale;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _stale = true;
    }

    public void RemoveListener(Action listener) => _stale |= _listeners.Remove(listener);

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _stale = true;
    }

    public void Invoke()
    {
        if (_stale)
        {
            _snapshot = _listeners.ToArray();
            _stale = false;
        }
        var call = _snapshot;
        for (int i = 0; i < call.Length; i++) call[i]();
    }
}

/// <summary>Listeners of one value (a slider's value, a toggle's state), with the same rules as <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = [];
    private bool _stale;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener);
        _stale = true;
    }

    public void RemoveListener(Action<T> listener) => _stale |= _listeners.Remove(listener);

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _stale = true;
    }

    public void Invoke(T value)
    {
        if (_stale)
        {
            _snapshot = _listeners.ToArray();
            _stale = false;
        }
        var call = _snapshot;
        for (int i = 0; i < call.Length; i++) call[i](value);
    }
}
