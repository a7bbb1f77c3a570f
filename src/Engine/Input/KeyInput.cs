namespace CouchMonsters.Engine;

/// <summary>
/// The keyboard and the mouse wheel of the desktop, as the frame sees them. The platform (or a test) reports the
/// keys held and the wheel's movement before a frame runs; at the frame's input phase they become what
/// <see cref="IsDown"/>, <see cref="WasPressed"/> and <see cref="WheelDelta"/> answer for the whole frame, so every
/// behaviour of one frame reads the same state. Nothing is allocated per frame.
/// </summary>
public sealed class KeyInput : IFrameSystem
{
    private readonly bool[] _pending = new bool[(int)Key.Count];
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _pressed = new bool[(int)Key.Count];
    private float _pendingWheel;

    internal KeyInput(Runtime runtime) => runtime.AddSystem(FramePhase.Input, this);

    /// <summary>Hears every change reported to the keys and the wheel (an input recording); none by default.</summary>
    public IInputLogSink? Recorder { get; set; }

    /// <summary>Notches the wheel turned during the frame (positive away from the user).</summary>
    public float WheelDelta { get; private set; }

    /// <summary>Whether <paramref name="key"/> is held this frame.</summary>
    public bool IsDown(Key key) => (uint)key < (uint)Key.Count && _down[(int)key];

    /// <summary>Whether <paramref name="key"/> went down since the previous frame (once per press).</summary>
    public bool WasPressed(Key key) => (uint)key < (uint)Key.Count && _pressed[(int)key];

    /// <summary>Reports whether <paramref name="key"/> is held now; read by the next frame.</summary>
    public void Set(Key key, bool down)
    {
        if ((uint)key >= (uint)Key.Count || _pending[(int)key] == down) return;
        _pending[(int)key] = down;
        Recorder?.KeyChanged(key, down);
    }

    /// <summary>Adds wheel movement for the next frame.</summary>
    public void AddWheel(float notches)
    {
        _pendingWheel += notches;
        Recorder?.Wheel(notches);
    }

    /// <summary>Lets go of every key (the window lost focus: no key stays held).</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < _pending.Length; i++) Set((Key)i, false);
    }

    public void Run(Runtime runtime)
    {
        for (int i = 0; i < _down.Length; i++)
        {
            _pressed[i] = _pending[i] && !_down[i];
            _down[i] = _pending[i];
        }
        WheelDelta = _pendingWheel;
        _pendingWheel = 0f;
    }
}
