using System.Numerics;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The layouts of the toolkit's two screens: the settings panel (a card over a dimmed screen with the switch
/// group, the language button, data privacy, close and the version line) and the blocking no-network panel.
/// Both are screen canvases drawn above the game's screens.
/// </summary>
public static class ToolkitPanels
{
    public const int SETTINGS_SORT_ORDER = 100;
    public const int NO_INTERNET_SORT_ORDER = 200;

    private const float CardWidth = 1040f;
    private const float RowWidth = 840f;
    private const float RowHeight = 168f;

    private static readonly Color Dim = new(0.08f, 0.06f, 0.16f, 0.62f);

    /// <summary>Builds the settings panel under <paramref name="holder"/> (the SettingManager's object) and fills its fields.</summary>
    public static void BuildSettings(SceneObject holder, SettingManager panel)
    {
        UiKit.ScreenCanvas(holder, SETTINGS_SORT_ORDER);
        UiKit.Fill(UiKit.Stretched("Backdrop", holder.Transform), Dim);

        var card = UiKit.Rect("content", holder.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(CardWidth, 1480f));
        UiKit.Panel(card, UiKit.Cream);
        panel.content = card.SceneObject;

        var title = UiKit.Rect("Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(760f, 130f));
        UiKit.Label(title, "SETTINGS", 96f, UiKit.Ink);

        var close = UiKit.Rect("bClose", card.Transform, new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-40f, -40f), new Vector2(150f, 150f));
        var closeImage = UiKit.Panel(close, UiKit.Accent);
        panel.bClose = close.SceneObject.AddComponent<Button>();
        panel.bClose.TargetGraphic = closeImage;
        UiKit.Label(UiKit.Stretched("Cross", close.Transform), "×", 110f, Color.White, translated: false);

        var group = UiKit.Rect("panelBts", card.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(RowWidth, 800f));
        var list = group.SceneObject.AddComponent<ListLayout>();
        list.Direction = ListDirection.Vertical;
        list.StretchAcross = false;
        list.Spacing = 36f;
        panel.panelBts = group.SceneObject;

        panel.bSoundEffect = Switch(group.Transform, "bSoundEffect", "SOUND_EFFECTS");
        panel.bSoundMusic = Switch(group.Transform, "bSoundMusic", "MUSIC");
        panel.bVibration = Switch(group.Transform, "bVibration", "VIBRATION");

        var lang = UiKit.Rect("bLang", group.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(RowHeight, RowHeight));
        var flag = lang.SceneObject.AddComponent<Image>();
        flag.PreserveAspect = true;
        panel.bLang = lang.SceneObject.AddComponent<Button>();
        panel.bLang.TargetGraphic = flag;
        var langLabel = UiKit.Rect("Label", lang.Transform, new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(RowWidth - RowHeight - 40f, RowHeight));
        UiKit.Label(langLabel, "LANGUAGE", 64f, UiKit.Ink, TextAlignment.MiddleLeft);

        var privacy = UiKit.Rect("bDataPrivacy", card.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(RowWidth, RowHeight));
        panel.bDataPrivacy = UiKit.TextButton(privacy, "DATA_PRIVACY", UiKit.Accent, Color.White, 64f);

        var version = UiKit.Rect("bVersion", card.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(RowWidth, 90f));
        panel.tVersion = UiKit.Label(version, "", 44f, new Color(0.36f, 0.34f, 0.45f, 1f), translated: false);
        panel.tVersion.BlocksPointer = true;
        panel.bVersion = version.SceneObject.AddComponent<Button>();
        panel.bVersion.TargetGraphic = panel.tVersion;
        panel.bVersion.PressedScale = 1f;
    }

    /// <summary>Builds the blocking panel under <paramref name="holder"/> and returns its object (the manager's canvas).</summary>
    public static SceneObject BuildNoInternet(SceneObject holder)
    {
        var root = new SceneObject("NoInternetCanvas", holder.Transform);
        root.SetActive(false);
        UiKit.ScreenCanvas(root, NO_INTERNET_SORT_ORDER);
        // The backdrop catches every touch, so nothing under it can be pressed while the panel is up.
        UiKit.Fill(UiKit.Stretched("Backdrop", root.Transform), new Color(0.08f, 0.06f, 0.16f, 0.86f));

        var card = UiKit.Rect("Card", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth, 760f));
        UiKit.Panel(card, UiKit.Cream);
        var badge = UiKit.Rect("Badge", card.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220f, 220f));
        UiKit.Panel(badge, UiKit.Accent);
        UiKit.Label(UiKit.Stretched("Mark", badge.Transform), "!", 150f, Color.White, translated: false);

        var title = UiKit.Rect("Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(900f, 150f));
        UiKit.Label(title, "NO_INTERNET_TITLE", 84f, UiKit.Ink);
        var message = UiKit.Rect("Message", card.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(880f, 320f));
        UiKit.Label(message, "NO_INTERNET_MESSAGE", 60f, UiKit.Ink);
        return root;
    }

    // A switch: a white rounded row with its name; the panel tints it grey while the player's switch is off.
    private static Button Switch(Transform parent, string name, string key)
    {
        var row = UiKit.Rect(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(RowWidth, RowHeight));
        var button = UiKit.TextButton(row, key, SettingManager.COLOR_ON, UiKit.Ink, 64f);
        return button;
    }
}
