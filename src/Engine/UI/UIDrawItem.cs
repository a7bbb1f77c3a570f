using System.Numerics;

namespace CouchMonsters.Engine;

public enum UIDrawKind { Image, Text }

/// <summary>
/// One thing the platform draws for a canvas, in draw order (later items on top). Rectangles are screen pixels
/// (origin bottom-left, Y up) on a screen canvas and canvas units on a world canvas (see <see cref="Canvas.WorldMatrix"/>).
/// </summary>
public struct UIDrawItem
{
    public UIDrawKind Kind;
    /// <summary>The element's rectangle (after preserve-aspect for images).</summary>
    public Rect Rect;
    /// <summary>Colour times button tint times panel alpha.</summary>
    public Color Color;
    public Sprite? Sprite;
    public ImageType ImageType;
    public FillMethod FillMethod;
    public FillOrigin FillOrigin;
    public bool FillClockwise;
    /// <summary>Clamped to 0..1.</summary>
    public float FillAmount;
    /// <summary>Nine-slice borders in the rectangle's units: left, bottom, right, top.</summary>
    public Vector4 Border;
    /// <summary>When set, only the part inside <see cref="ClipRect"/> is drawn (a scrolling list's viewport).</summary>
    public bool Clipped;
    public Rect ClipRect;
    /// <summary>Texts: the range of <see cref="Canvas.TextLines"/> that holds this label's lines.</summary>
    public int FirstLine, LineCount;
    public Font? Font;
    /// <summary>The Image or Text this item shows.</summary>
    public Graphic Source;
}

/// <summary>
/// One line of a text label: the string, the left edge and the top of its box (same units as the item's rectangle),
/// its width and the font size (the pixel height from descender to ascender, as the platform rasterises it).
/// The baseline is <see cref="Top"/> minus size times the font's ascent.
/// </summary>
public struct UITextLine
{
    public string Text;
    public float X;
    public float Top;
    public float Width;
    public float Size;
    public Color Color;
}
