using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// Builds the stats bar that floats over a monster: a panel turned to the camera ("Stats": the level badge
/// with its ring of health ticks, the health bar and the XP bar), the floating damage number, the critical
/// and shield signs, and the knocked-out stars. The number and the signs are canvases of their own sized by
/// their node's scale, so the bar's scale tweens give them their size in metres.
/// </summary>
public static class StatsBarBuilder
{
    /// <summary>Metres per panel unit.</summary>
    public const float PANEL_UNITS = 0.0012f;

    public static readonly Color PANEL = Color.FromHex("#2B2F3A");
    public static readonly Color XP = Color.FromHex("#5AB8FF");
    public static readonly Color BADGE = Color.FromHex("#FFD23F");
    public static readonly Color TICK = Color.FromHex("#FFFFFF");

    /// <summary>The health bar's colour by fill: red when nearly empty, through yellow, green when full.</summary>
    public static ColorGradient HealthGradient() => new(
        (0f, Color.FromHex("#E8333A")), (0.5f, Color.FromHex("#FFC83D")), (1f, Color.FromHex("#4CD964")));

    /// <summary>
    /// Adds a stats bar under <paramref name="parent"/>, <paramref name="height"/> metres above its origin; with
    /// <paramref name="knockStars"/> its knocked-out effect is a little shower of stars (a model whose animator
    /// shows its own stars needs none).
    /// </summary>
    public static MonsterStatsBar Build(Transform parent, float height, bool knockStars = true)
    {
        var root = new SceneObject("StatsBar", parent);
        root.SetActive(false);
        root.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var look = root.AddComponent<LookAtConstraint>();
        look.FaceAway = true;
        var bar = root.AddComponent<MonsterStatsBar>();
        bar.lookAtConstraint = look;
        bar.gradient = HealthGradient();

        // The panel.
        var stats = new SceneObject("Stats", root.Transform);
        stats.AddComponent<UIRect>().SizeDelta = new Vector2(640f, 200f);
        var canvas = stats.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.World;
        canvas.UnitsPerPixel = PANEL_UNITS;
        bar.stats = stats;

        var back = Element("Back", stats.Transform, new Vector2(60f, 0f), new Vector2(520f, 100f));
        Picture(back, UISprites.Panel, PANEL, ImageType.Sliced);
        var health = Element("Health", stats.Transform, new Vector2(70f, 12f), new Vector2(460f, 44f));
        bar.healthBar = Picture(health, UISprites.White, bar.gradient.Evaluate(1f), ImageType.Filled);
        bar.healthBar.FillMethod = FillMethod.Horizontal;
        var xp = Element("Xp", stats.Transform, new Vector2(70f, -28f), new Vector2(460f, 14f));
        bar.xpBar = Picture(xp, UISprites.White, XP, ImageType.Filled);
        bar.xpBar.FillMethod = FillMethod.Horizontal;
        bar.xpBar.FillAmount = 0f;

        // The ring of ticks around the badge, then the badge itself over it.
        var badgeCentre = new Vector2(-225f, 0f);
        var steps = Element("Steps", stats.Transform, badgeCentre, Vector2.Zero);
        bar.stepsBarParent = steps.Transform;
        bar.stepsRadius = 82f;
        bar.stepsBarTemplate = TickTemplate();

        var badge = Element("Badge", stats.Transform, badgeCentre, new Vector2(46f, 46f));
        badge.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        Picture(badge, UISprites.Disc, BADGE, ImageType.Simple);
        bar.iMonsterLevel = badge.Transform;
        var label = Element("Level", badge.Transform, Vector2.Zero, new Vector2(40f, 20f));
        bar.monsterLevel = Label(label, 11f, PANEL);
        // "Lv.12" (or "等级.12") must fit the badge whatever the level: the label shrinks to its width.
        bar.monsterLevel.Wrap = false;
        bar.monsterLevel.MinSize = 4f;
        bar.monsterLevel.MaxSize = 11f;
        bar.monsterLevel.AutoSize = true;

        // The floating number and the signs: each a canvas of its own at scale 0 until a hit shows it.
        bar.tDamages = Label(Sign("Damages", stats.Transform, new Vector3(0f, 0.15f, 0f), new Vector2(220f, 110f)), 100f, MonsterStatsBar.DAMAGE_COLOR);
        bar.tDamages.Transform.LocalScale = Vector3.Zero;
        bar.iCrits = Picture(Sign("Crits", stats.Transform, new Vector3(0.5f, 0.35f, 0f), new Vector2(100f, 100f)), StatsBarSprites.Burst, Color.White, ImageType.Simple);
        bar.iCrits.Transform.LocalScale = Vector3.Zero;
        bar.iShield = Picture(Sign("Shield", stats.Transform, new Vector3(-0.5f, 0.3f, 0f), new Vector2(100f, 110f)), StatsBarSprites.ShieldShape, Color.White, ImageType.Simple);
        bar.iShield.Transform.LocalScale = Vector3.Zero;

        if (knockStars) bar.fxKnock = KnockStars(root.Transform);
        root.SetActive(true);
        return bar;
    }

    // Yellow stars circling over the head while knocked out.
    private static ParticleEmitter KnockStars(Transform parent)
    {
        var o = new SceneObject("KnockStars", parent);
        o.Transform.LocalPosition = new Vector3(0f, -0.2f, 0f);
        var e = o.AddComponent<ParticleEmitter>();
        e.PlayOnAwake = false;
        e.Looping = true;
        e.EmissionRate = 7f;
        e.Lifetime = 1.4f;
        e.StartSpeed = 0.25f;
        e.StartSize = 0.09f;
        e.StartColor = BADGE;
        e.Shape = EmitterShape.Sphere;
        e.ShapeRadius = 0.3f;
        e.MaxParticles = 16;
        return e;
    }

    private static SceneObject TickTemplate()
    {
        var tick = SceneObject.CreateTemplate("Tick");
        tick.AddComponent<UIRect>().SizeDelta = Vector2.Zero;
        var mark = new SceneObject("Mark", tick.Transform);
        mark.AddComponent<UIRect>().SizeDelta = new Vector2(11f, 11f);
        Picture(mark, UISprites.Disc, TICK, ImageType.Simple);
        return tick;
    }

    private static SceneObject Element(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<UIRect>();
        r.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return o;
    }

    // A canvas of its own whose node scale gives metres per unit (a scale of 0.002 makes 100 units 0.2 m).
    private static SceneObject Sign(string name, Transform parent, Vector3 localPosition, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.AddComponent<UIRect>().SizeDelta = size;
        var canvas = o.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.World;
        canvas.UnitsPerPixel = 1f;
        return o;
    }

    private static Image Picture(SceneObject o, Sprite? sprite, Color color, ImageType type)
    {
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = type;
        image.Color = color;
        return image;
    }

    private static Text Label(SceneObject o, float size, Color color)
    {
        var text = o.AddComponent<Text>();
        text.FontName = "Comfortaa-Bold";
        text.Size = size;
        text.Alignment = TextAlignment.MiddleCenter;
        text.Color = color;
        return text;
    }
}
