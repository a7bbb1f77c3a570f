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

    /// <summary>
    /// The current language's text for <paramref name="key"/>, for labels that code composes (a prefix and a number);
    /// the key itself before the toolkit is up.
    /// </summary>
    public static string Get([TextKey] string key)
        => BVBehaviour.bvManager is { } bv && bv.i18nManager is { } i18n && i18n.i18NResourcesManager != null ? i18n.GetString(key) : key;

    /// <summary>Translates the label of a button made by <see cref="UIBuilder.PillButton"/>.</summary>
    public static Button Translated(this Button button)
    {
        // The builder's pill buttons hold a label with a shadow; the toolkit's plain buttons a label of their own.
        if ((button.Transform.Find("Label/Face") ?? button.Transform.Find("Label"))?.SceneObject.GetComponent<Text>() is { } label) label.Translated();
        return button;
    }

    /// <summary>Translates the text beside a switch made by the toolkit's <c>ToolkitUI.Toggle</c>.</summary>
    public static Toggle Translated(this Toggle toggle)
    {
        if (toggle.Transform.Parent?.Find("Label")?.SceneObject.GetComponent<Text>() is { } label) label.Translated();
        return toggle;
    }
}
