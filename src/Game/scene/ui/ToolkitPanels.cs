using System.Numerics;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The layouts of the toolkit's two screens: the settings panel (a card over a dimmed screen with the switch
/// group, the language button, data privacy, close and the version line) and the blocking no-network panel.
/// Both are screen canvases drawn above the game's screens; their labels translate themselves.
/// </summary>
public static class ToolkitPanels
{
    public const int SETTINGS_SORT_ORDER = 100;
    public const int NO_INTERNET_SORT_ORDER = 200;

    private const float CARD_WIDTH = 1040f;
    private const float ROW_WIDTH = 820f;
    private const float ROW_HEIGHT = 170f;

    /// <summary>Builds the settings panel under <paramref name="holder"/> (the SettingManager's object) and fills its fields.</summary>
    public static void BuildSettings(SceneObject holder, SettingManager panel)
    {
        holder.AddComponent<UIRect>();
        holder.AddComponent<Canvas>().SortOrder = SETTINGS_SORT_ORDER;
        var root = holder.Transform;
        UIBuilder.Scrim(root);

        var card = UIBuilder.Panel(root, "content", UIAnchor.Center, new Vector2(0f, 40f), new Vector2(CARD_WIDTH, 1500f));
        panel.content = card.Transform.Parent!.SceneObject;
        var face = card.Transform;
        UIBuilder.Label(face, "Title", "SETTINGS", 96f, UIColors.Ink, UIAnchor.Top, new Vector2(0f, -60f), new Vector2(720f, 150f), shadow: false).Translated();

        panel.bClose = UIBuilder.RoundButton(face, "bClose", null, 150f, UIColors.Red, UIAnchor.TopRight, new Vector2(30f, 30f));
        UIBuilder.Label(panel.bClose.Transform, "Cross", "×", 120f, UIColors.White, UIAnchor.Center, new Vector2(0f, 6f), new Vector2(150f, 150f));

        var group = UIBuilder.Rect(face, "panelBts", UIAnchor.Top, new Vector2(0f, -250f), new Vector2(ROW_WIDTH, 820f));
        var list = group.SceneObject.AddComponent<ListLayout>();
        list.Direction = ListDirection.Vertical;
        list.StretchAcross = false;
        list.Spacing = 34f;
        panel.panelBts = group.SceneObject;

        panel.bSoundEffect = Switch(group.Transform, "bSoundEffect", "SOUND_EFFECTS");
        panel.bSoundMusic = Switch(group.Transform, "bSoundMusic", "MUSIC");
        panel.bVibration = Switch(group.Transform, "bVibration", "VIBRATION");

        // The language button is the flag itself; its name sits beside it and presses with it.
        var lang = UIBuilder.Rect(group.Transform, "bLang", UIAnchor.TopLeft, Vector2.Zero, new Vector2(ROW_HEIGHT, ROW_HEIGHT));
        var flag = lang.SceneObject.AddComponent<Image>();
        flag.PreserveAspect = true;
        panel.bLang = lang.SceneObject.AddComponent<Button>();
        panel.bLang.TargetGraphic = flag;
        UIBuilder.Label(lang.Transform, "Label", "LANGUAGE", 64f, UIColors.Ink, UIAnchor.Left,
            new Vector2(ROW_HEIGHT + 36f, 0f), new Vector2(ROW_WIDTH - ROW_HEIGHT - 36f, ROW_HEIGHT), TextAlignment.MiddleLeft, shadow: false).Translated();

        panel.bDataPrivacy = UIBuilder.PillButton(face, "bDataPrivacy", "DATA_PRIVACY", null, new Vector2(ROW_WIDTH, ROW_HEIGHT), UIColors.Purple,
            UIAnchor.Bottom, new Vector2(0f, 170f), textSize: 64f).Translated();

        panel.tVersion = UIBuilder.Label(face, "bVersion", "", 42f, UIColors.InkSoft, UIAnchor.Bottom, new Vector2(0f, 50f), new Vector2(ROW_WIDTH, 90f), shadow: false);
        panel.tVersion.BlocksPointer = true;
        panel.bVersion = panel.tVersion.SceneObject.AddComponent<Button>();
        panel.bVersion.TargetGraphic = panel.tVersion;
        panel.bVersion.PressedScale = 1f;
    }

    /// <summary>Builds the blocking panel under <paramref name="holder"/>, inactive, and returns its object (the manager's canvas).</summary>
    public static SceneObject BuildNoInternet(SceneObject holder)
    {
        var canvas = UIBuilder.ScreenCanvas("NoInternetCanvas", NO_INTERNET_SORT_ORDER, holder.Transform).SceneObject;
        canvas.SetActive(false);
        var root = canvas.Transform;
        // The veil catches every touch, so nothing under it can be pressed while the panel is up.
        UIBuilder.Scrim(root).Color = new Color(0.08f, 0.06f, 0.16f, 0.85f);

        var card = UIBuilder.Panel(root, "Card", UIAnchor.Center, Vector2.Zero, new Vector2(CARD_WIDTH, 780f)).Transform;
        var badge = UIBuilder.Icon(card, "Badge", UISprites.Disc, UIAnchor.Top, new Vector2(0f, 115f), new Vector2(230f, 230f));
        badge.Color = UIColors.Orange;
        UIBuilder.Label(badge.Transform, "Mark", "!", 160f, UIColors.White, UIAnchor.Center, Vector2.Zero, new Vector2(230f, 230f));

        UIBuilder.Label(card, "Title", "NO_INTERNET_TITLE", 84f, UIColors.Ink, UIAnchor.Top, new Vector2(0f, -170f), new Vector2(900f, 150f), shadow: false).Translated();
        UIBuilder.Label(card, "Message", "NO_INTERNET_MESSAGE", 60f, UIColors.InkSoft, UIAnchor.Bottom, new Vector2(0f, 90f), new Vector2(880f, 330f), shadow: false).Translated();
        return canvas;
    }

    // A switch: a white pill with its name over a soft shadow, so that it stands out of the cream card; the panel
    // tints the pill grey while the player's switch is off.
    private static Button Switch(Transform parent, string name, string key)
    {
        var row = UIBuilder.Rect(parent, name, UIAnchor.TopLeft, Vector2.Zero, new Vector2(ROW_WIDTH, ROW_HEIGHT));
        UIBuilder.Shadow(row.Transform, new Vector2(0f, -8f), 16f, UISprites.PillShadow);
        var face = UIBuilder.Rect(row.Transform, "Face", UIAnchor.Stretch, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Image>();
        face.Sprite = UISprites.Pill;
        face.Type = ImageType.Sliced;
        face.Color = SettingManager.COLOR_ON;
        var button = row.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.PressedScale = 0.94f;
        UIBuilder.Label(row.Transform, "Label", key, 64f, UIColors.Ink, UIAnchor.Stretch, Vector2.Zero, new Vector2(50f, 10f), shadow: false).Translated();
        return button;
    }
}
