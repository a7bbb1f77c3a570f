using System.Numerics;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// Small helpers for building screens in code: rectangles placed by anchor, pivot, position and size; rounded
/// panels and buttons from one sliced sprite; labels that translate themselves (their content is the text key).
/// </summary>
public static class UiKit
{
    public static readonly Color Ink = Color.FromHex("#33304D");
    public static readonly Color Accent = Color.FromHex("#6A46B8");
    public static readonly Color Cream = Color.FromHex("#FFF6EA");

    private static Sprite? _rounded;

    /// <summary>A white rounded square with soft edges, sliced so its corners keep their curve at any size.</summary>
    public static Sprite Rounded => _rounded ??= MakeRounded(96, 44);

    /// <summary>A screen canvas on <paramref name="holder"/>, drawn above canvases with a lower order.</summary>
    public static Canvas ScreenCanvas(SceneObject holder, int sortOrder)
    {
        holder.AddComponent<UIRect>();
        var canvas = holder.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public static UIRect Rect(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var r = new SceneObject(name, parent).AddComponent<UIRect>();
        r.SetAnchors(anchor, anchor);
        r.Pivot = pivot;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    public static UIRect Stretched(string name, Transform parent)
    {
        var r = new SceneObject(name, parent).AddComponent<UIRect>();
        r.Stretch();
        return r;
    }

    public static Image Panel(UIRect rect, Color colour, Sprite? sprite = null)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite ?? Rounded;
        image.Type = ImageType.Sliced;
        image.Color = colour;
        return image;
    }

    public static Image Fill(UIRect rect, Color colour)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = colour;
        return image;
    }

    /// <summary>A label; with <paramref name="translated"/> its content is a text key that it replaces by the translation when created.</summary>
    public static Text Label(UIRect rect, string content, float size, Color colour, TextAlignment alignment = TextAlignment.MiddleCenter, bool translated = true)
    {
        var text = rect.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.Size = size;
        text.AutoSize = true;
        text.MaxSize = size;
        text.MinSize = size * 0.5f;
        text.Color = colour;
        text.Alignment = alignment;
        text.BlocksPointer = false;
        if (translated) rect.SceneObject.AddComponent<I18nElement>();
        return text;
    }

    /// <summary>A rounded button of <paramref name="colour"/> with a centred translated label.</summary>
    public static Button TextButton(UIRect rect, string key, Color colour, Color textColour, float textSize)
    {
        var image = Panel(rect, colour);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = Stretched("Label", rect.Transform);
        label.OffsetMin = new Vector2(36f, 10f);
        label.OffsetMax = new Vector2(-36f, -10f);
        Label(label, key, textSize, textColour);
        return button;
    }

    private static Sprite MakeRounded(int size, int radius)
    {
        var tex = new Texture(size, size, "rounded");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float cx = Math.Clamp(px, radius, size - radius), cy = Math.Clamp(py, radius, size - radius);
                float d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, Mathf.Clamp01(radius - d + 0.5f)));
            }
        }
        tex.MarkChanged();
        return new Sprite(tex, "rounded") { Border = new Vector4(radius, radius, radius, radius) };
    }
}
