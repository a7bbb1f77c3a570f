/*
 * Assembles a species' special attack as a tree of particle emitters under one template root. For
 * turns the species' element into a Look, then either fills the fields of a named timeline
 * component or gathers timed rows for the generic one. The Build methods choose places, sizes and
 * times, while the effect helpers all go through Emitter, which sets defaults, runs the helper's
 * own setup and then works out the particle limit. Emitter leaves its object switched off, so a
 * Build method must pass what plays from the launch to Live, or leave it to the component to
 * start. Nothing is cached: each call of For builds a new tree.
 */
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>What a species' special is made of: the colours and the feel of its particles.</summary>
public enum SpecialElement { Fire, Water, Leaf, Rock, Lightning, Wind, Light, Frost, Shadow, Spore, Dream, Heart }

/// <summary>
/// Builds each species' special-attack effect template, set on its monster template's <see cref="Monster.specialTemplate"/>.
/// The effect is copied at the monster, facing its opponent (+Z), who stands <see cref="TARGET_DISTANCE"/> ahead.
/// Five species have a timeline of their own (<see cref="Monster4Special"/>, <see cref="Monster3Special"/>,
/// <see cref="Monster54Special"/>, <see cref="Monster30Special"/>, <see cref="Monster50Special"/>); every other one gets
/// a <see cref="MonsterGenericSpecial"/> whose rows follow its body (a rush, a thrown beam, a storm from the sky, an
/// eruption, a wave) in the colours and motion of its element, with more rows for the legendary species.
/// Every effect ends its blow at 2.25 s, when the fight applies the damage.
/// </summary>
public static class SpecialTemplates
{
    /// <summary>How far ahead the opponent stands when a special is launched (the fight's long attack distance).</summary>
    public const float TARGET_DISTANCE = 4.8f;

    /// <summary>
    /// Rows that must land with the blow start at BLOW minus their travel time: with the blow at
    /// 2.25 s, the beam starts at 1.9 s, the fall at 1.75 s and the wave at 1.5 s. The other start
    /// times in BuildGeneric are plain seconds and don't move when this constant does.
    /// </summary>
    private const float BLOW = MonsterSpecial.BLOW_TIME;

    /// <summary>The element of each species, in index order.</summary>
    public static readonly SpecialElement[] ELEMENTS =
    [
        SpecialElement.Rock, SpecialElement.Rock, SpecialElement.Fire, SpecialElement.Fire, SpecialElement.Water, // 0-4
        SpecialElement.Water, SpecialElement.Rock, SpecialElement.Rock, SpecialElement.Dream, SpecialElement.Dream, // 5-9
        SpecialElement.Leaf, SpecialElement.Leaf, SpecialElement.Wind, SpecialElement.Wind, SpecialElement.Fire, // 10-14
        SpecialElement.Fire, SpecialElement.Water, SpecialElement.Water, SpecialElement.Rock, SpecialElement.Lightning, // 15-19
        SpecialElement.Light, SpecialElement.Wind, SpecialElement.Frost, SpecialElement.Frost, SpecialElement.Lightning, // 20-24
        SpecialElement.Lightning, SpecialElement.Spore, SpecialElement.Spore, SpecialElement.Leaf, SpecialElement.Leaf, // 25-29
        SpecialElement.Dream, SpecialElement.Light, SpecialElement.Shadow, SpecialElement.Shadow, SpecialElement.Water, // 30-34
        SpecialElement.Water, SpecialElement.Heart, SpecialElement.Heart, SpecialElement.Frost, SpecialElement.Frost, // 35-39
        SpecialElement.Heart, SpecialElement.Heart, SpecialElement.Rock, SpecialElement.Rock, SpecialElement.Wind, // 40-44
        SpecialElement.Shadow, SpecialElement.Fire, SpecialElement.Fire, SpecialElement.Dream, SpecialElement.Wind, // 45-49
        SpecialElement.Water, SpecialElement.Water, SpecialElement.Rock, SpecialElement.Rock, SpecialElement.Light, // 50-54
        SpecialElement.Light, SpecialElement.Fire, SpecialElement.Lightning, SpecialElement.Light, // 55-58
    ];

    /// <summary>The element of species <paramref name="index"/>; light for an index outside the table.</summary>
    public static SpecialElement ElementOf(int index) => (uint)index < (uint)ELEMENTS.Length ? ELEMENTS[index] : SpecialElement.Light;

