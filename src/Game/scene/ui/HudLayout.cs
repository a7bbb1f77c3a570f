using System.Numerics;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The HUD of play: back and go-home in the top-left corner, the adopt widget with its badge and the legendary
/// widget in the top-right corner, and the panels that open for what the player aims at, each a card with a line
/// and one big button, resting above the bottom edge. Also the game's go-home prompt and the monster portrait
/// button of the adoption and nursery lists.
/// </summary>
public static class HudLayout
{
    /// <summary>Where the aim panels' cards rest, from the bottom edge.</summary>
    public static readonly Vector2 CARD_POSITION = new(0f, 300f);

    private static readonly Vector2 CARD_SIZE = new(1000f, 400f);
    private static readonly Vector2 ACTION_SIZE = new(720f, 190f);

    public static void Build(MenuGame hud)
    {
        var root = hud.Transform;

        hud.bBack = UIBuilder.RoundButton(root, "bBack", GameIcons.Get("ButtonBack"), 170f, UIColors.Blue, UIAnchor.TopLeft, new Vector2(60f, -70f));
        hud.bBack.SceneObject.AddComponent<BackKey>();

        hud.buttonHome = hud.SceneObject.AddChildObject<MenuGoHome>("ButtonHome");
        UIBuilder.Place(hud.buttonHome.SceneObject.AddComponent<UIRect>(), UIAnchor.Stretch, Vector2.Zero, Vector2.Zero);
        hud.buttonHome.bHome = UIBuilder.RoundButton(hud.buttonHome.Transform, "bHome", GameIcons.Get("ButtonHome"), 170f, UIColors.Green,
            UIAnchor.TopLeft, new Vector2(60f, -280f));
        Quiet(hud.buttonHome.bHome);
        hud.buttonHome.Hide();

        // The adopt widget: the egg button with its badge; the widget (the button's parent) is what shows and hides.
        var adopt = UIBuilder.Rect(root, "AdoptWidget", UIAnchor.TopRight, new Vector2(-50f, -60f), new Vector2(200f, 200f));
        hud.bAdopt = UIBuilder.RoundButton(adopt.Transform, "bAdopt", GameIcons.Get("ButtonAdopt"), 200f, UIColors.Pink, UIAnchor.Center, Vector2.Zero);
        var pastille = UIBuilder.Icon(adopt.Transform, "pastilleAdopt", UISprites.Disc, UIAnchor.TopRight, new Vector2(18f, 18f), new Vector2(96f, 96f));
        pastille.Color = UIColors.Red;
        hud.tPastilleValue = UIBuilder.Label(pastille.Transform, "tPastilleValue", "1", 60f, UIColors.White, UIAnchor.Center, new Vector2(0f, 3f),
            new Vector2(80f, 80f));
        hud.pastilleAdopt = pastille.SceneObject;

        var legendary = UIBuilder.Rect(root, "LegendaryWidget", UIAnchor.TopRight, new Vector2(-65f, -510f), new Vector2(170f, 230f));
        hud.bAdoptLegendary = UIBuilder.RoundButton(legendary.Transform, "bAdoptLegendary", GameIcons.Get("Adoption"), 170f, UIColors.Purple,
            UIAnchor.Top, Vector2.Zero);
        var ring = UIBuilder.Icon(hud.bAdoptLegendary.Transform, "Crown", UISprites.Ring, UIAnchor.Stretch, Vector2.Zero, new Vector2(-6f, -6f));
        ring.Color = UIColors.Gold;
        // The word sits on a plate in the button's colour: gold straight on the room's walls lost its lower half.
        var plate = UIBuilder.Icon(legendary.Transform, "Plate", UISprites.Pill, UIAnchor.Bottom, Vector2.Zero, new Vector2(270f, 58f));
        plate.Type = ImageType.Sliced;
        plate.Color = UIColors.Purple;
        plate.BlocksPointer = false;
        UIBuilder.Label(plate.Transform, "tLegendary", "HUD_LEGENDARY", 38f, UIColors.Gold, UIAnchor.Center, Vector2.Zero, new Vector2(246f, 54f),
            shadow: false).Translated();

        hud.menuAgro = Panel<MenuAgro>(hud, "MenuAgro", "HUD_TRAINER_LINE", "HUD_FIGHT", "ButtonFight", UIColors.Red, out var agroCard, out var fight);
        hud.menuAgro.bFight = Quiet(fight);
        hud.menuAgro.card = agroCard;
        hud.menuBox = Panel<MenuBox>(hud, "MenuBox", "HUD_BOX_LINE", "HUD_BREAK", "Box", UIColors.Orange, out var boxCard, out var breakBox);
        hud.menuBox.bBreak = breakBox;
        hud.menuBox.card = boxCard;
        hud.menuArticle = Panel<MenuArticle>(hud, "MenuArticle", "HUD_ARTICLE_LINE", "HUD_BUY", "Money", UIColors.Green, out var articleCard, out var buy);
        hud.menuArticle.bBuy = buy;
        hud.menuArticle.card = articleCard;
        hud.menuNurse = Panel<MenuNurse>(hud, "MenuNurse", "HUD_NURSE_LINE", "HUD_NURSERY", "ButtonNursery", UIColors.Teal, out var nurseCard, out var nursery);
        hud.menuNurse.bBreak = nursery;
        hud.menuNurse.card = nurseCard;
        hud.menuArena = Panel<MenuArena>(hud, "MenuArena", "HUD_ARENA_LINE", "HUD_ENTER_ARENA", "ButtonFight", UIColors.Purple, out var arenaCard, out var go);
        hud.menuArena.bGo = go;
        hud.menuArena.card = arenaCard;
    }

