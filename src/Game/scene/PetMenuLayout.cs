using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The pet menu's buttons along the bottom of the screen: candy (with the candy count), training (with the energy
/// gauge) and hide on the upper row; evolve, go out and heal below. Each button plays its own cue from its handler,
/// so a press that does nothing is silent.
/// </summary>
public static class PetMenuLayout
{
    private static readonly Vector2 SMALL = new(360f, 170f);

    public static void Build(MenuPet menu)
    {
        var root = menu.Transform;
        menu.bCandy = Quiet(UIBuilder.PillButton(root, "bCandy", "Candy", null, SMALL, UIColors.Pink, UIAnchor.Bottom, new Vector2(-400f, 330f), 64f));
        var badge = UIBuilder.Panel(menu.bCandy.Transform, "Count", UIAnchor.TopRight, new Vector2(10f, 40f), new Vector2(120f, 90f), UIColors.Gold);
        menu.tCandies = UIBuilder.Label(badge.Transform, "tCandies", "0", 56f, UIColors.Ink, UIAnchor.Center, Vector2.Zero,
            new Vector2(110f, 80f), shadow: false);

        menu.bTraining = Quiet(UIBuilder.PillButton(root, "bTraining", "Train", null, SMALL, UIColors.Blue, UIAnchor.Bottom, new Vector2(0f, 330f), 64f));
        var gauge = UIBuilder.Panel(menu.bTraining.Transform, "Energy", UIAnchor.Bottom, new Vector2(0f, 12f), new Vector2(240f, 30f), UIColors.Ink);
        menu.iTraining = UIBuilder.Icon(gauge.Transform, "iTraining", UISprites.Pill, UIAnchor.Stretch, Vector2.Zero, new Vector2(-10f, -10f));
        menu.iTraining.PreserveAspect = false;
        menu.iTraining.Type = ImageType.Filled;
        menu.iTraining.FillMethod = FillMethod.Horizontal;
        menu.iTraining.Color = UIColors.Gold;

        menu.bHide = Quiet(UIBuilder.PillButton(root, "bHide", "Hide", null, SMALL, UIColors.Teal, UIAnchor.Bottom, new Vector2(400f, 330f), 64f));

        menu.bEvolve = Quiet(UIBuilder.PillButton(root, "bEvolve", "Evolve", null, SMALL, UIColors.Purple, UIAnchor.Bottom, new Vector2(-400f, 100f), 64f));
        var banner = UIBuilder.Panel(menu.bEvolve.Transform, "Banner", UIAnchor.Top, new Vector2(0f, 40f), new Vector2(220f, 70f), UIColors.Gold);
        UIBuilder.Label(banner.Transform, "tInstant", "Instant!", 44f, UIColors.Ink, UIAnchor.Center, Vector2.Zero, new Vector2(200f, 60f), shadow: false);
        menu.instantEvolveBanner = banner.Transform.Parent!.SceneObject;

        menu.bGoOut = Quiet(UIBuilder.PillButton(root, "bGoOut", "Go out!", null, new Vector2(400f, 190f), UIColors.Green, UIAnchor.Bottom,
            new Vector2(0f, 90f), 80f));
        menu.bHealing = Quiet(UIBuilder.PillButton(root, "bHealing", "Heal", null, SMALL, UIColors.Red, UIAnchor.Bottom, new Vector2(400f, 100f), 64f));
        menu.bHealing.SceneObject.SetActive(false);
    }

    // The builder's buttons click on every press; the pet menu's handlers play their cue only when they act.
    private static Button Quiet(Button button)
    {
        button.OnClick.RemoveAllListeners();
        return button;
    }
}
