using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CouchMonsters.Engine.Raylib;

/// <summary>Feeds the keys the game reads and the mouse wheel into the engine's <see cref="KeyInput"/> once per frame, before the frame runs.</summary>
public static class KeyAdapter
{
    private static readonly KeyboardKey[] Map =
    [
        KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right,
        KeyboardKey.W, KeyboardKey.A, KeyboardKey.S, KeyboardKey.D,
        KeyboardKey.Escape, KeyboardKey.Space, KeyboardKey.Enter,
    ];

    public static void Poll(KeyInput keys)
    {
        if (!RL.IsWindowFocused())
        {
            // Keys released while another window had the focus never reach us: nothing stays held.
            keys.ReleaseAll();
            return;
        }
        for (int i = 0; i < Map.Length; i++) keys.Set((Key)i, RL.IsKeyDown(Map[i]));
        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0f) keys.AddWheel(wheel);
    }
}
