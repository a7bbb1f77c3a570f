/*
 * Builds the nursery screen and hands its live parts to MenuNursery: the count label, two grids,
 * the back button and a button template. The grids are left empty here, and the template is the
 * piece meant to fill them. BUTTON_SIZE ties the grid cells to the template, so both change
 * together.
 */
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The nursery screen: a panel with its title and the count, the team at home above ("tap to leave one with the
/// nurse"), the monsters in the nursery below, and the back button; and the monster button the lists are made of.
/// </summary>
public static class NurseryLayout
{
    public const float BUTTON_SIZE = 200f;

    public static void Build(MenuNursery menu)
    {
        var root = menu.Transform;
        UIBuilder.Scrim(root);
        var panel = UIBuilder.Panel(root, "Panel", UIAnchor.Center, new Vector2(0f, 80f), new Vector2(1120f, 1700f));
        var banner = UIBuilder.Panel(panel.Transform, "Banner", UIAnchor.Top, new Vector2(0f, 80f), new Vector2(760f, 190f), UIColors.Pink);
        UIBuilder.Label(banner.Transform, "tTitle", "NURSERY", 100f, UIColors.White, UIAnchor.Center, Vector2.Zero, new Vector2(700f, 170f)).Translated();

        var countBack = UIBuilder.Panel(panel.Transform, "Count", UIAnchor.Top, new Vector2(0f, -150f), new Vector2(300f, 120f), UIColors.Ink);
        // This label is not passed through Translated(), unlike the others here, because it holds
        // figures and not a text key.
        menu.countText = UIBuilder.Label(countBack.Transform, "countText", "0/3", 80f, MenuNursery.COUNT_FREE, UIAnchor.Center,
            Vector2.Zero, new Vector2(280f, 110f), shadow: false);

        UIBuilder.Label(panel.Transform, "tHome", "NURSERY_AT_HOME", 60f, UIColors.InkSoft, UIAnchor.Top, new Vector2(0f, -300f),
            new Vector2(1000f, 90f), shadow: false).Translated();
        // Inside the padding 980 by 520 remain: four buttons across take 932 and two rows take
        // 444, while a fifth column or third row would not fit. The grid ends at -950, just above
        // the next heading at -990.
        menu.contentPlace = List(panel.Transform, "contentPlace", new Vector2(0f, -390f), 560f);
        UIBuilder.Label(panel.Transform, "tNursery", "NURSERY_IN_GARDEN", 60f, UIColors.InkSoft, UIAnchor.Top, new Vector2(0f, -990f),
            new Vector2(1000f, 90f), shadow: false).Translated();
        // At 250 high, 210 remain inside the padding, room for one row of buttons.
        menu.contentTake = List(panel.Transform, "contentTake", new Vector2(0f, -1080f), 250f);

        menu.bBack = UIBuilder.RoundButton(panel.Transform, "bBack", GameIcons.Get("ButtonBack"), 170f, UIColors.Blue,
            UIAnchor.TopLeft, new Vector2(-40f, 60f));
        menu.buttonTemplate = ButtonTemplate();
    }

    // A grid of monster buttons, filled from the top left.
    private static Transform List(Transform parent, string name, Vector2 offset, float height)
    {
        var r = UIBuilder.Rect(parent, name, UIAnchor.Top, offset, new Vector2(1020f, height));
        var grid = r.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(BUTTON_SIZE, BUTTON_SIZE);
        grid.CellSpacing = new Vector2(44f, 44f);
        grid.Padding = Padding.All(20f);
        grid.CenterRows = true;
        return r.Transform;
    }

    private static SceneObject ButtonTemplate()
    {
        var template = SceneObject.CreateTemplate("NurseryMonster");
        var rect = template.AddComponent<UIRect>();
        rect.SizeDelta = new Vector2(BUTTON_SIZE, BUTTON_SIZE);
        var button = HudLayout.MonsterButton(template.Transform, "Button", BUTTON_SIZE);
        // MonsterButton anchors its button at the top left with a fixed size; stretching it makes
        // it follow the template's root, which is what a grid sizes. The ButtonMonster component
        // therefore sits on the child, not on the root.
        UIBuilder.Place(button.GetComponent<UIRect>()!, UIAnchor.Stretch, Vector2.Zero, Vector2.Zero);
        return template;
    }
}
