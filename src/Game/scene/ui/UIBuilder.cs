using System.Numerics;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// Builds the screens' elements so that a layout reads like a layout: every call makes one element under a
/// parent, placed by an anchor, an offset from it and a size in reference pixels (the 1248 x 2688 screen), and
/// returns it for the next call. Panels get their soft shadow, texts their drop shadow, buttons their face, icon,
/// press squash and click sound. Anchored this way, a layout holds at any window size.
/// </summary>
public static class UIBuilder
{
    public const string CLICK_SOUND = ButtonClickSound.CLICK_SOUND;

    /// <summary>The font of titles and buttons.</summary>
    public const string BOLD_FONT = "Comfortaa-Bold";
    public const float TEXT_SHADOW_OFFSET = 5f;

    /// <summary>A screen canvas (drawn over the 3D view, later sort orders on top).</summary>
    public static UIRect ScreenCanvas(string name, int sortOrder, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        var rect = o.AddComponent<UIRect>();
        var canvas = o.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return rect;
    }

    /// <summary>An empty element: a group to lay others out in.</summary>
    public static UIRect Rect(Transform parent, string name, UIAnchor anchor, Vector2 offset, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<UIRect>();
        Place(r, anchor, offset, size);
        return r;
    }

    /// <summary>Places <paramref name="r"/>: its pivot is the anchor's point, <paramref name="offset"/> moves it from there (for Stretch, the size is the inset on each side).</summary>
    public static void Place(UIRect r, UIAnchor anchor, Vector2 offset, Vector2 size)
    {
        if (anchor == UIAnchor.Stretch)
        {
            r.SetAnchors(Vector2.Zero, Vector2.One);
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.OffsetMin = size + offset;
            r.OffsetMax = -size + offset;
            return;
        }
        var point = AnchorPoint(anchor);
        r.SetAnchors(point, point);
        r.Pivot = point;
        r.AnchoredPosition = offset;
        r.SizeDelta = size;
    }

    /// <summary>A full-screen dark veil that catches every touch under a modal panel.</summary>
    public static Image Scrim(Transform parent, string name = "Scrim")
    {
        var r = Rect(parent, name, UIAnchor.Stretch, Vector2.Zero, Vector2.Zero);
        var image = r.SceneObject.AddComponent<Image>();
        image.Sprite = UISprites.White;
        image.Color = UIColors.Scrim;
        return image;
    }

    /// <summary>
    /// A rounded cream panel with a soft shadow under it. The returned image is the panel's face, a child of the
    /// element named <paramref name="name"/> (drawn after its shadow); put the panel's contents on the face.
    /// </summary>
    public static Image Panel(Transform parent, string name, UIAnchor anchor, Vector2 offset, Vector2 size, Color? color = null)
    {
        var r = Rect(parent, name, anchor, offset, size);
        Shadow(r.Transform, new Vector2(0f, -14f), 26f);
        var image = Face(r.Transform, UISprites.Panel, ImageType.Sliced, color ?? UIColors.Cream);
        return image;
    }

    /// <summary>A text label with a soft drop shadow (set <paramref name="shadow"/> false for dark text on a light panel).</summary>
    public static Text Label(Transform parent, string name, string content, float size, Color color,
        UIAnchor anchor, Vector2 offset, Vector2 box, TextAlignment alignment = TextAlignment.MiddleCenter, bool shadow = true)
    {
        var r = Rect(parent, name, anchor, offset, box);
        if (shadow)
        {
            // Drawn first, so the face covers it.
            var back = Rect(r.Transform, "Shadow", UIAnchor.Stretch, new Vector2(0f, -TEXT_SHADOW_OFFSET * size / 80f), Vector2.Zero);
            var shadowText = back.SceneObject.AddComponent<Text>();
            Style(shadowText, content, size, UIColors.TextShadow, alignment);
            shadowText.BlocksPointer = false;
        }
        var face = Rect(r.Transform, "Face", UIAnchor.Stretch, Vector2.Zero, Vector2.Zero);
        var text = face.SceneObject.AddComponent<Text>();
        Style(text, content, size, color, alignment);
        text.BlocksPointer = false;
        return text;
    }

    /// <summary>Keeps a label (and its shadow) on one line, shrinking down to <paramref name="minSize"/> to fit.</summary>
    public static void SingleLine(Text label, float minSize)
    {
        label.Wrap = false;
        label.MinSize = minSize;
        if (label.Transform.Parent?.Find("Shadow")?.SceneObject.GetComponent<Text>() is { } shadow)
        {
            shadow.Wrap = false;
            shadow.MinSize = minSize;
        }
    }

    /// <summary>Sets a label's text and its shadow's together.</summary>
    public static void SetLabel(Text label, string content)
    {
        label.Content = content;
        if (label.Transform.Parent?.Find("Shadow")?.SceneObject.GetComponent<Text>() is { } shadow) shadow.Content = content;
    }

