/*
 * Creates the widgets of the three fight menus in code, one Build overload per menu, and stores
 * the parts that change at run time in fields of the menu passed in. The class keeps no state of
 * its own, so each call makes a fresh set of widgets under that menu. Panels and labels come back
 * from UIBuilder as their inner face, with a holder object around it. That is why fields meant for
 * showing and hiding take the parent's SceneObject, while text fields take the face itself. Click
 * handlers belong on the buttons after Build has run, because Quiet empties their listener lists.
 */
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The fight's screens: the fight menu (three big round buttons along the bottom: special, attack, cookie, with the
/// cooldown, level and cookie badges, and the shield and boost counters above them), the victory screen, and the
/// ultimate charge screen with its gauge and its flying charges.
/// </summary>
public static class FightLayout
{
    [ResourcePath(typeof(Sprite))] public const string ICON_ATTACK = "Sprites/Icons/ButtonFight";
    [ResourcePath(typeof(Sprite))] public const string ICON_SPECIAL = "Sprites/Icons/ButtonSpecial";
    [ResourcePath(typeof(Sprite))] public const string ICON_COOKIE = "Sprites/Icons/ButtonCookie";
    [ResourcePath(typeof(Sprite))] public const string ICON_SHIELD = "Sprites/Icons/Shield";
    [ResourcePath(typeof(Sprite))] public const string ICON_BOOST = "Sprites/Icons/Boost";
    [ResourcePath(typeof(Sprite))] public const string ICON_MONEY = "Sprites/Icons/Money";
    [ResourcePath(typeof(Sprite))] public const string ICON_ULTIMATE = "Sprites/Icons/Ultimate";

    /// <summary>
    /// These are translation keys, not display text: each goes into a label or button as its text,
    /// and the Translated call that follows turns it into wording. Text set without that call, such
    /// as "0" or "+1", shows as written.
    /// </summary>
    [TextKey] public const string LEVEL_NEEDED = "FIGHT_LEVEL_NEEDED";
    [TextKey] public const string VICTORY = "FIGHT_VICTORY";
    [TextKey] public const string VICTORY_LINE = "FIGHT_VICTORY_LINE";
    [TextKey] public const string NEXT = "FIGHT_NEXT";
    [TextKey] public const string DOUBLE = "FIGHT_DOUBLE";
    [TextKey] public const string REWARD = "FIGHT_REWARD";

    private const float BIG = 330f;
    private const float SMALL = 270f;
    private const float ROW_Y = 190f;

    /// <summary>
    /// Badges are children of their button, so they move and hide with it, while the shield and
    /// boost counters hang from the menu itself and stay when a button is hidden. Positions count
    /// from the bottom centre: the side buttons sit at x -400 and 400, and y 190 + 20 = 210.
    /// </summary>
    public static void Build(MenuFight menu)
    {
        var root = menu.Transform;

        menu.bAttack = Quiet(UIBuilder.RoundButton(root, "bAttack", Icon(ICON_ATTACK), BIG, UIColors.Red, UIAnchor.Bottom, new Vector2(0f, ROW_Y)));

        menu.bSpecial = Quiet(UIBuilder.RoundButton(root, "bSpecial", Icon(ICON_SPECIAL), SMALL, UIColors.Purple, UIAnchor.Bottom,
            new Vector2(-400f, ROW_Y + 20f)));
        var turn = UIBuilder.Panel(menu.bSpecial.Transform, "Turn", UIAnchor.TopRight, new Vector2(20f, 10f), new Vector2(110f, 110f), UIColors.Gold);
        // The holder, not the face, is kept here: switching off only the face would leave the rest
        // of the badge on screen.
        menu.turnCounter = turn.Transform.Parent!.SceneObject;
        menu.tTurn = UIBuilder.Label(turn.Transform, "tTurn", "0", 70f, UIColors.Ink, UIAnchor.Center, Vector2.Zero, new Vector2(100f, 90f), shadow: false);
        var banner = UIBuilder.Panel(menu.bSpecial.Transform, "LevelBanner", UIAnchor.Bottom, new Vector2(0f, -40f), new Vector2(300f, 84f), UIColors.Ink);
        UIBuilder.Label(banner.Transform, "tLevel", LEVEL_NEEDED, 46f, UIColors.Gold, UIAnchor.Center, Vector2.Zero, new Vector2(280f, 74f), shadow: false).Translated();
        menu.levelBanner = banner.Transform.Parent!.SceneObject;

        menu.bCookie = Quiet(UIBuilder.RoundButton(root, "bCookie", Icon(ICON_COOKIE), SMALL, UIColors.Gold, UIAnchor.Bottom,
            new Vector2(400f, ROW_Y + 20f)));
        var count = UIBuilder.Panel(menu.bCookie.Transform, "Count", UIAnchor.TopRight, new Vector2(20f, 10f), new Vector2(120f, 100f), UIColors.Cream);
        menu.tCookies = UIBuilder.Label(count.Transform, "tCookies", "0", 60f, UIColors.Ink, UIAnchor.Center, Vector2.Zero, new Vector2(110f, 90f), shadow: false);
        var reward = UIBuilder.Panel(menu.bCookie.Transform, "Reward", UIAnchor.TopLeft, new Vector2(-20f, 10f), new Vector2(110f, 100f), UIColors.Green);
        UIBuilder.Label(reward.Transform, "tAd", "+1", 56f, UIColors.White, UIAnchor.Center, Vector2.Zero, new Vector2(100f, 90f), shadow: false);
        menu.rewwardCookie = reward.Transform.Parent!.SceneObject;

        // Both counters follow the attack button's size: y is 190 + 330 * 0.5 + 130 = 485, so a
        // change to BIG or ROW_Y moves them along with the row.
        menu.shieldCounter = Counter(root, "Shields", ICON_SHIELD, new Vector2(-170f, ROW_Y + BIG * 0.5f + 130f), out menu.tShields);
        menu.boostCounter = Counter(root, "Boosts", ICON_BOOST, new Vector2(170f, ROW_Y + BIG * 0.5f + 130f), out menu.tBoosts);
    }

