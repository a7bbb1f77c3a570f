/*
 * Builds the win and lose screens from one shared frame. Each Build overload asks Verdict for the
 * veil, panel, ribbon and texts, then hangs its single button on the returned panel and stores it
 * in the menu's field. The two differ only in text keys, colours and the field they fill.
 */
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>The win and lose screens: a veil over the scene, a panel with the verdict and one big button.</summary>
public static class EndScreenLayout
{
    public static void Build(MenuWin menu)
    {
        var panel = Verdict(menu.Transform, "VICTORY", "VICTORY_LINE", UIColors.Gold);
        menu.bNext = UIBuilder.PillButton(panel.Transform, "bNext", "NEXT", null, new Vector2(620f, 200f), UIColors.Green,
            UIAnchor.Bottom, new Vector2(0f, 70f), textSize: 96f).Translated();
    }

    public static void Build(MenuLose menu)
    {
        var panel = Verdict(menu.Transform, "DEFEAT", "DEFEAT_LINE", UIColors.Red);
        menu.bRetry = UIBuilder.PillButton(panel.Transform, "bRetry", "RETRY", null, new Vector2(620f, 200f), UIColors.Orange,
            UIAnchor.Bottom, new Vector2(0f, 70f), textSize: 96f).Translated();
    }

    private static Image Verdict(Transform root, string title, string line, Color ribbon)
    {
        UIBuilder.Scrim(root);
        var panel = UIBuilder.Panel(root, "Panel", UIAnchor.Center, new Vector2(0f, 60f), new Vector2(1040f, 820f));
        var banner = UIBuilder.Panel(panel.Transform, "Banner", UIAnchor.Top, new Vector2(0f, 90f), new Vector2(820f, 230f), ribbon);
        // White on a deep ribbon; ink on a light one (white on gold was 1.5:1).
        bool light = ribbon.R * 0.2126f + ribbon.G * 0.7152f + ribbon.B * 0.0722f > 0.6f;
        // The brightness above weighs green most: a ribbon of (1, 0.5, 0) gives about 0.57, so its
        // title is white with a shadow, while pure yellow gives about 0.93 and gets ink without
        // one.
        UIBuilder.Label(banner.Transform, "tTitle", title, 130f, light ? UIColors.Ink : UIColors.White, UIAnchor.Center, Vector2.Zero, new Vector2(760f, 200f),
            shadow: !light).Translated();
        UIBuilder.Label(panel.Transform, "tLine", line, 64f, UIColors.Ink, UIAnchor.Center, new Vector2(0f, 40f), new Vector2(900f, 200f),
            shadow: false).Translated();
        // Callers anchor their button to this panel, so it sits 70 above the panel's bottom edge,
        // not the screen's.
        return panel;
    }
}