    /// <summary>The special-effect template of species <paramref name="index"/> with the given body.</summary>
    public static SceneObject For(int index, BodyShape body, bool legendary)
    {
        // An index outside the table still yields a working effect: it takes the light look here
        // and falls to the generic case below.
        var look = Look.Of(ElementOf(index));
        // The invariant culture keeps the name the same whatever the system's language: species 4
        // is "Special4" everywhere.
        var root = SceneObject.CreateTemplate("Special" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The body and the legendary flag only reach the generic build; the five species with
        // their own timeline ignore both.
        switch (index)
        {
            case 4: BuildOrb(root, look); break;
            case 3: BuildPillar<Monster3Special>(root, look); break;
            case 54: BuildPillar<Monster54Special>(root, look); break;
            case 30: BuildQuickPillar(root, look); break;
            case 50: BuildLeap(root, look); break;
            default: BuildGeneric(root, look, body, legendary); break;
        }
        return root;
    }

    // ---- The named timelines ----

    private static void BuildOrb(SceneObject root, Look look)
    {
        // The charge gathers at the body while the ball grows overhead, so the glow, shell and
        // core share one point at 1.9 m and the gathering stays at 0.7 m.
        var s = root.AddComponent<Monster4Special>();
        var t = root.Transform;
        var above = new Vector3(0f, 1.9f, 0.2f);
        s.charge = Gather(t, "charge", new Vector3(0f, 0.7f, 0f), look, 80f, 2f);
        s.dust = GroundDust(t, "dust", Vector3.Zero, look, 70f, 2.2f);
        s.glow = Glow(t, "glow", above, look, 8f, 2.2f);
        s.sphere = Shell(t, "sphere", above, look, 0.7f);
        s.orb = Core(t, "orb", above, look, 0.25f);
        s.aura = Aura(t, "aura", look);
        s.pillarBlast = Column(t, "pillarBlast", Vector3.Zero, look, 9f, 0.5f);
        s.explosion = Burst(t, "explosion", Target(0.6f), look, 220, 6f);
        // The thrown ball is a plain holder with two emitters under it, so that moving the one
        // object carries both. It starts where the charge orb sits, so the swap from one to the
        // other doesn't jump.
        var projectile = new SceneObject("genkidama", t);
        projectile.Transform.LocalPosition = above;
        // Emitter switches its object off, so both children are switched on here and held back
        // only by their inactive parent. Without this, switching the holder on would show nothing.
        Core(projectile.Transform, "ball", Vector3.Zero, look, 1.1f).SceneObject.SetActive(true);
        Glow(projectile.Transform, "halo", Vector3.Zero, look, 3f, 1f).SceneObject.SetActive(true);
        projectile.SetActive(false);
        s.genkidama = projectile;
        // A bare transform that marks the end of the ball's flight, at the same point as the
        // explosion. Keep the two together when moving either.
        var spot = new SceneObject("targetSpot", t).Transform;
        spot.LocalPosition = Target(0.6f);
        s.targetSpot = spot;
        // Live from the launch, the rest waits for its moment.
        Live(s.charge, s.dust, s.glow, s.sphere, s.orb);
    }

    /// <summary>
    /// One layout serves two species: T is Monster3Special or a class derived from it, which is
    /// what lets the fields below be filled for both. A field added to the base class for this
    /// layout has to be filled here for both.
    /// </summary>
    private static void BuildPillar<T>(SceneObject root, Look look) where T : Monster3Special, new()
    {
        var s = root.AddComponent<T>();
        var t = root.Transform;
        var chest = new Vector3(0f, 0.8f, 0.4f);
        s.charge = Gather(t, "charge", chest, look, 80f, 2f);
        s.dust = GroundDust(t, "dust", Vector3.Zero, look, 70f, 2.2f);
        s.glow = Glow(t, "glow", chest, look, 8f, 2.1f);
        s.sphere = Shell(t, "sphere", chest, look, 0.9f);
        s.orb = Core(t, "orb", chest, look, 0.25f);
        s.aura = Aura(t, "aura", look);
        // The column stands at the opponent, where BuildOrb has it rise from the monster's own
        // spot.
        s.pillarBlast = Column(t, "pillarBlast", Target(0f), look, 11f, 0.6f);
        // The aura and the blast stay off in the template; whatever isn't listed here has to be
        // switched on later by the timeline.
        Live(s.charge, s.dust, s.glow, s.sphere, s.orb);
    }

    private static void BuildQuickPillar(SceneObject root, Look look)
    {
        // The pillar layout without shell and core, so neither field is set here. Code in the
        // timeline that reads sphere or orb can't count on this build for them.
        var s = root.AddComponent<Monster30Special>();
        var t = root.Transform;
        var chest = new Vector3(0f, 0.9f, 0.3f);
        s.charge = Gather(t, "charge", chest, look, 80f, 2f);
        s.dust = GroundDust(t, "dust", Vector3.Zero, look, 70f, 2.2f);
        s.glow = Glow(t, "glow", chest, look, 8f, 2.2f);
        s.aura = Aura(t, "aura", look);
        s.pillarBlast = Column(t, "pillarBlast", Target(0f), look, 12f, 0.5f);
        Live(s.charge, s.dust, s.glow);
    }

    private static void BuildLeap(SceneObject root, Look look)
    {
        // Has no charge and no Live call: all three effects are handed over switched off, the
        // marked area included.
        var s = root.AddComponent<Monster50Special>();
        var t = root.Transform;
        // Raised 2 cm so that the ring doesn't lie in the same plane as the floor.
        s.floorArea = Ring(t, "floorArea", Target(0.02f), look, 1.4f, 1.6f);
        s.jump = Fountain(t, "jump", Vector3.Zero, look, 70, 4f, 0.5f);
        s.splash = Fountain(t, "splash", Target(0f), look, 280, 7.5f, 0.8f, hot: true);
    }

    // ---- The generic timelines, by body ----

    private static void BuildGeneric(SceneObject root, Look look, BodyShape body, bool legendary)
    {
        var s = root.AddComponent<MonsterGenericSpecial>();
        var t = root.Transform;
        // The shared opening of every body. Even the rows timed at 0 s are handed over switched
        // off, since this build doesn't call Live.
        var rows = new List<TimedEffect>
        {
            Row(Gather(t, "gather", new Vector3(0f, 0.7f, 0f), look, 60f, 1.9f), 0f, 0f, 0f, "ChargeAttack"),
            Row(GroundDust(t, "ground", Vector3.Zero, look, 35f, 2.1f), 0f, 0f, 0f),
            Row(Glow(t, "glow", new Vector3(0f, 0.7f, 0f), look, 3f, 1.5f), 0.6f, 0f, 0f),
        };
        // Each case marks the blow with exactly one row that carries the "BigAttack" sound and the
        // 0.35 s shake of strength 1. A new body shape needs such a row too, or its hit is silent
        // and still; until it has a case, it gets the blobs' eruption.
        switch (body)
        {
            case BodyShape.Quadruped:
                // A rush of the element along the ground, a shockwave where it hits.
                rows.Add(Row(Streak(t, "rush", new Vector3(0f, 0.2f, 0.4f), look, TARGET_DISTANCE / 0.6f, 0.6f), 1.65f, 0.15f, 0.2f));
                // The rush covers the 4.4 m from z = 0.4 to the opponent at 4.8 / 0.6 = 8 m/s, so
                // its first particles arrive 0.55 s after 1.65 s, at 2.2 s, just ahead of this
                // shockwave.
                rows.Add(Row(Ring(t, "shockwave", Target(0.05f), look, 0.3f, 0.5f, speed: 7f, burst: 90), BLOW, 0.35f, 1f, "BigAttack"));
                rows.Add(Row(Burst(t, "debris", Target(0.5f), look, 100, 4.5f), BLOW, 0f, 0f));
                break;
            case BodyShape.Biped:
                // The charge gathered in the hands and thrown as a beam.
                rows.Add(Row(Core(t, "hands", new Vector3(0f, 0.9f, 0.5f), look, 0.6f, 1f), 1f, 0f, 0f));
                // The hands' core emits from 1 s to 2 s, so it still shines when the beam leaves
                // at 1.9 s.
                rows.Add(Row(Beam(t, "beam", new Vector3(0f, 0.9f, 0.6f), look), BLOW - 0.35f, 0.1f, 0.15f));
                rows.Add(Row(Burst(t, "impact", Target(0.7f), look, 140, 5f), BLOW, 0.35f, 1f, "BigAttack"));
                break;
            case BodyShape.Bird:
                // A wind column that takes the element up, and its fall onto the opponent.
                rows.Add(Row(Column(t, "rise", Vector3.Zero, look, 6f, 1f), 1f, 0f, 0f));
                // The fall starts 5 m above the opponent half a second early, which at 10 m/s
                // brings its first particles down on the blow.
                rows.Add(Row(Fall(t, "fall", Target(5f), look), BLOW - 0.5f, 0f, 0f));
                rows.Add(Row(Ring(t, "impact", Target(0.05f), look, 0.3f, 0.4f, speed: 6f, burst: 80), BLOW, 0.35f, 1f, "BigAttack"));
                break;
            case BodyShape.Fish:
                // A wave rolling at the opponent and breaking over it.
                rows.Add(Row(Wave(t, "wave", new Vector3(0f, 0.2f, 0.5f), look), BLOW - 0.75f, 0.1f, 0.15f));
                rows.Add(Row(Fountain(t, "break", Target(0f), look, 120, 6f, 0.7f), BLOW, 0.35f, 1f, "BigAttack"));
                break;
            default:
                // Blobs: the ground bubbles under the opponent, then erupts.
                rows.Add(Row(Ring(t, "bubbling", Target(0.02f), look, 1.1f, 1f), 1.2f, 0f, 0f));
                rows.Add(Row(Geyser(t, "eruption", Target(0f), look), BLOW, 0.35f, 1f, "BigAttack"));
                break;
        }
        // Added after the switch, so the flash marks the hit whatever the body is. It carries no
        // shake of its own, as the body's row already has one.
        rows.Add(Row(Flash(t, "flash", Target(0.7f), look), BLOW, 0f, 0f));
        if (legendary)
            rows.Add(Row(Column(t, "pillar", Target(0f), look, 14f, 0.5f), BLOW, 0.5f, 1.3f));
        // The rows aren't sorted by time: a legendary's extra pillar, for one, comes after the
        // flash though both start on the blow.
        s.effects = rows.ToArray();
    }

    /// <summary>
    /// Leaves the shake at zero for effects that only add to the picture; a row with a shake gives
    /// both its length in seconds and its strength.
    /// </summary>
    private static TimedEffect Row(ParticleEmitter effect, float timer, float shakeDuration, float shakeStrength, [SoundName] string sound = "")
        => new() { effect = effect, timer = timer, shakeDuration = shakeDuration, shakeStrength = shakeStrength, sound = sound };

    /// <summary>
    /// A point in the root's own space, so it lies ahead of the monster however the copied effect
    /// is turned.
    /// </summary>
    private static Vector3 Target(float height) => new(0f, height, TARGET_DISTANCE);

    private static void Live(params ParticleEmitter[] effects)
    {
        for (int i = 0; i < effects.Length; i++) effects[i].SceneObject.SetActive(true);
    }

    // ---- The effects: each one a child object, off until its moment, running once ----

    private static ParticleEmitter Emitter(Transform parent, string name, Vector3 at, Look look, ParticleEmitterSetup setup, Quaternion? rotation = null)
    {
        // Without a rotation the emitter keeps facing +Z, towards the opponent; Streak and Wave
        // rely on that, while the upright effects pass Up.
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        if (rotation is { } r) o.Transform.LocalRotation = r;
        var e = o.AddComponent<ParticleEmitter>();
        // These are only defaults and must come before setup, which overrides some of them:
        // GroundDust its blend, Core its space, Gather its speed randomness. Set afterwards, they
        // would undo the helper's choices.
        e.Looping = false;
        e.SimulationSpace = SimulationSpace.World;
        e.Blend = look.Blend;
        e.ColorOverLifetime = look.Fade;
        e.SizeRandomness = look.SizeRandomness;
        e.SpeedRandomness = 0.35f;
        setup(e);
        // Read only after setup, since the limit depends on the final rate, lifetime and bursts.
        // The rate times the lifetime is the number alive at once, with 40 % to spare: a Column
        // gives 420 x 0.6 x 1.4 = 352, plus STRIKE_BURST and 8. The clamp keeps small effects at
        // 16 or more and caps heavy ones at 1000.
        int bursts = 0;
        for (int b = 0; b < e.Bursts.Length; b++) bursts += e.Bursts[b].Count;
        e.MaxParticles = Math.Clamp((int)(e.EmissionRate * e.Lifetime * 1.4f) + bursts + MonsterSpecial.STRIKE_BURST + 8, 16, 1000);
        o.SetActive(false);
        return e;
    }

    /// <summary>
    /// Runs once, inside Emitter, so the lambdas can use their helper's parameters directly.
    /// </summary>
    private delegate void ParticleEmitterSetup(ParticleEmitter e);

    /// <summary>
    /// A pitch of -90 degrees turns the forward axis, along which a cone emits, straight up; +90
    /// turns it down.
    /// </summary>
    private static readonly Quaternion Up = Rotation.Euler(-90f, 0f, 0f);
    private static readonly Quaternion Down = Rotation.Euler(90f, 0f, 0f);

    // Particles drawn in from around the body: the charge.
    private static ParticleEmitter Gather(Transform p, string name, Vector3 at, Look look, float rate, float duration) => Emitter(p, name, at, look, e =>
    {
        // The negative speed draws particles inwards from the sphere. The look's speed cancels
        // out, as it multiplies the speed and divides the lifetime: each particle travels 2.4 x
        // 0.6 = 1.44 m, just short of the centre 1.5 m away. Random speeds would carry some past
        // it, hence the zero below.
        e.Shape = EmitterShape.Sphere;
        e.ShapeRadius = 1.5f;
        e.StartSpeed = -2.4f * look.Speed;
        e.SpeedRandomness = 0f;
        e.Lifetime = 0.6f / look.Speed;
        e.EmissionRate = rate;
        e.Duration = duration;
        e.StartSize = 0.13f * look.Scale;
        e.StartColor = look.Hot;
        e.SizeOverLifetime = new ParticleCurve(0.6f, 1.2f, 0.3f);
        e.ColorOverLifetime = ParticleGradient.FadeInOut;
    });

    // Dust and bits of the element lifted around the feet.
    private static ParticleEmitter GroundDust(Transform p, string name, Vector3 at, Look look, float rate, float duration) => Emitter(p, name, at, look, e =>
    {
        e.Shape = EmitterShape.Cone;
        e.ShapeRadius = 1.1f;
        e.ConeAngle = 55f;
        e.StartSpeed = 0.9f;
        e.Lifetime = 1.1f;
        e.EmissionRate = rate;
        e.Duration = duration;
        e.StartSize = 0.3f * look.Scale;
        // Thins the look's dark colour further: fire's 0.7 becomes 0.315.
        e.StartColor = look.Dark.WithAlpha(look.Dark.A * 0.45f);
        e.GravityModifier = look.Gravity * 0.1f;
        // Forces alpha blending even for additive elements, because a dark colour added to the
        // picture would hardly show.
        e.Blend = ParticleBlend.Alpha;
        e.SizeOverLifetime = ParticleCurve.Linear(0.6f, 1.6f);
        e.ColorOverLifetime = ParticleGradient.FadeInOut;
    }, Up);

    // One soft light at a time, big and faint: the glow of the charge.
    private static ParticleEmitter Glow(Transform p, string name, Vector3 at, Look look, float size, float duration) => Emitter(p, name, at, look, e =>
    {
        e.Shape = EmitterShape.Point;
        e.StartSpeed = 0f;
        e.SpeedRandomness = 0f;
        e.Lifetime = 0.4f;
        // Ten a second living 0.4 s each means about four overlap at any time, so their faint 0.22
        // alphas add up to a steady light with no visible blinking.
        e.EmissionRate = 10f;
        e.Duration = duration;
        e.StartSize = size;
        e.SizeRandomness = 0.15f;
        e.StartColor = look.Main.WithAlpha(0.22f);
        e.Blend = ParticleBlend.Additive;
        e.ColorOverLifetime = ParticleGradient.FadeInOut;
    });

    // A shell of particles hugging the orb.
    private static ParticleEmitter Shell(Transform p, string name, Vector3 at, Look look, float radius) => Emitter(p, name, at, look, e =>
    {
        e.Shape = EmitterShape.Sphere;
        e.ShapeRadius = radius;
        // Drifts inwards by about 0.2 m in its half second, so the particles stay near the shell's
        // radius (0.7 or 0.9 m) and never reach the core.
        e.StartSpeed = -0.4f;
        e.Lifetime = 0.5f;
        e.EmissionRate = 60f;
        e.Duration = 2.2f;
        e.StartSize = 0.12f * look.Scale;
        e.StartColor = look.Main;
        e.SimulationSpace = SimulationSpace.Local;
        e.ColorOverLifetime = ParticleGradient.FadeInOut;
    });

    // A bright core that grows.
    private static ParticleEmitter Core(Transform p, string name, Vector3 at, Look look, float size, float duration = 2.2f) => Emitter(p, name, at, look, e =>
    {
        e.Shape = EmitterShape.Sphere;
        e.ShapeRadius = size * 0.2f;
        e.StartSpeed = 0.2f;
        e.Lifetime = 0.3f;
        e.EmissionRate = 40f;
        e.Duration = duration;
        e.StartSize = size;
        e.StartColor = look.Hot;
        e.Blend = ParticleBlend.Additive;
        // Local space keeps the core in one piece when its parent moves, as the thrown ball does;
        // in world space it would smear into a trail.
        e.SimulationSpace = SimulationSpace.Local;
        e.SizeOverLifetime = new ParticleCurve(0.7f, 1f, 0.8f);
        e.ColorOverLifetime = ParticleGradient.FadeInOut;
    });

    // Flames of the element licking up around the body.
    private static ParticleEmitter Aura(Transform p, string name, Look look) => Emitter(p, name, Vector3.Zero, look, e =>
    {
        e.Shape = EmitterShape.Cone;
        e.ShapeRadius = 0.7f;
        e.ConeAngle = 10f;
        e.StartSpeed = 2f * look.Speed;
        e.Lifetime = 0.7f;
        e.EmissionRate = 70f;
        e.Duration = 1.2f;
        e.StartSize = 0.3f * look.Scale;
        e.StartColor = look.Main;
        e.SizeOverLifetime = ParticleCurve.Linear(1f, 0.2f);
    }, Up);

    // A column shooting up from its spot.
    private static ParticleEmitter Column(Transform p, string name, Vector3 at, Look look, float speed, float duration) => Emitter(p, name, at, look, e =>
    {
        e.Shape = EmitterShape.Cone;
        e.ShapeRadius = 0.55f;
        e.ConeAngle = 4f;
        // The speed sets the height, as the lifetime is fixed: 9 m/s for 0.6 s reaches about 5.4
        // m, and the legendary pillar's 14 m/s about 8.4 m.
        e.StartSpeed = speed;
        e.Lifetime = 0.6f;
        e.EmissionRate = 420f;
        e.Duration = duration;
        e.StartSize = 0.45f * look.Scale;
        e.StartColor = look.Main;
        e.Blend = ParticleBlend.Additive;
        e.SizeOverLifetime = new ParticleCurve(0.5f, 1.2f, 0.4f);
    }, Up);

    // Everything at once, flung outwards.
    private static ParticleEmitter Burst(Transform p, string name, Vector3 at, Look look, int count, float speed) => Emitter(p, name, at, look, e =>
    {
        e.Shape = EmitterShape.Sphere;
        e.ShapeRadius = 0.3f;
        e.StartSpeed = speed * look.Speed;
        e.Lifetime = 0.7f;
        e.EmissionRate = 0f;
        e.Bursts = [new ParticleBurst(0f, count)];
        e.Duration = 0.8f;
        e.StartSize = 0.35f * look.Scale;
        e.StartColor = look.Hot;
        // The element decides how the debris moves: rock's 1.8 pulls it down hard, fire's -0.3
        // lets it float up.
        e.GravityModifier = look.Gravity;
        e.SizeOverLifetime = ParticleCurve.Linear(1.2f, 0.2f);
    });

    // A flat ring spreading over the floor (slow for a marked area, fast for a shockwave).
    private static ParticleEmitter Ring(Transform p, string name, Vector3 at, Look look, float radius, float duration, float speed = 0.4f, int burst = 0) => Emitter(p, name, at, look, e =>
    {
        e.Shape = EmitterShape.Cone;
        e.ShapeRadius = radius;
        // Measured from the upward axis, so 84 degrees lies almost flat on the floor.
        e.ConeAngle = 84f;
        e.StartSpeed = speed;
        // A burst count above zero selects the shockwave: everything at once, growing as it
        // spreads, 7 m/s x 0.55 s = about 3.9 m out. Zero selects the marked area, a steady 45 a
        // second that creep only 0.3 m.
        e.Lifetime = burst > 0 ? 0.55f : 0.8f;
        e.EmissionRate = burst > 0 ? 0f : 45f;
        e.Bursts = burst > 0 ? [new ParticleBurst(0f, burst)] : [];
        e.Duration = duration;
        e.StartSize = 0.3f * look.Scale;
        e.StartColor = look.Main;
        e.SizeOverLifetime = burst > 0 ? ParticleCurve.Linear(1f, 1.8f) : ParticleCurve.Linear(0.5f, 1f);
    }, Up);

    // A spray thrown up and falling back.
    private static ParticleEmitter Fountain(Transform p, string name, Vector3 at, Look look, int count, float speed, float duration, bool hot = false) => Emitter(p, name, at, look, e =>
    {
        e.Shape = EmitterShape.Cone;
        e.ShapeRadius = 0.5f;
        e.ConeAngle = 35f;
        e.StartSpeed = speed;
        e.Lifetime = 0.9f;
        // Half of the count is spread over the duration and the other half leaves at once below:
        // 120 over 0.7 s gives 60 at the start and about 86 a second. The duration is a divisor,
        // so it must be above zero.
        e.EmissionRate = count * 0.5f / duration;
        e.Bursts = [new ParticleBurst(0f, count / 2)];
        e.Duration = duration;
        e.StartSize = (hot ? 0.4f : 0.3f) * look.Scale;
        e.StartColor = hot ? look.Hot : look.Main;
        e.GravityModifier = 1.2f;
        e.SizeOverLifetime = ParticleCurve.Linear(1f, 0.5f);
    }, Up);

    // A fast streak along the ground towards the opponent.
    private static ParticleEmitter Streak(Transform p, string name, Vector3 at, Look look, float speed, float duration) => Emitter(p, name, at, look, e =>
    {
        e.Shape = EmitterShape.Cone;
        e.ShapeRadius = 0.35f;
        e.ConeAngle = 6f;
        e.StartSpeed = speed;
        e.SpeedRandomness = 0.1f;
        e.Lifetime = 0.55f;
        e.EmissionRate = 160f;
        // Emits for only the first half of the given time, which keeps the streak a short packet
        // instead of a continuous stream.
        e.Duration = duration * 0.5f;
        e.StartSize = 0.3f * look.Scale;
        e.StartColor = look.Main;
        e.SizeOverLifetime = ParticleCurve.Linear(1f, 0.3f);
    });

    // A narrow beam that reaches the opponent in 0.35 s.
    private static ParticleEmitter Beam(Transform p, string name, Vector3 at, Look look) => Emitter(p, name, at, look, e =>
    {
        e.Shape = EmitterShape.Cone;
        e.ShapeRadius = 0.12f;
        e.ConeAngle = 2f;
        // The lifetime of 0.36 s ends just after the 0.35 s flight, so the beam doesn't shoot far
        // past the opponent. If TARGET_DISTANCE changes, the speed follows and the timing holds.
        e.StartSpeed = TARGET_DISTANCE / 0.35f;
        e.SpeedRandomness = 0.05f;
        e.Lifetime = 0.36f;
        e.EmissionRate = 260f;
        e.Duration = 0.45f;
        e.StartSize = 0.32f * look.Scale;
        e.StartColor = look.Hot;
        e.Blend = ParticleBlend.Additive;
        e.SizeOverLifetime = new ParticleCurve(0.6f, 1f, 1.3f);
    }, Rotation.Euler(-4f, 0f, 0f));

    // The element falling from the sky onto the opponent, arriving in 0.5 s.
    private static ParticleEmitter Fall(Transform p, string name, Vector3 at, Look look) => Emitter(p, name, at, look, e =>
    {
        e.Shape = EmitterShape.Cone;
        e.ShapeRadius = 1f;
        e.ConeAngle = 8f;
        // Speed times lifetime is 5 m, the height at which BuildGeneric places the emitter, so
        // particles die about at the floor. Change the three together.
        e.StartSpeed = 10f;
        e.SpeedRandomness = 0.1f;
        e.Lifetime = 0.5f;
        e.EmissionRate = 320f;
        e.Duration = 0.55f;
        e.StartSize = 0.28f * look.Scale;
        e.StartColor = look.Main;
        e.SizeOverLifetime = ParticleCurve.Linear(0.6f, 1.2f);
    }, Down);

    // A wall of the element rolling forward, at the opponent in 0.75 s.
    private static ParticleEmitter Wave(Transform p, string name, Vector3 at, Look look) => Emitter(p, name, at, look, e =>
    {
        e.Shape = EmitterShape.Box;
        e.BoxSize = new Vector3(3f, 0.6f, 0.2f);
        // The wave starts 0.5 m ahead, so its front needs about 0.67 s of the 0.75 s it is given.
        // Living 0.8 s, it rolls about 5.1 m and passes over the opponent before it fades.
        e.StartSpeed = TARGET_DISTANCE / 0.75f;
        e.SpeedRandomness = 0.1f;
        e.Lifetime = 0.8f;
        e.EmissionRate = 360f;
        e.Duration = 0.3f;
        e.StartSize = 0.35f * look.Scale;
        e.StartColor = look.Main;
        e.SizeOverLifetime = ParticleCurve.Linear(0.7f, 1.4f);
    });

    // A narrow eruption thrown high.
    private static ParticleEmitter Geyser(Transform p, string name, Vector3 at, Look look) => Emitter(p, name, at, look, e =>
    {
        e.Shape = EmitterShape.Cone;
        e.ShapeRadius = 0.4f;
        e.ConeAngle = 14f;
        e.StartSpeed = 9f;
        e.Lifetime = 1f;
        e.EmissionRate = 300f;
        // The burst opens the eruption on the blow itself, and the rate then adds about 135 more
        // over 0.45 s.
        e.Bursts = [new ParticleBurst(0f, 180)];
        e.Duration = 0.45f;
        e.StartSize = 0.55f * look.Scale;
        e.StartColor = look.Main;
        e.GravityModifier = 1.1f;
        e.SizeOverLifetime = ParticleCurve.Linear(1f, 0.4f);
    }, Up);

    // A single bright flash at the opponent.
    private static ParticleEmitter Flash(Transform p, string name, Vector3 at, Look look) => Emitter(p, name, at, look, e =>
    {
        e.Shape = EmitterShape.Point;
        e.StartSpeed = 0f;
        e.SpeedRandomness = 0f;
        e.Lifetime = 0.35f;
        e.EmissionRate = 0f;
        // Two identical particles on the same spot: at half alpha each and blended additively,
        // together they reach about the full main colour.
        e.Bursts = [new ParticleBurst(0f, 2)];
        e.Duration = 0.4f;
        e.StartSize = 3.2f;
        e.SizeRandomness = 0f;
        e.StartColor = look.Main.WithAlpha(0.5f);
        e.Blend = ParticleBlend.Additive;
        e.SizeOverLifetime = ParticleCurve.Linear(0.6f, 1.3f);
        e.ColorOverLifetime = ParticleGradient.FadeOut;
    });

    /// <summary>How an element's particles look and move.</summary>
    private readonly record struct Look(Color Main, Color Hot, Color Dark, ParticleBlend Blend, ParticleGradient Fade,
        float Gravity, float Speed, float Scale, float SizeRandomness)
    {
        /// <summary>
        /// The last four numbers are gravity, speed, scale and size randomness, in that order, and
        /// all are floats, so a swap compiles unnoticed. Rock's 1.8, 0.9, 1.5, 0.7 reads as heavy,
        /// a little slow, large and uneven. Negative gravity makes particles rise. Heart has no arm
        /// of its own and uses the last one, as would a new element without an arm.
        /// </summary>
        public static Look Of(SpecialElement element) => element switch
        {
            SpecialElement.Fire => new(C("#ff7a1a"), C("#ffe27a"), C("#5a2a1a", 0.7f), ParticleBlend.Additive,
                new ParticleGradient(Color.White, C("#ff9a5a"), C("#b02000", 0f)), -0.3f, 1f, 1.1f, 0.4f),
            SpecialElement.Water => new(C("#8fd8ff", 0.9f), C("#d8f4ff"), C("#2a5a8a", 0.6f), ParticleBlend.Alpha, ParticleGradient.FadeOut, 1f, 1f, 1f, 0.5f),
            SpecialElement.Leaf => new(C("#5ac52f"), C("#d8ff8a"), C("#4a3a1a", 0.7f), ParticleBlend.Alpha, ParticleGradient.FadeOut, 0.25f, 0.8f, 1f, 0.6f),
            SpecialElement.Rock => new(C("#8a7a66"), C("#e0c9a0"), C("#5a4a3a", 0.8f), ParticleBlend.Alpha, ParticleGradient.FadeOut, 1.8f, 0.9f, 1.5f, 0.7f),
            SpecialElement.Lightning => new(C("#ffe94a"), C("#ffffff"), C("#6a6a8a", 0.6f), ParticleBlend.Additive, ParticleGradient.FadeOut, 0f, 1.6f, 0.7f, 0.6f),
            SpecialElement.Wind => new(C("#e8fbff", 0.7f), C("#ffffff"), C("#a0b8c0", 0.5f), ParticleBlend.Alpha, ParticleGradient.FadeInOut, -0.1f, 1.3f, 1.2f, 0.5f),
            SpecialElement.Light => new(C("#ffd34a"), C("#fff8d8"), C("#c8a050", 0.5f), ParticleBlend.Additive, ParticleGradient.FadeOut, -0.2f, 1f, 1f, 0.4f),
            SpecialElement.Frost => new(C("#9ee8ff"), C("#ffffff"), C("#c8e8f8", 0.7f), ParticleBlend.Additive, ParticleGradient.FadeOut, 0.3f, 0.9f, 0.9f, 0.6f),
            SpecialElement.Shadow => new(C("#5a2a8a", 0.85f), C("#c080ff"), C("#1a1020", 0.8f), ParticleBlend.Alpha, ParticleGradient.FadeOut, -0.2f, 1f, 1.2f, 0.4f),
            SpecialElement.Spore => new(C("#f08ac0", 0.9f), C("#ffe0a0"), C("#8a6a4a", 0.6f), ParticleBlend.Alpha, ParticleGradient.FadeInOut, 0.1f, 0.6f, 0.9f, 0.6f),
            SpecialElement.Dream => new(C("#b89aff"), C("#f0e8ff"), C("#6a5a9a", 0.6f), ParticleBlend.Additive, ParticleGradient.FadeInOut, -0.1f, 0.8f, 1f, 0.5f),
            _ => new(C("#ff6ab0"), C("#ffe0f0"), C("#a04a6a", 0.6f), ParticleBlend.Additive, ParticleGradient.FadeOut, -0.1f, 1f, 1f, 0.4f),
        };

        /// <summary>
        /// The alpha comes from the second argument, opaque unless given, so write colours as six
        /// digits.
        /// </summary>
        private static Color C(string hex, float alpha = 1f) => Color.FromHex(hex).WithAlpha(alpha);
    }
}
