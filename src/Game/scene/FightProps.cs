using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// What a fight spawns: the cookie held in the hand, the bursts of a hit, a stun, an eaten cookie and a caught
/// charge, and the special attack every species uses until it has one of its own (a golden charge gathering round
/// the monster for two seconds, a beam, and a blast at the opponent when the damage lands, 2.25 s after the launch).
/// </summary>
public static class FightProps
{
    public const string GENERIC_SPECIAL = "GenericSpecial";

    /// <summary>Seconds from the launch at which the generic special's beam leaves and its blast lands.</summary>
    public const float BEAM_TIME = 2f;
    public const float BLAST_TIME = 2.25f;

    private static readonly Color COOKIE_BROWN = Color.FromHex("#C98A4B");
    private static readonly Color CHIP = Color.FromHex("#4A2C17");
    private static readonly Color HIT_YELLOW = Color.FromHex("#FFE066");
    private static readonly Color STUN_YELLOW = Color.FromHex("#FFD43B");
    private static readonly Color CHARGE_GOLD = Color.FromHex("#FFC83D");
    private static readonly Color BLAST_WHITE = Color.FromHex("#FFF3BF");

    private static SceneObject? _cookie, _cookieEffect, _hitEffect, _stunEffect, _chargeEffect, _special;

    /// <summary>Adds the cookie to <paramref name="catalogue"/>'s templates and the fight's bursts to its effects.</summary>
    public static void Register(ResourcesManager catalogue)
    {
        catalogue.templates = [.. catalogue.templates, new Dictionary(PlayerFightState.COOKIE, Cookie())];
        catalogue.FX =
        [
            .. catalogue.FX,
            new Dictionary(PlayerFightState.COOKIE_EFFECT, CookieEffect()),
            new Dictionary(Monster.HIT_EFFECT, HitEffect()),
            new Dictionary(Monster.STUN_EFFECT, StunEffect()),
            new Dictionary(MenuUltimate.CHARGE_EFFECT, ChargeEffect()),
        ];
    }

    public static SceneObject Cookie()
    {
        if (_cookie != null) return _cookie;
        var root = SceneObject.CreateTemplate(PlayerFightState.COOKIE);
        var mesh = MeshBuilder.Build("Cookie", b =>
        {
            b.Cylinder(0.055f, 0.018f, 18, Matrix4x4.CreateRotationX(MathF.PI / 2f), COOKIE_BROWN);
            for (int i = 0; i < 5; i++)
            {
                float a = i * 1.3f;
                float r = 0.015f + 0.007f * i;
                b.Sphere(0.008f, 6, 4, Matrix4x4.CreateTranslation(MathF.Cos(a) * r, MathF.Sin(a) * r, -0.01f), CHIP);
            }
        });
        root.AddComponent<MeshFilter>().Mesh = mesh;
        root.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.White, "Cookie");
        return _cookie = root;
    }

    public static SceneObject CookieEffect() => _cookieEffect ??= Burst(PlayerFightState.COOKIE_EFFECT, COOKIE_BROWN, 22, 2f, 0.09f, 0.6f);

    public static SceneObject HitEffect() => _hitEffect ??= Burst(Monster.HIT_EFFECT, HIT_YELLOW, 16, 3.5f, 0.12f, 0.3f);

    public static SceneObject StunEffect() => _stunEffect ??= Burst(Monster.STUN_EFFECT, STUN_YELLOW, 12, 0.8f, 0.1f, 1.2f);

    public static SceneObject ChargeEffect() => _chargeEffect ??= Burst(MenuUltimate.CHARGE_EFFECT, CHARGE_GOLD, 10, 1.5f, 0.08f, 0.4f);

    /// <summary>The generic special: charge at 0 s round the monster, beam at 2 s, blast 5 ahead at 2.25 s with a strong camera shake.</summary>
    public static SceneObject GenericSpecial()
    {
        if (_special != null) return _special;
        var root = SceneObject.CreateTemplate(GENERIC_SPECIAL);
        var special = root.AddComponent<MonsterGenericSpecial>();

        var charge = Emitter(root.Transform, "Charge", new Vector3(0f, 0.7f, 0f), CHARGE_GOLD);
        charge.Looping = false;
        charge.Duration = BEAM_TIME;
        charge.EmissionRate = 90f;
        charge.Shape = EmitterShape.Sphere;
        charge.ShapeRadius = 1.1f;
        charge.StartSpeed = -1.4f;
        charge.StartSize = 0.12f;
        charge.Lifetime = 0.7f;

        var glow = Emitter(root.Transform, "Glow", new Vector3(0f, 0.7f, 0f), BLAST_WHITE);
        glow.Looping = false;
        glow.Duration = BEAM_TIME;
        glow.EmissionRate = 20f;
        glow.Shape = EmitterShape.Point;
        glow.StartSpeed = 0.1f;
        glow.StartSize = 0.45f;
        glow.Lifetime = 0.3f;

        var beam = Emitter(root.Transform, "Beam", new Vector3(0f, 0.6f, 0.4f), CHARGE_GOLD);
        beam.Looping = false;
        beam.Duration = BLAST_TIME - BEAM_TIME;
        beam.EmissionRate = 240f;
        beam.Shape = EmitterShape.Cone;
        beam.ConeAngle = 3f;
        beam.ShapeRadius = 0.12f;
        beam.StartSpeed = 19f;
        beam.StartSize = 0.22f;
        beam.Lifetime = 0.25f;

        var blast = Emitter(root.Transform, "Blast", new Vector3(0f, 0.6f, Monster.LONG_DISTANCE_ATTACK), BLAST_WHITE);
        blast.Looping = false;
        blast.Duration = 0.8f;
        blast.EmissionRate = 0f;
        blast.Bursts = [new ParticleBurst(0f, 60)];
        blast.Shape = EmitterShape.Sphere;
        blast.ShapeRadius = 0.3f;
        blast.StartSpeed = 4.5f;
        blast.StartSize = 0.3f;
        blast.Lifetime = 0.6f;

        special.effects =
        [
            new TimedEffect { effect = charge, timer = 0f },
            new TimedEffect { effect = glow, timer = 0f },
            new TimedEffect { effect = beam, timer = BEAM_TIME, shakeDuration = 0.2f, shakeStrength = 0.3f },
            new TimedEffect { effect = blast, timer = BLAST_TIME, shakeDuration = 0.35f, shakeStrength = 1f },
        ];
        return _special = root;
    }

    private static ParticleEmitter Emitter(Transform parent, string name, Vector3 at, Color color)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        var e = o.AddComponent<ParticleEmitter>();
        e.PlayOnAwake = false;
        e.StartColor = color;
        e.SimulationSpace = SimulationSpace.World;
        o.SetActive(false);
        return e;
    }

    private static SceneObject Burst(string name, Color color, int count, float speed, float size, float life)
    {
        var root = SceneObject.CreateTemplate(name);
        var burst = root.AddComponent<ParticleEmitter>();
        burst.Looping = false;
        burst.Duration = life + 0.1f;
        burst.EmissionRate = 0f;
        burst.Bursts = [new ParticleBurst(0f, count)];
        burst.Shape = EmitterShape.Sphere;
        burst.ShapeRadius = 0.1f;
        burst.StartSpeed = speed;
        burst.StartSize = size;
        burst.Lifetime = life;
        burst.StartColor = color;
        burst.SimulationSpace = SimulationSpace.World;
        return root;
    }
}
