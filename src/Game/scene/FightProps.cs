/*
 * Builds the fight's templates from code and enters them in the resource catalogue under the name
 * constants of the classes they serve. Each template is made on first request, kept in a static
 * field and handed out again afterwards, so a change made to one reaches everything that asks for
 * it later. The cookie is a mesh, while the four effects share Burst and differ only in colour and
 * numbers. Register has to run before a fight looks these names up.
 */
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// What a fight spawns: the cookie held in the hand, the bursts of a hit, a stun, an eaten cookie and a caught charge.
/// </summary>
public static class FightProps
{
    private static readonly Color COOKIE_BROWN = Color.FromHex("#C98A4B");
    private static readonly Color CHIP = Color.FromHex("#4A2C17");
    private static readonly Color HIT_YELLOW = Color.FromHex("#FFE066");
    private static readonly Color STUN_YELLOW = Color.FromHex("#FFD43B");
    private static readonly Color CHARGE_GOLD = Color.FromHex("#FFC83D");

    private static SceneObject? _cookie, _cookieEffect, _hitEffect, _stunEffect, _chargeEffect;

    /// <summary>Adds the cookie to <paramref name="catalogue"/>'s templates and the fight's bursts to its effects.</summary>
    public static void Register(ResourcesManager catalogue)
    {
        // The lists are rebuilt with the old entries first and the new ones appended. Nothing
        // checks for names already present, so call this once per catalogue.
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
            // The quarter turn about X points the flat faces along Z, which is why the chips are
            // laid out in X and Y with a small negative Z.
            b.Cylinder(0.055f, 0.018f, 18, Matrix4x4.CreateRotationX(MathF.PI / 2f), COOKIE_BROWN);
            for (int i = 0; i < 5; i++)
            {
                float a = i * 1.3f;
                // Each chip sits 1.3 radians further round and 0.007 further out. The last has r =
                // 0.015 + 0.028 = 0.043, so with its own 0.008 it reaches 0.051 and stays inside
                // the 0.055 rim.
                float r = 0.015f + 0.007f * i;
                b.Sphere(0.008f, 6, 4, Matrix4x4.CreateTranslation(MathF.Cos(a) * r, MathF.Sin(a) * r, -0.01f), CHIP);
            }
        });
        root.AddComponent<MeshFilter>().Mesh = mesh;
        root.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.White, "Cookie");
        return _cookie = root;
    }

    /// <summary>
    /// The last four numbers are count, speed, size and life. Speed times life gives the rough
    /// reach: 2 * 0.6 = 1.2 here, against 0.6 for the charge.
    /// </summary>
    public static SceneObject CookieEffect() => _cookieEffect ??= Burst(PlayerFightState.COOKIE_EFFECT, COOKIE_BROWN, 22, 2f, 0.09f, 0.6f);

    public static SceneObject HitEffect() => _hitEffect ??= Burst(Monster.HIT_EFFECT, HIT_YELLOW, 16, 3.5f, 0.12f, 0.3f);

    public static SceneObject StunEffect() => _stunEffect ??= Burst(Monster.STUN_EFFECT, STUN_YELLOW, 12, 0.8f, 0.1f, 1.2f);

    public static SceneObject ChargeEffect() => _chargeEffect ??= Burst(MenuUltimate.CHARGE_EFFECT, CHARGE_GOLD, 10, 1.5f, 0.08f, 0.4f);

    private static SceneObject Burst(string name, Color color, int count, float speed, float size, float life)
    {
        var root = SceneObject.CreateTemplate(name);
        var burst = root.AddComponent<ParticleEmitter>();
        burst.Looping = false;
        // Slightly longer than a particle's life, so those born at time 0 are gone before the
        // emitter ends: a hit lives 0.3 and runs 0.4.
        burst.Duration = life + 0.1f;
        // No steady stream: all particles come from the single burst at time 0.
        burst.EmissionRate = 0f;
        burst.Bursts = [new ParticleBurst(0f, count)];
        burst.Shape = EmitterShape.Sphere;
        burst.ShapeRadius = 0.1f;
        burst.StartSpeed = speed;
        burst.StartSize = size;
        burst.Lifetime = life;
        burst.StartColor = color;
        // Particles already in flight stay on their course if the emitter moves.
        burst.SimulationSpace = SimulationSpace.World;
        // Room for the one burst and no more: each copy holds its own particles.
        burst.MaxParticles = count;
        return root;
    }
}
