namespace CouchMonsters.Engine;

public sealed partial class Runtime
{
    /// <summary>Width of the game's screen in pixels; the platform sets it from the window (headless: the 1248 x 2688 reference).</summary>
    public int ScreenWidth { get; set; } = 1248;

    /// <summary>Height of the game's screen in pixels.</summary>
    public int ScreenHeight { get; set; } = 2688;
}
