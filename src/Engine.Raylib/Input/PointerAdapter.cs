using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// Feeds the left mouse button and the mouse position (the first touch where there is one) into the
/// engine's <see cref="PointerSource"/> once per frame, before the frame runs, with the pixel Y axis
/// turned to point up, in the pixels the game draws into whatever the window's size. Only the left button is
/// the finger: another button held with it changes nothing. A drag ends when the pointer leaves the window
/// (released where it left) and is cancelled when the window loses the focus, so no gesture stays under way
/// with no finger to end it. Needs the window.
/// </summary>
public static class PointerAdapter
{
    public static void Poll(PointerSource pointer)
    {
        int windowHeight = RL.GetScreenHeight(), renderHeight = RL.GetRenderHeight();
        if (!RL.IsWindowFocused())
        {
            pointer.Cancel();
            return;
        }
        bool touch = RL.GetTouchPointCount() > 0;
        var raw = touch ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        bool down = touch || RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        var position = ToScreen(raw, windowHeight, renderHeight);
        if (!touch && !RL.IsCursorOnScreen())
        {
            // Off the window: a drag ends where the pointer left, and no new touch starts out there.
            if (pointer.IsDown) pointer.Release();
            return;
        }
        // A press that began off the window (or before the focus came back) waits for the button's next press.
        if (down && !pointer.IsDown && !(touch || RL.IsMouseButtonPressed(Raylib_cs.MouseButton.Left))) return;
        pointer.Poll(position, down, touch ? 1 : 0);
    }

    /// <summary>A raylib pointer position (window points from the top) as screen pixels from the bottom.</summary>
    public static Vector2 ToScreen(Vector2 mouse, int windowHeight, int renderHeight)
    {
        float scale = windowHeight > 0 ? (float)renderHeight / windowHeight : 1f;
        return new Vector2(mouse.X * scale, renderHeight - mouse.Y * scale);
    }
}
