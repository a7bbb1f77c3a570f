using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// Feeds the left mouse button and the mouse position (the first touch where there is one) into the
/// engine's <see cref="PointerSource"/> once per frame, before the frame runs, with the pixel Y axis
/// turned to point up. Needs the window.
/// </summary>
public static class PointerAdapter
{
    public static void Poll(PointerSource pointer)
    {
        int windowHeight = RL.GetScreenHeight(), renderHeight = RL.GetRenderHeight();
        bool touch = RL.GetTouchPointCount() > 0;
        var raw = touch ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        bool down = touch || RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        pointer.Poll(ToScreen(raw, windowHeight, renderHeight), down, touch ? 1 : 0);
    }

    /// <summary>A raylib pointer position (window points from the top) as screen pixels from the bottom.</summary>
    public static Vector2 ToScreen(Vector2 mouse, int windowHeight, int renderHeight)
    {
        float scale = windowHeight > 0 ? (float)renderHeight / windowHeight : 1f;
        return new Vector2(mouse.X * scale, renderHeight - mouse.Y * scale);
    }
}
