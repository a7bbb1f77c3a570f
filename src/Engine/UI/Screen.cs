namespace CouchMonsters.Engine;

/// <summary>The window's drawable size in pixels: the platform sets it every frame, tests set it by hand. Starts at the 1248 x 2688 reference.</summary>
public sealed class Screen
{
    public int Width { get; private set; } = (int)Canvas.ReferenceWidth;

    public int Height { get; private set; } = (int)Canvas.ReferenceHeight;

    /// <summary>Rises whenever the size changes.</summary>
    public int Version { get; private set; }

    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            Log.Warn($"Ignored a screen size of {width} x {height}; keeping {Width} x {Height}.");
            return;
        }
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Version++;
    }
}
