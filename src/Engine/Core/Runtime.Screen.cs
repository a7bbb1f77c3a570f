namespace CouchMonsters.Engine;

public sealed partial class Runtime
{
    /// <summary>Width of the game's screen in pixels (the UI's <see cref="Screen"/>); the platform sets it from the window, headless runs start at the 1248 x 2688 reference.</summary>
    public int ScreenWidth
    {
        get => Screen.Width;
        set => Screen.SetSize(value, Screen.Height);
    }

    /// <summary>Height of the game's screen in pixels.</summary>
    public int ScreenHeight
    {
        get => Screen.Height;
        set => Screen.SetSize(Screen.Width, value);
    }
}
