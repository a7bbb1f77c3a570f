using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>What happened to the pointer between two frames.</summary>
public enum PointerEventKind { Down, Move, Up, Cancel }

/// <summary>One queued change of the pointer: kind, position in screen pixels (origin bottom-left, Y up), touch id.</summary>
public readonly record struct PointerSample(PointerEventKind Kind, Vector2 Position, int TouchId);

/// <summary>
/// The one pointer of the game: the platform fills it from the mouse or the first touch, tests fill it by script.
/// Changes are queued (a press and a release inside one frame are both seen) and drained by the UI system at the
/// start of the next frame, in the input phase. The queue is a fixed ring: when it is full the oldest moves are
/// folded together, never the presses and releases.
/// </summary>
public sealed class PointerSource
{
    private const int Capacity = 64;
    private readonly PointerSample[] _queue = new PointerSample[Capacity];
    private int _head, _count;

    /// <summary>Last known position in screen pixels (origin bottom-left, Y up).</summary>
    public Vector2 Position { get; private set; }

    public bool IsDown { get; private set; }

    public int TouchId { get; private set; }

    public int PendingCount => _count;

    /// <summary>Hears every change reported to the pointer (an input recording); none by default.</summary>
    public IInputLogSink? Recorder { get; set; }

    /// <summary>The finger touched (or the button went down) at <paramref name="position"/>. Ignored while already down.</summary>
    public void Press(Vector2 position, int touchId = 0)
    {
        if (IsDown) return;
        Recorder?.PointerPress(position, touchId);
        IsDown = true;
        TouchId = touchId;
        Position = position;
        Enqueue(new PointerSample(PointerEventKind.Down, position, touchId));
    }

    /// <summary>The pointer is now at <paramref name="position"/>; nothing is queued when it did not move.</summary>
    public void MoveTo(Vector2 position)
    {
        if (position == Position) return;
        Recorder?.PointerMove(position);
        Position = position;
        if (!IsDown) return;
        if (_count > 0)
        {
            int last = (_head + _count - 1) % Capacity;
            if (_queue[last].Kind == PointerEventKind.Move)
            {
                // Two moves in a row within one frame: only the latest position matters.
                _queue[last] = new PointerSample(PointerEventKind.Move, position, TouchId);
                return;
            }
        }
        Enqueue(new PointerSample(PointerEventKind.Move, position, TouchId));
    }

    /// <summary>The finger lifted at its current position (or at <paramref name="position"/> when given).</summary>
    public void Release(Vector2? position = null)
    {
        if (!IsDown) return;
        Recorder?.PointerRelease(position);
        var sink = Recorder;
        Recorder = null;
        if (position is { } p) MoveTo(p);
        Recorder = sink;
        IsDown = false;
        Enqueue(new PointerSample(PointerEventKind.Up, Position, TouchId));
    }

    /// <summary>The system took the touch away (a call, the window lost focus): gestures end as cancelled.</summary>
    public void Cancel()
    {
        if (!IsDown) return;
        Recorder?.PointerCancel();
        IsDown = false;
        Enqueue(new PointerSample(PointerEventKind.Cancel, Position, TouchId));
    }

    /// <summary>The platform's per-frame call: mirrors a polled pointer state into queued changes.</summary>
    public void Poll(Vector2 position, bool down, int touchId = 0)
    {
        if (down && !IsDown) Press(position, touchId);
        else if (!down && IsDown) Release(position);
        else MoveTo(position);
    }

    internal bool TryDequeue(out PointerSample sample)
    {
        if (_count == 0)
        {
            sample = default;
            return false;
        }
        sample = _queue[_head];
        _head = (_head + 1) % Capacity;
        _count--;
        return true;
    }

    private void Enqueue(PointerSample sample)
    {
        if (_count == Capacity) DropOldestMove();
        if (_count == Capacity)
        {
            Log.Warn("Pointer queue is full of presses and releases; the oldest was dropped.");
            _head = (_head + 1) % Capacity;
            _count--;
        }
        _queue[(_head + _count) % Capacity] = sample;
        _count++;
    }

    private void DropOldestMove()
    {
        for (int i = 0; i < _count; i++)
        {
            int at = (_head + i) % Capacity;
            if (_queue[at].Kind != PointerEventKind.Move) continue;
            for (int j = i; j > 0; j--)
                _queue[(_head + j) % Capacity] = _queue[(_head + j - 1) % Capacity];
            _head = (_head + 1) % Capacity;
            _count--;
            return;
        }
    }
}
