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

    /// <summary>The training bar's width in reference pixels.</summary>
    public const float GAUGE_WIDTH = 900f;

    [TextKey] public const string CANDY = "PET_CANDY";
    [TextKey] public const string TRAIN = "PET_TRAIN";
    [TextKey] public const string EVOLVE = "PET_EVOLVE";
    [TextKey] public const string EVOLVE_LEVEL = "PET_EVOLVE_LEVEL";
    [TextKey] public const string GO_OUT = "PET_GO_OUT";
    [TextKey] public const string HEAL = "PET_HEAL";

    [ResourcePath(typeof(Sprite))] public const string HIDE_ICON = "Sprites/Icons/ButtonHide";
    [ResourcePath(typeof(Sprite))] public const string UNHIDE_ICON = "Sprites/Icons/Revive";
    [ResourcePath(typeof(Sprite))] public const string BACK_ICON = "Sprites/Icons/ButtonBack";

    public static void Build(MenuPet menu)
    {
        var root = menu.Transform;
        menu.bCandy = Quiet(UIBuilder.PillButton(root, "bCandy", CANDY, null, SMALL, UIColors.Pink, UIAnchor.Bottom, new Vector2(-400f, 330f), 64f).Translated());
        var badge = UIBuilder.Panel(menu.bCandy.Transform, "Count", UIAnchor.TopRight, new Vector2(10f, 40f), new Vector2(120f, 90f), UIColors.Gold);
        menu.tCandies = UIBuilder.Label(badge.Transform, "tCandies", "0", 56f, UIColors.Ink, UIAnchor.Center, Vector2.Zero,
            new Vector2(110f, 80f), shadow: false);

        menu.bTraining = Quiet(UIBuilder.PillButton(root, "bTraining", TRAIN, null, SMALL, UIColors.Blue, UIAnchor.Bottom, new Vector2(0f, 330f), 64f).Translated());
        // The energy: a gold pill inside a dark track along the button's foot (a Stretch size is an inset).
        var gauge = UIBuilder.Panel(menu.bTraining.Transform, "Energy", UIAnchor.Bottom, new Vector2(0f, 10f), new Vector2(260f, 40f), UIColors.Ink);
        menu.iTraining = UIBuilder.Icon(gauge.Transform, "iTraining", UISprites.Pill, UIAnchor.Stretch, Vector2.Zero, new Vector2(6f, 6f));
        menu.iTraining.PreserveAspect = false;
        menu.iTraining.Type = ImageType.Filled;
        menu.iTraining.FillMethod = FillMethod.Horizontal;
        menu.iTraining.Color = UIColors.Gold;

        menu.iHide = UISprites.Icon(HIDE_ICON);
        menu.iUnhide = UISprites.Icon(UNHIDE_ICON);
        // The hide button shows its two faces as icons: hide the monster, and show it again.
        menu.bHide = Quiet(UIBuilder.PillButton(root, "bHide", "", null, SMALL, UIColors.Teal, UIAnchor.Bottom, new Vector2(400f, 330f), 64f));
        menu.hideImage = UIBuilder.Icon(menu.bHide.Transform, "Icon", menu.iHide, UIAnchor.Center, Vector2.Zero, new Vector2(130f, 130f));

        menu.bEvolve = Quiet(UIBuilder.PillButton(root, "bEvolve", EVOLVE, null, SMALL, UIColors.Purple, UIAnchor.Bottom, new Vector2(-400f, 100f), 64f).Translated());
        var banner = UIBuilder.Panel(menu.bEvolve.Transform, "Banner", UIAnchor.Top, new Vector2(0f, 40f), new Vector2(220f, 70f), UIColors.Gold);
        UIBuilder.Label(banner.Transform, "tInstant", EVOLVE_LEVEL, 44f, UIColors.Ink, UIAnchor.Center, Vector2.Zero, new Vector2(200f, 60f), shadow: false)
            .Translated();
        menu.instantEvolveBanner = banner.Transform.Parent!.SceneObject;

        menu.bGoOut = Quiet(UIBuilder.PillButton(root, "bGoOut", GO_OUT, null, new Vector2(400f, 190f), UIColors.Green, UIAnchor.Bottom,
            new Vector2(0f, 90f), 80f).Translated());
        menu.bHealing = Quiet(UIBuilder.PillButton(root, "bHealing", HEAL, null, SMALL, UIColors.Red, UIAnchor.Bottom, new Vector2(400f, 100f), 64f).Translated());
        menu.bHealing.SceneObject.SetActive(false);

        menu.trainingJauge = TrainingGauge(root);
    }

    /// <summary>
    /// The training gauge above the buttons: a red bar with the green zone in its middle (two halves that grow
    /// from the centre), the arrow sweeping over it, the combo label over the bar and a close button.
    /// </summary>
    public static Training TrainingGauge(Transform parent)
    {
        var holder = UIBuilder.Rect(parent, "Training", UIAnchor.Bottom, new Vector2(0f, 560f), new Vector2(1080f, 420f));
        holder.SceneObject.SetActive(false);
        var panel = UIBuilder.Panel(holder.Transform, "Panel", UIAnchor.Stretch, Vector2.Zero, Vector2.Zero, UIColors.Cream);

        var bar = UIBuilder.Rect(panel.Transform, "Bar", UIAnchor.Center, new Vector2(0f, -50f), new Vector2(GAUGE_WIDTH, 110f));
        var back = bar.SceneObject.AddComponent<Image>();
        back.Sprite = UISprites.Pill;
        back.Type = ImageType.Sliced;
        back.Color = UIColors.Red;
        back.BlocksPointer = false;
        var jaugeL = Half(bar.Transform, "jaugeL", left: true);
        var jaugeR = Half(bar.Transform, "jaugeR", left: false);
        var middle = UIBuilder.Icon(bar.Transform, "Middle", UISprites.Pill, UIAnchor.Center, Vector2.Zero, new Vector2(10f, 110f));
        middle.PreserveAspect = false;
        middle.Color = new Color(1f, 1f, 1f, 0.7f);

        var arrow = UIBuilder.Rect(bar.Transform, "Arrow", UIAnchor.Bottom, new Vector2(0f, Training.ARROW_Y), new Vector2(36f, 230f));
        arrow.Pivot = new Vector2(0.5f, 1f);
        var stem = arrow.SceneObject.AddComponent<Image>();
        stem.Sprite = UISprites.Pill;
        stem.Type = ImageType.Sliced;
        stem.Color = UIColors.Ink;
        stem.BlocksPointer = false;

        var combos = UIBuilder.Label(panel.Transform, "Combos", "", 84f, UIColors.Blue, UIAnchor.Top, new Vector2(0f, -20f), new Vector2(700f, 110f));
        combos.Color = combos.Color.WithAlpha(0f);
        var close = UIBuilder.RoundButton(panel.Transform, "bBack", UISprites.Icon(BACK_ICON), 130f, UIColors.Blue, UIAnchor.TopRight,
            new Vector2(30f, 30f));

        var training = holder.SceneObject.AddComponent<Training>();
        training.arrow = arrow;
        training.jaugeL = jaugeL;
        training.jaugeR = jaugeR;
        training.rect = bar;
        training.combos = combos;
        training.bBack = close;
        return training;
    }

    // One half of the green zone: an image wider than the bar and centred on it whose inner half is clear, filled
    // from its inner end, so that a fill f shows green over (f - 0.5) x 2 / 0.76 of the half bar, as the hit test reads it.
    private static Image Half(Transform bar, string name, bool left)
    {
        var r = UIBuilder.Rect(bar, name, UIAnchor.Center, Vector2.Zero, new Vector2(GAUGE_WIDTH / 0.76f, 110f));
        var image = r.SceneObject.AddComponent<Image>();
        image.Sprite = left ? HalfSprite(true) : HalfSprite(false);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillOrigin = left ? FillOrigin.Right : FillOrigin.Left;
        image.Color = UIColors.Green;
        image.BlocksPointer = false;
        return image;
    }

    private static Sprite? _halfLeft, _halfRight;

    private static Sprite HalfSprite(bool left)
    {
        ref var cached = ref left ? ref _halfLeft : ref _halfRight;
        if (cached != null) return cached;
        const int w = 64, h = 8;
        var tex = new Texture(w, h, left ? "gauge left" : "gauge right") { Wrap = TextureWrap.Clamp };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool green = left ? x < w / 2 : x >= w / 2;
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, green ? 1f : 0f));
            }
        tex.MarkChanged();
        return cached = new Sprite(tex, left ? "gauge left" : "gauge right");
    }

    // The builder's buttons click on every press; the pet menu's handlers play their cue only when they act.
    private static Button Quiet(Button button)
    {
        button.OnClick.RemoveAllListeners();
        return button;
    }
}
