using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// Turns the left mouse button and mouse motion into pointer events with the Y axis pointing up, once
/// per frame before the engine's frame runs. Motion is reported while the button is held (a finger only
/// moves while it touches). Needs the window.
/// </summary>
public sealed class PointerAdapter
{
    private readonly List<IPointerSink> _sinks = [];
    private bool _down;
    private Vector2 _last;

    public bool IsDown => _down;

    /// <summary>The pointer's position in screen pixels, origin bottom left.</summary>
    public Vector2 Position => _last;

    public void AddSink(IPointerSink sink)
    {
        if (!_sinks.Contains(sink)) _sinks.Add(sink);
    }

    public void RemoveSink(IPointerSink sink) => _sinks.Remove(sink);

    public void Poll(double time)
    {
        var m = RL.GetMousePosition();
        var p = ToScreen(m, RL.GetScreenHeight(), RL.GetRenderHeight());
        bool down = RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        if (down && !_down) Send(new PointerEvent(PointerPhase.Down, 0, p, time));
        else if (down && p != _last) Send(new PointerEvent(PointerPhase.Move, 0, p, time));
        else if (!down && _down) Send(new PointerEvent(PointerPhase.Up, 0, p, time));
        _down = down;
        _last = p;
    }

    /// <summary>A raylib mouse position (window points from the top) as screen pixels from the bottom.</summary>
    public static Vector2 ToScreen(Vector2 mouse, int windowHeight, int renderHeight)
    {
        float scale = windowHeight > 0 ? (float)renderHeight / windowHeight : 1f;
        return new Vector2(mouse.X * scale, renderHeight - mouse.Y * scale);
    }

    private void Send(in PointerEvent e)
    {
        for (int i = 0; i < _sinks.Count; i++) _sinks[i].OnPointer(e);
    }
}