    /// <summary>An image showing <paramref name="sprite"/> whole, kept in proportion.</summary>
    public static Image Icon(Transform parent, string name, Sprite? sprite, UIAnchor anchor, Vector2 offset, Vector2 size)
    {
        var r = Rect(parent, name, anchor, offset, size);
        var image = r.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.BlocksPointer = false;
        return image;
    }

    /// <summary>
    /// A big round button: a coloured disc with a light rim and a shadow, the icon in its middle. It squashes when
    /// pressed and clicks. <paramref name="diameter"/> is in reference pixels (140 at least for a finger).
    /// </summary>
    public static Button RoundButton(Transform parent, string name, Sprite? icon, float diameter, Color face,
        UIAnchor anchor, Vector2 offset)
    {
        var r = Rect(parent, name, anchor, offset, new Vector2(diameter, diameter));
        Shadow(r.Transform, new Vector2(0f, -diameter * 0.06f), diameter * 0.1f, UISprites.DiscShadow);
        var image = Face(r.Transform, UISprites.Disc, ImageType.Simple, face);
        var rim = Icon(r.Transform, "Rim", UISprites.Ring, UIAnchor.Stretch, Vector2.Zero, Vector2.Zero);
        rim.Color = new Color(1f, 1f, 1f, 0.55f);
        if (icon != null) Icon(r.Transform, "Icon", icon, UIAnchor.Center, Vector2.Zero, new Vector2(diameter * 0.62f, diameter * 0.62f));
        return MakeButton(r.SceneObject, image);
    }

    /// <summary>A wide pill-shaped button with a label (and an icon on its left when given).</summary>
    public static Button PillButton(Transform parent, string name, string label, Sprite? icon, Vector2 size, Color face,
        UIAnchor anchor, Vector2 offset, float textSize = 72f)
    {
        var r = Rect(parent, name, anchor, offset, size);
        Shadow(r.Transform, new Vector2(0f, -12f), 22f, UISprites.PillShadow);
        var image = Face(r.Transform, UISprites.Pill, ImageType.Sliced, face);
        float iconSize = size.Y * 0.7f;
        float textLeft = 0f;
        if (icon != null)
        {
            Icon(r.Transform, "Icon", icon, UIAnchor.Left, new Vector2(size.Y * 0.25f, 0f), new Vector2(iconSize, iconSize));
            textLeft = iconSize * 0.6f;
        }
        var text = Label(r.Transform, "Label", label, textSize, UIColors.White, UIAnchor.Center, new Vector2(textLeft, 0f),
            new Vector2(size.X - size.Y * 0.5f - textLeft * 2f, size.Y * 0.9f));
        // A button's word stays on one line in every language: it shrinks to fit the pill rather than break
        // (text with no spaces, such as Japanese, would otherwise break between any two characters).
        SingleLine(text, textSize * 0.4f);
        return MakeButton(r.SceneObject, image);
    }

    // The coloured surface of a panel or button, laid over its shadow; it catches the finger for its element.
    private static Image Face(Transform parent, Sprite sprite, ImageType type, Color color)
    {
        var r = Rect(parent, "Face", UIAnchor.Stretch, Vector2.Zero, Vector2.Zero);
        var image = r.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = type;
        image.Color = color;
        return image;
    }

    private static Button MakeButton(SceneObject o, Image face)
    {
        var button = o.AddComponent<Button>();
        button.TargetGraphic = face;
        button.PressedScale = 0.9f;
        o.AddComponent<ButtonClickSound>();
        return button;
    }

    internal static void Shadow(Transform parent, Vector2 offset, float spread, Sprite? sprite = null)
    {
        var r = Rect(parent, "Shadow", UIAnchor.Stretch, offset, new Vector2(-spread, -spread));
        var image = r.SceneObject.AddComponent<Image>();
        image.Sprite = sprite ?? UISprites.Shadow;
        // A disc's shadow scales whole (a circle); panels' and pills' keep their corners.
        image.Type = sprite == UISprites.DiscShadow ? ImageType.Simple : ImageType.Sliced;
        image.Color = UIColors.Shadow;
        image.BlocksPointer = false;
    }

    private static void Style(Text text, string content, float size, Color color, TextAlignment alignment)
    {
        text.Content = content;
        text.FontName = BOLD_FONT;
        text.Size = size;
        text.Color = color;
        text.Alignment = alignment;
        text.AutoSize = true;
        text.MaxSize = size;
        text.MinSize = size * 0.5f;
    }

    private static Vector2 AnchorPoint(UIAnchor anchor) => anchor switch
    {
        UIAnchor.TopLeft => new(0f, 1f),
        UIAnchor.Top => new(0.5f, 1f),
        UIAnchor.TopRight => new(1f, 1f),
        UIAnchor.Left => new(0f, 0.5f),
        UIAnchor.Right => new(1f, 0.5f),
        UIAnchor.BottomLeft => new(0f, 0f),
        UIAnchor.Bottom => new(0.5f, 0f),
        UIAnchor.BottomRight => new(1f, 0f),
        _ => new(0.5f, 0.5f),
    };
}