    /// <summary>
    /// The scrim is created first so that the panel and its contents come after it and draw on top.
    /// Rows anchored to the panel's centre have y pointing up: the victory line is centred at 222
    /// and is 150 high, so it ends at 147, and the money row (centre 50, height 130) starts at 115,
    /// leaving 32 between them.
    /// </summary>
    public static void Build(MenuFightEnd menu)
    {
        var root = menu.Transform;
        UIBuilder.Scrim(root);
        var panel = UIBuilder.Panel(root, "Panel", UIAnchor.Center, new Vector2(0f, 60f), new Vector2(1040f, 1000f));
        var banner = UIBuilder.Panel(panel.Transform, "Banner", UIAnchor.Top, new Vector2(0f, 90f), new Vector2(820f, 230f), UIColors.Gold);
        // Ink on the gold ribbon: white there was 1.5:1.
        UIBuilder.Label(banner.Transform, "tTitle", VICTORY, 120f, UIColors.Ink, UIAnchor.Center, Vector2.Zero, new Vector2(760f, 200f), shadow: false).Translated();
        // Two lines in some languages: clear of the coin below.
        UIBuilder.Label(panel.Transform, "tLine", VICTORY_LINE, 60f, UIColors.Ink, UIAnchor.Center, new Vector2(0f, 222f), new Vector2(900f, 150f),
            shadow: false).Translated();

        // The money won, counting up, above the double-reward button: the amount follows the coin.
        var money = UIBuilder.Rect(panel.Transform, "Money", UIAnchor.Center, new Vector2(0f, 50f), new Vector2(440f, 130f));
        // Coin and amount fill the 440 wide row exactly: 120 for the coin, a gap of 30, then 290
        // for the text starting at 150. The text is left-aligned, so as the number gains digits it
        // grows to the right and the coin stays put.
        UIBuilder.Icon(money.Transform, "Icon", Icon(ICON_MONEY), UIAnchor.Left, new Vector2(0f, 0f), new Vector2(120f, 120f));
        menu.tMoney = UIBuilder.Label(money.Transform, "tMoney", "0", 90f, UIColors.Ink, UIAnchor.Left, new Vector2(150f, 0f), new Vector2(290f, 120f),
            TextAlignment.MiddleLeft, shadow: false);
        // No parent step here: UIBuilder.Rect gives back the object itself, without a holder
        // around it.
        menu.moneyLine = money.SceneObject;
        menu.tReward = UIBuilder.Label(panel.Transform, "tReward", REWARD, 56f, UIColors.Gold, UIAnchor.Center, new Vector2(0f, -90f), new Vector2(800f, 90f)).Translated();
        // The reward line starts hidden through its holder, so showing it later means activating
        // the parent of tReward, not tReward itself.
        menu.tReward.Transform.Parent!.SceneObject.SetActive(false);

        menu.bDouble = UIBuilder.PillButton(panel.Transform, "bDouble", DOUBLE, null, new Vector2(620f, 170f), UIColors.Purple,
            UIAnchor.Bottom, new Vector2(0f, 310f), textSize: 72f).Translated();
        menu.bNext = UIBuilder.PillButton(panel.Transform, "bNext", NEXT, null, new Vector2(620f, 200f), UIColors.Green,
            UIAnchor.Bottom, new Vector2(0f, 70f), textSize: 96f).Translated();
        // The path relies on the names PillButton gives its children. The null-forgiving marks add
        // no check, so renaming either child makes this line throw while the screen is being
        // built.
        menu.tNext = menu.bNext.Transform.Find("Label/Face")!.SceneObject.GetComponent<Text>()!;
    }

