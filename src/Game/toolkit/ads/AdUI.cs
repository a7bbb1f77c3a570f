using System.Numerics;
using CouchMonsters;
using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>Small builders for the ad views: placed rectangles, rounded panels and labels.</summary>
internal static class AdUI
{
    public const string BOLD_FONT = "Comfortaa-Bold";

    public static UIRect Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<UIRect>();
        r.SetAnchors(anchor, anchor);
        r.Pivot = pivot;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    public static Image Panel(UIRect rect, Color colour)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = HouseAdArt.Rounded;
        image.Type = ImageType.Sliced;
        image.Color = colour;
        return image;
    }

    /// <summary>The text key of the tag that marks an ad ("Ad" in English).</summary>
    [TextKey] public const string AD_TAG = "AD_TAG";

    /// <summary>The tag's text, in the player's language, shrunk to fit the tag.</summary>
    public static Text Tag(Transform parent, Vector2 size, float fontSize)
    {
        var text = Label(parent, "Text", Vector2.Zero, size, fontSize, Color.FromHex("#3B2A5C"), bold: true);
        text.Content = AD_TAG;
        text.AutoSize = true;
        text.MaxSize = fontSize;
        text.MinSize = fontSize * 0.5f;
        return text.Translated();
    }

    /// <summary>Makes <paramref name="label"/> show the text of <paramref name="key"/>, shrinking to fit its box; its key may change later.</summary>
    public static I18nElement Translate(Text label, [TextKey] string key)
    {
        label.Content = key;
        label.AutoSize = true;
        label.MaxSize = label.Size;
        label.MinSize = label.Size * 0.6f;
        label.Translated();
        return label.GetComponent<I18nElement>()!;
    }

    public static Text Label(Transform parent, string name, Vector2 position, Vector2 size, float fontSize, Color colour, bool bold = false)
    {
        var rect = Element(name, parent, new Vector2(0.5f, 0.5f), position, size, new Vector2(0.5f, 0.5f));
        var text = rect.SceneObject.AddComponent<Text>();
        if (bold) text.FontName = BOLD_FONT;
        text.Size = fontSize;
        text.Alignment = TextAlignment.MiddleCenter;
        text.Color = colour;
        text.BlocksPointer = false;
        return text;
    }
}
