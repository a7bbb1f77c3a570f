namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// Haptics on the desktop: the first connected gamepad's two motors, through raylib. Without a gamepad there is
/// nothing to rumble and the engine writes its debug line instead. (raylib's desktop build on GLFW has no rumble
/// of its own and only warns; builds on SDL drive the motors.)
/// </summary>
public sealed class RaylibRumble : IRumbleOutput
{
    private const int MaxGamepads = 4;

    public bool Rumble(float low, float high, float seconds)
    {
        for (int pad = 0; pad < MaxGamepads; pad++)
        {
            if (!Raylib_cs.Raylib.IsGamepadAvailable(pad)) continue;
            Raylib_cs.Raylib.SetGamepadVibration(pad, low, high, seconds);
            return true;
        }
        return false;
    }
}
