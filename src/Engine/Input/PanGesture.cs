using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>The life of a pan: Possible while no finger is down; Began on touch; Executing on each move; Ended or Cancelled.</summary>
public enum GestureState { Possible, Began, Executing, Ended, Cancelled }

/// <summary>
/// A one-finger pan gesture recogniser. It begins as soon as the finger touches (no minimum travel unless
/// <see cref="MinimumTravel"/> is raised), reports each move with the movement since the previous notification,
/// and ends on release. Listeners are called in the order they were added, on the main thread, during the
/// input phase of the frame. Positions and movements are screen pixels, origin bottom-left, Y up.
/// </summary>
public sealed class PanGesture
{
    private readonly List<Action<PanGesture>> _listeners = new();
    private Action<PanGesture>[] _snapshot = [];
    private bool _snapshotStale;
    private bool _tracking;
    private Vector2 _lastNotified;

    /// <summary>Pixels the finger must travel before the pan begins; 0 begins it on touch.</summary>
    public float MinimumTravel { get; set; }

    public GestureState State { get; private set; }

    /// <summary>The finger's position in screen pixels.</summary>
    public Vector2 FocusPosition { get; private set; }

    /// <summary>Where the pan began, in screen pixels.</summary>
    public Vector2 StartPosition { get; private set; }

    /// <summary>Movement since the previous notification, in screen pixels.</summary>
    public Vector2 DeltaTranslation { get; private set; }

    /// <summary>Movement since the pan began, in screen pixels.</summary>
    public Vector2 DistanceFromStart => FocusPosition - StartPosition;

    /// <summary>The screen's size in pixels when the pan was last updated (the game divides by its height scale).</summary>
    public Vector2 ScreenSize { get; internal set; }

    public int TouchId { get; private set; }

    /// <summary>Adds a listener, called on every state change and move after those added before it.</summary>
    public void AddListener(Action<PanGesture> listener)
    {
        _listeners.Add(listener);
        _snapshotStale = true;
    }

    public bool RemoveListener(Action<PanGesture> listener)
    {
        bool removed = _listeners.Remove(listener);
        _snapshotStale |= removed;
        return removed;
    }

    /// <summary>Drops the pan in progress without notifying anyone (the gesture was removed).</summary>
    public void Reset()
    {
        _tracking = false;
        State = GestureState.Possible;
        DeltaTranslation = Vector2.Zero;
    }

    internal void TouchDown(Vector2 position, int touchId)
    {
        if (_tracking) return;
        _tracking = true;
        TouchId = touchId;
        StartPosition = position;
        FocusPosition = position;
        _lastNotified = position;
        DeltaTranslation = Vector2.Zero;
        State = GestureState.Possible;
        if (MinimumTravel <= 0f) Notify(GestureState.Began);
    }

    internal void TouchMove(Vector2 position, int touchId)
    {
        if (!_tracking || touchId != TouchId) return;
        FocusPosition = position;
        if (State == GestureState.Possible)
        {
            if (Vector2.Distance(position, StartPosition) < MinimumTravel) return;
            Notify(GestureState.Began);
        }
        DeltaTranslation = position - _lastNotified;
        if (DeltaTranslation == Vector2.Zero) return;
        _lastNotified = position;
        Notify(GestureState.Executing);
    }

    internal void TouchUp(Vector2 position, int touchId, bool cancelled)
    {
        if (!_tracking || touchId != TouchId) return;
        if (State != GestureState.Possible && position != _lastNotified && !cancelled) TouchMove(position, touchId);
        _tracking = false;
        FocusPosition = position;
        DeltaTranslation = Vector2.Zero;
        if (State == GestureState.Possible)
        {
            // Never travelled far enough to begin: nothing to tell.
            return;
        }
        Notify(cancelled ? GestureState.Cancelled : GestureState.Ended);
        State = GestureState.Possible;
    }

    private void Notify(GestureState state)
    {
        State = state;
        if (_snapshotStale)
        {
            _snapshot = _listeners.ToArray();
            _snapshotStale = false;
        }
        var listeners = _snapshot;
        for (int i = 0; i < listeners.Length; i++) listeners[i](this);
    }
}
