using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>The title screen: the game's name as a logo over the live map, the play button, the settings button.</summary>
public static class TitleLayout
{
    public static void Build(MenuHome menu)
    {
        var root = menu.Transform;

        var logo = UIBuilder.Rect(root, "Logo", UIAnchor.Top, new Vector2(0f, -230f), new Vector2(1060f, 620f));
        var plate = UIBuilder.Panel(logo.Transform, "Plate", UIAnchor.Center, new Vector2(0f, -40f), new Vector2(1000f, 430f), UIColors.Purple);
        var stripe = UIBuilder.Icon(plate.Transform, "Stripe", UISprites.Pill, UIAnchor.Top, new Vector2(0f, -14f), new Vector2(860f, 18f));
        stripe.Type = ImageType.Sliced; // stretched across the plate: drawn whole, the pill shrank to a dot above "Couch"
        stripe.Color = new Color(1f, 1f, 1f, 0.25f);
        UIBuilder.Label(logo.Transform, "Couch", "Couch", 150f, UIColors.Gold, UIAnchor.Top, new Vector2(0f, -156f), new Vector2(900f, 180f));
        UIBuilder.Label(logo.Transform, "Monsters", "Monsters", 190f, UIColors.White, UIAnchor.Top, new Vector2(0f, -330f), new Vector2(980f, 230f));
        UIMotion.Pulse(logo.Transform, 0.025f, 1.4f);

        menu.bPlay = UIBuilder.PillButton(root, "bPlay", "PLAY", null, new Vector2(760f, 240f), UIColors.Green,
            UIAnchor.Bottom, new Vector2(0f, 520f), textSize: 120f).Translated();
        UIMotion.Pulse(menu.bPlay.Transform, 0.04f, 0.7f);

        menu.bSetting = UIBuilder.RoundButton(root, "bSetting", GameIcons.Get("ButtonSettings"), 180f, UIColors.Blue, UIAnchor.TopRight, new Vector2(-60f, -70f));
    }
}
