using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>Makes labels translate themselves: the label's content, as built, is its text key.</summary>
public static class UITranslate
{
    /// <summary>Puts a translated-label behaviour on a label made by <see cref="UIBuilder.Label"/> and on its shadow.</summary>
    public static Text Translated(this Text label)
    {
        if (label.Transform.Parent?.Find("Shadow")?.SceneObject is { } shadow && shadow.GetComponent<Text>() != null)
            shadow.AddComponent<I18nElement>();
        label.SceneObject.AddComponent<I18nElement>();
        return label;
    }

    /// <summary>Translates the label of a button made by <see cref="UIBuilder.PillButton"/>.</summary>
    public static Button Translated(this Button button)
    {
        if (button.Transform.Find("Label/Face")?.SceneObject.GetComponent<Text>() is { } label) label.Translated();
        return button;
    }
}
