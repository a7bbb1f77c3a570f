/*
 * Builds widgets in code as scene objects: nearly every builder goes through Element, which
 * creates the object and fixes its centre and size, and then adds the graphic and input
 * components. Card panels, buttons and toggles share one white rounded sprite, drawn once on first
 * use, and get their look from the image colour laid over it. Builders return the component a
 * caller needs next, so texts, click handling and toggle state are set up by the caller
 * afterwards. Positions count from the parent's centre, except in Element, where the caller picks
 * the anchor.
 */
using System.Numerics;
using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>Small builders for the toolkit's own screens (consent, rating, cross-promotion): a canvas, cards, texts, buttons, toggles.</summary>
internal static class ToolkitUI
{
    public static readonly Color Backdrop = new(0.08f, 0.07f, 0.14f, 0.72f);
    public static readonly Color Card = Color.FromHex("#FFF8EE");
    public static readonly Color Ink = Color.FromHex("#3D3D5C");
    public static readonly Color Accent = Color.FromHex("#FF8C42");
    public static readonly Color Quiet = Color.FromHex("#B8B4C8");

    /// <summary>
    /// Filled by the first read of Rounded and then reused, so a change to this sprite or its
    /// texture shows on every widget built from it.
    /// </summary>
    private static Sprite? _rounded;

    /// <summary>A screen canvas drawn above the game's, under <paramref name="parent"/>.</summary>
    public static SceneObject Canvas(string name, Transform parent, int sortOrder)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UIRect>();
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    /// <summary>A full-screen dim layer that takes every touch under the card.</summary>
    public static UIRect FullScreen(string name, Transform parent, Color colour)
    {
        var r = new SceneObject(name, parent).AddComponent<UIRect>();
        r.Stretch();
        var image = r.SceneObject.AddComponent<Image>();
        image.Color = colour;
        // A pressed scale of 1 keeps the dim layer at full size while it is touched; a smaller one
        // would uncover the screen's edges.
        r.SceneObject.AddComponent<Button>().PressedScale = 1f;
        return r;
    }

    /// <summary>
    /// Both anchors are the same point, so the size is absolute and does not follow the parent's;
    /// the position runs from that point to the element's centre.
    /// </summary>
    public static UIRect Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var r = new SceneObject(name, parent).AddComponent<UIRect>();
        r.SetAnchors(anchor, anchor);
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    public static UIRect CardPanel(string name, Transform parent, Vector2 size)
    {
        var r = Element(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var image = r.SceneObject.AddComponent<Image>();
        image.Sprite = Rounded;
        image.Type = ImageType.Sliced;
        image.Color = Card;
        return r;
    }

    public static Text Label(string name, Transform parent, Vector2 position, Vector2 size, string content, float fontSize, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var r = Element(name, parent, new Vector2(0.5f, 0.5f), position, size);
        var t = r.SceneObject.AddComponent<Text>();
        t.Content = content;
        t.Size = fontSize;
        t.Wrap = true;
        t.Alignment = alignment;
        t.Color = Ink;
        return t;
    }

    public static Button Button(string name, Transform parent, Vector2 position, Vector2 size, string label, Color colour)
    {
        var r = Element(name, parent, new Vector2(0.5f, 0.5f), position, size);
        var image = r.SceneObject.AddComponent<Image>();
        image.Sprite = Rounded;
        image.Type = ImageType.Sliced;
        image.Color = colour;
        var b = r.SceneObject.AddComponent<Button>();
        b.TargetGraphic = image;
        // The text box is inset by 20 units left and right and 10 above and below: a 400 by 120
        // button leaves 360 by 100. A button no larger than 40 by 20 leaves no room for text.
        var t = Label("Label", r.Transform, Vector2.Zero, size - new Vector2(40f, 20f), label, 64f);
        t.Color = Color.White;
        return b;
    }

    /// <summary>A labelled switch: a box with a check mark shown while on, and its text beside it.</summary>
    public static Toggle Toggle(string name, Transform parent, Vector2 position, string label)
    {
        var row = Element(name, parent, new Vector2(0.5f, 0.5f), position, new Vector2(900f, 130f));
        // Anchored to the row's left edge, the box spans 10 to 120; the label, centred at 450 + 90
        // = 540, spans 190 to 890 of the row's 900.
        var box = Element("Box", row.Transform, new Vector2(0f, 0.5f), new Vector2(65f, 0f), new Vector2(110f, 110f));
        var boxImage = box.SceneObject.AddComponent<Image>();
        boxImage.Sprite = Rounded;
        boxImage.Type = ImageType.Sliced;
        boxImage.Color = Quiet;
        var check = Element("Check", box.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 70f));
        var checkImage = check.SceneObject.AddComponent<Image>();
        checkImage.Sprite = Rounded;
        checkImage.Type = ImageType.Sliced;
        checkImage.Color = Accent;
        Label("Label", row.Transform, new Vector2(90f, 0f), new Vector2(700f, 120f), label, 56f, TextAlignment.MiddleLeft);
        // The toggle sits on the box, not the row, so moving or removing the whole switch means
        // going through the returned component's parent.
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.Checkmark = checkImage;
        return toggle;
    }

    /// <summary>A white rounded square with soft edges, sliced so its corners keep their curve at any size.</summary>
    public static Sprite Rounded => _rounded ??= MakeRounded(96, 36);

    /// <summary>
    /// The radius must not exceed half the size, or Math.Clamp throws because its minimum passes
    /// its maximum.
    /// </summary>
    private static Sprite MakeRounded(int size, int radius)
    {
        var tex = new Texture(size, size, "toolkit-rounded");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // The nearest point of the inner square, 36 to 60 for size 96 and radius 36.
                // Pixels beside a straight edge differ on one axis only, so d is at most 35.5 and
                // they stay opaque; corner pixel (0, 0) gets d of about 50.2 and alpha 0.
                float cx = Math.Clamp(px, radius, size - radius), cy = Math.Clamp(py, radius, size - radius);
                float d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, Mathf.Clamp01(radius - d + 0.5f)));
            }
        }
        tex.MarkChanged();
        // Borders equal to the radius keep each curve inside its corner slice, leaving the middle
        // 24 pixels to stretch.
        return new Sprite(tex, "toolkit-rounded") { Border = new Vector4(radius, radius, radius, radius) };
    }
}
