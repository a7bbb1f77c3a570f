namespace CouchMonsters.Engine;

/// <summary>
/// A picture that a camera draws into instead of the screen (a monster portrait). The platform makes the
/// GPU side on first use. <see cref="Sprite"/> shows it in the UI.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, string name = "render texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        // The sprite keeps the picture's size; its own texture is a placeholder the platform never draws.
        Sprite = new Sprite(new Texture(1, 1, name + " (placeholder)"), 0, 0, width, height, name) { RenderSource = this };
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>A sprite whose picture is this texture's content.</summary>
    public Sprite Sprite { get; }

    /// <summary>How many times a camera has drawn into it (0 until the first render).</summary>
    public int RenderCount { get; internal set; }

    /// <summary>
    /// Whether the platform has been asked to show the picture (a UI image drawing its sprite), so that a picture
    /// nobody looks at need not be drawn at all.
    /// </summary>
    public bool WasShown { get; private set; }

    /// <summary>Called by the platform each time it shows the picture.</summary>
    public void MarkShown() => WasShown = true;

    /// <summary>Set by the platform: its handle to the GPU side, so it can be found again and released.</summary>
    public object? PlatformHandle { get; set; }
}