    public static void Build(MenuUltimate menu)
    {
        var root = menu.Transform;
        var top = UIBuilder.Panel(root, "Gauge", UIAnchor.Top, new Vector2(0f, -330f), new Vector2(900f, 120f), UIColors.Ink);
        var fill = UIBuilder.Rect(top.Transform, "Fill", UIAnchor.Stretch, Vector2.Zero, new Vector2(16f, 16f));
        var image = fill.SceneObject.AddComponent<Image>();
        image.Sprite = UISprites.Pill;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.Color = Color.White;
        // The fill is only a picture; it must not take presses meant for the charges.
        image.BlocksPointer = false;
        var slider = top.SceneObject.AddComponent<Slider>();
        // The slider serves as a display: code sets its value between 0 and 1, and the player
        // cannot drag it.
        slider.Interactable = false;
        slider.FillRect = fill;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        menu.sJauge = slider;
        menu.iPerfect = UIBuilder.Icon(root, "iPerfect", Icon(ICON_ULTIMATE), UIAnchor.Top, new Vector2(0f, -520f), new Vector2(260f, 260f));
        // Only the component is switched off and its object stays active, so the icon appears by
        // setting Enabled, not by SetActive.
        menu.iPerfect.Enabled = false;
        menu.trash = UIBuilder.Rect(root, "Trash", UIAnchor.Stretch, Vector2.Zero, Vector2.Zero).Transform;
        menu.chargeTemplate = ChargeTemplate();
    }

    // A charge: a golden disc that catches the finger.
    private static SceneObject ChargeTemplate()
    {
        // The holder is made inactive before anything is put in it, so the template neither draws
        // nor runs. The charge's own active flag stays on, which lets a copy placed under an
        // active parent come alive without further setup.
        var holder = new SceneObject("ChargeTemplates");
        holder.SetActive(false);
        var charge = UIBuilder.RoundButton(holder.Transform, "Charge", Icon(ICON_ULTIMATE), 170f, UIColors.Gold, UIAnchor.Bottom, Vector2.Zero);
        // Must come before UltimateCharge is added, or a listener that component attaches as it is
        // added would be wiped too.
        charge.OnClick.RemoveAllListeners();
        charge.SceneObject.AddComponent<UltimateCharge>();
        return charge.SceneObject;
    }

    /// <summary>
    /// Returns the holder for showing and hiding, and hands out the text for the number. The text
    /// object is named after the counter, so "Shields" gives "tShields". The face lets presses
    /// through, since a counter is not a control.
    /// </summary>
    private static SceneObject Counter(Transform root, string name, string icon, Vector2 at, out Text count)
    {
        var face = UIBuilder.Panel(root, name, UIAnchor.Bottom, at, new Vector2(260f, 120f), UIColors.Cream);
        UIBuilder.Icon(face.Transform, "Icon", Icon(icon), UIAnchor.Left, new Vector2(14f, 0f), new Vector2(100f, 100f));
        count = UIBuilder.Label(face.Transform, "t" + name, "0", 64f, UIColors.Ink, UIAnchor.Right, new Vector2(-20f, 0f), new Vector2(130f, 100f),
            TextAlignment.MiddleRight, shadow: false);
        face.BlocksPointer = false;
        return face.Transform.Parent!.SceneObject;
    }

    // From the interface's atlas, so a button's face and icon draw in one call.
    private static Sprite? Icon([ResourcePath(typeof(Sprite))] string path) => UISprites.Icon(path);

    // The builder's buttons click on every press; the fight menu plays its cue only when an action is taken.
    private static Button Quiet(Button button)
    {
        // Removes every listener, not just the builder's click, so this has to run before any
        // handler of the menu's own is attached.
        button.OnClick.RemoveAllListeners();
        return button;
    }
}