    /// <summary>The go-home prompt of the map's way-home zone: a card with its line and the go-home button.</summary>
    public static void Build(MenuGoHome prompt)
    {
        var card = Card(prompt.Transform, "HUD_HOME_LINE");
        prompt.bHome = Quiet(UIBuilder.PillButton(card.Transform, "bHome", "HUD_GO_HOME", GameIcons.Get("ButtonHome"), ACTION_SIZE, UIColors.Green,
            UIAnchor.Bottom, new Vector2(0f, 50f), textSize: 80f).Translated());
        prompt.Hide();
    }

    /// <summary>
    /// A monster portrait button for the adoption and nursery lists: the portrait on a cream disc inside a ring
    /// that takes the monster's colour. The list that makes it wires its button.
    /// </summary>
    public static ButtonMonster MonsterButton(Transform parent, string name, float diameter = 230f)
    {
        var r = UIBuilder.Rect(parent, name, UIAnchor.TopLeft, Vector2.Zero, new Vector2(diameter, diameter));
        var face = r.SceneObject.AddComponent<Image>();
        face.Sprite = UISprites.Disc;
        face.Color = UIColors.Cream;
        var holder = r.SceneObject.AddComponent<ButtonMonster>();
        holder.outline = UIBuilder.Icon(r.Transform, "Outline", UISprites.Ring, UIAnchor.Stretch, Vector2.Zero, Vector2.Zero);
        holder.image = UIBuilder.Icon(r.Transform, "Portrait", null, UIAnchor.Center, Vector2.Zero, new Vector2(diameter * 0.78f, diameter * 0.78f));
        holder.button = r.SceneObject.AddComponent<Button>();
        holder.button.TargetGraphic = face;
        holder.button.PressedScale = 0.9f;
        return holder;
    }

    // One aim panel: a full-screen holder (hidden) with its card at the resting place and the card's button.
    private static T Panel<T>(MenuGame hud, string name, string line, string action, string icon, Color face, out UIRect card, out Button button)
        where T : AMenu, new()
    {
        var menu = hud.SceneObject.AddChildObject<T>(name);
        UIBuilder.Place(menu.SceneObject.AddComponent<UIRect>(), UIAnchor.Stretch, Vector2.Zero, Vector2.Zero);
        card = Card(menu.Transform, line);
        button = UIBuilder.PillButton(card.Transform, "b" + name, action, GameIcons.Get(icon), ACTION_SIZE, face, UIAnchor.Bottom,
            new Vector2(0f, 50f), textSize: 80f).Translated();
        menu.Hide();
        return menu;
    }

    // The card: a cream panel resting above the bottom edge with its line along the top.
    private static UIRect Card(Transform parent, string line)
    {
        var panel = UIBuilder.Panel(parent, "Card", UIAnchor.Bottom, CARD_POSITION, CARD_SIZE);
        UIBuilder.Label(panel.Transform, "tLine", line, 58f, UIColors.Ink, UIAnchor.Top, new Vector2(0f, -40f), new Vector2(900f, 110f),
            shadow: false).Translated();
        return panel.Transform.Parent!.SceneObject.GetComponent<UIRect>()!;
    }

    // A button whose handler plays its own cue: the builder's click is taken off.
    private static Button Quiet(Button button)
    {
        if (button.GetComponent<ButtonClickSound>() is { } click) EngineObject.DestroyImmediate(click);
        return button;
    }
}
