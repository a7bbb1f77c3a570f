namespace CouchMonsters.Engine;

/// <summary>The screen size of the current runtime, in pixels.</summary>
public static class Screen
{
    public static int Width => Runtime.Current.ScreenWidth;

    public static int Height => Runtime.Current.ScreenHeight;
}
