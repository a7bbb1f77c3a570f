using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The special-attack effect of a species: the fight copies the species' <see cref="Monster.specialTemplate"/> at
/// the monster's position and rotation into the trash container and calls <see cref="LaunchCharge"/> once. The
/// effect builds a charge around the monster and lands its blow 2.25 s after the launch, when the fight applies
/// the damage. Each particle effect is a child object switched on and off, whose rate or size is tweened. The
/// base class does nothing: a species without an effect of its own.
/// </summary>
public class MonsterSpecial : BVBehaviour
{
    /// <summary>Seconds from the launch to the blow, when the fight applies the damage.</summary>
    public const float BLOW_TIME = 2.25f;

    /// <summary>When the blow has landed (game time), or a negative value before; for tests and the staging.</summary>
    [NotCopied] public float blowTime = -1f;

    /// <summary>Particles the pillar of a release throws out when its blow strikes.</summary>
    public const int STRIKE_BURST = 60;

    /// <summary>Starts the effect; called once, right after the copy is made.</summary>
    public virtual void LaunchCharge() { }

    /// <summary>Seconds from the launch to the blow, as this member's timeline has it; negative for none.</summary>
    public virtual float BlowDelay() => -1f;

    /// <summary>Makes every effect's particle pool at the launch, so the effects switched on later allocate nothing.</summary>
    protected void ReserveEffects()
    {
        var effects = SceneObject.GetComponentsInChildren<ParticleEmitter>(true);
        for (int i = 0; i < effects.Length; i++) effects[i].Reserve();
    }

    /// <summary>Marks the blow and plays its sound; every member calls it when its blow lands.</summary>
    protected void LandBlow([SoundName] string sound = "BigAttack")
    {
        blowTime = (float)Runtime.GameTime;
        PlaySound(sound);
    }

    protected static void PlaySound([SoundName] string sound)
        => BVManager.instance?.soundManager?.PlayEffect(sound, 1f, GameRandom.Shared.Range(0.8f, 1.2f));

    protected static void Shake(float strength, float duration)
    {
        if (cam != null) cam.Shake(strength, duration);
    }

    /// <summary>Switches the effect's object on and starts it from the beginning.</summary>
    protected static void Activate(ParticleEmitter? effect)
    {
        if (effect == null) return;
        effect.SceneObject.SetActive(true);
        effect.Play();
    }

    protected static void Deactivate(ParticleEmitter? effect) => effect?.SceneObject.SetActive(false);

    protected static void Deactivate(SceneObject? node) => node?.SetActive(false);

    /// <summary>Tweens the emission rate from its current value to <paramref name="end"/>, linearly.</summary>
    protected static Tween TweenRate(ParticleEmitter effect, float end, float duration)
        => Tween.To(() => effect.EmissionRate, v => effect.EmissionRate = v, end, duration).SetEase(Ease.Linear).SetTarget(effect);

    /// <summary>Tweens the start size from its current value to <paramref name="end"/>, linearly.</summary>
    protected static Tween TweenSize(ParticleEmitter effect, float end, float duration)
        => Tween.To(() => effect.StartSize, v => effect.StartSize = v, end, duration).SetEase(Ease.Linear).SetTarget(effect);
}

/// <summary>One row of a generic special: an effect switched on and played <see cref="timer"/> seconds after the launch, with a camera shake and a sound.</summary>
public sealed class TimedEffect
{
    public ParticleEmitter? effect;

    /// <summary>Seconds after the launch.</summary>
    public float timer;

    public float shakeDuration;
    public float shakeStrength;

    /// <summary>Played with the effect; empty for none.</summary>
    [SoundName] public string sound = "";
}

/// <summary>
/// A special built from rows: after each row's timer its effect is switched on and played, with its shake and
/// sound. Rows are independent and may overlap; a row at 0 fires on the next frame.
/// </summary>
public class MonsterGenericSpecial : MonsterSpecial
{
    public TimedEffect[] effects = [];

    public override void LaunchCharge()
    {
        ReserveEffects();
        for (int j = 0; j < effects.Length; j++)
        {
            var row = effects[j];
            InvokeCallback(row.timer, () => Fire(row));
        }
    }

    private void Fire(TimedEffect row)
    {
        Activate(row.effect);
        if (row.shakeDuration > 0f && row.shakeStrength > 0f) Shake(row.shakeStrength, row.shakeDuration);
        if (row.timer >= BlowDelay()) LandBlow(row.sound.Length > 0 ? row.sound : "BigAttack");
        else if (row.sound.Length > 0) PlaySound(row.sound);
    }

    /// <summary>The latest row time, which is when the blow lands (the fight's damage comes at 2.25 s).</summary>
    public override float BlowDelay()
    {
        if (effects.Length == 0) return -1f;
        float last = 0f;
        for (int j = 0; j < effects.Length; j++) last = MathF.Max(last, effects[j].timer);
        return last;
    }
}

/// <summary>
/// A charge gathered into an orb that flies at the opponent: glow, dust, charge and orb grow for a second,
/// the aura joins, and at 2 s the orb leaves for <see cref="targetSpot"/>, where it explodes at 2.25 s.
/// </summary>
public class Monster4Special : MonsterSpecial
{
    public ParticleEmitter charge = null!;
    public ParticleEmitter dust = null!;
    public ParticleEmitter glow = null!;
    public ParticleEmitter sphere = null!;
    public ParticleEmitter orb = null!;
    public ParticleEmitter aura = null!;
    public ParticleEmitter pillarBlast = null!;
    public ParticleEmitter explosion = null!;

    /// <summary>The projectile.</summary>
    public SceneObject genkidama = null!;

    /// <summary>Where the projectile strikes.</summary>
    public Transform targetSpot = null!;

    public const float RELEASE_TIME = 2f;
    public const float FLIGHT_TIME = 0.25f;

    public override float BlowDelay() => RELEASE_TIME + FLIGHT_TIME;

    private Action? _explode;

    public override void LaunchCharge()
    {
        ReserveEffects();
        charge.EmissionRate = 0f;
        dust.EmissionRate = 0f;
        glow.StartSize = 0f;
        orb.StartSize = 0f;
        TweenSize(glow, 8f, 1f);
        TweenRate(dust, 70f, 2f);
        TweenRate(charge, 80f, 1f).OnComplete(() => Activate(aura));
        TweenSize(orb, 0.25f, 1f);
        PlaySound("ChargeAttack");
        _explode = Explode;
        InvokeCallback(RELEASE_TIME, Release);
    }

    private void Release()
    {
        Deactivate(sphere);
        Deactivate(charge);
        Deactivate(aura);
        Activate(pillarBlast);
        genkidama.SetActive(true);
        genkidama.Transform.TweenPosition(targetSpot.Position, FLIGHT_TIME).OnComplete(_explode);
    }

    private void Explode()
    {
        Activate(explosion);
        genkidama.SetActive(false);
        Shake(1f, 0.35f);
        LandBlow();
    }
}

/// <summary>
/// A charge released at 2 s with a shake: the pillar rises under the opponent (its object stands there in the
/// template) and bursts when the fight's damage comes, at 2.25 s. No projectile.
/// </summary>
public class Monster3Special : MonsterSpecial
{
    public const float RELEASE_TIME = 2f;

    public override float BlowDelay() => BLOW_TIME;

    public ParticleEmitter charge = null!;
    public ParticleEmitter dust = null!;
    public ParticleEmitter glow = null!;
    public ParticleEmitter sphere = null!;
    public ParticleEmitter orb = null!;
    public ParticleEmitter aura = null!;
    public ParticleEmitter pillarBlast = null!;

    public override void LaunchCharge()
    {
        ReserveEffects();
        charge.EmissionRate = 0f;
        dust.EmissionRate = 0f;
        glow.StartSize = 0f;
        orb.StartSize = 0f;
        TweenSize(glow, 8f, 1f);
        TweenRate(dust, 70f, 2f);
        TweenRate(charge, 80f, 1f).OnComplete(() => Activate(aura));
        TweenSize(orb, 0.25f, 1f);
        PlaySound("ChargeAttack");
        InvokeCallback(RELEASE_TIME, Release);
        InvokeCallback(BLOW_TIME, Strike);
    }

    private void Release()
    {
        Deactivate(sphere);
        Deactivate(charge);
        Deactivate(aura);
        Activate(pillarBlast);
        Shake(1f, 0.35f);
    }

    private void Strike()
    {
        pillarBlast.Emit(STRIKE_BURST);
        LandBlow();
    }
}

/// <summary>The same timeline as <see cref="Monster3Special"/>, in its species' own colours.</summary>
public class Monster54Special : Monster3Special
{
}

/// <summary>
/// A quick charge (the aura joins after 0.35 s) released as a pillar under the opponent at <see cref="timer"/>
/// seconds, bursting when the fight's damage comes at 2.25 s.
/// </summary>
public class Monster30Special : MonsterSpecial
{
    public ParticleEmitter charge = null!;
    public ParticleEmitter dust = null!;
    public ParticleEmitter glow = null!;
    public ParticleEmitter aura = null!;
    public ParticleEmitter pillarBlast = null!;

    /// <summary>Seconds until the release.</summary>
    public float timer = 2.1f;

    public override float BlowDelay() => MathF.Max(timer, BLOW_TIME);

    public override void LaunchCharge()
    {
        ReserveEffects();
        charge.EmissionRate = 0f;
        dust.EmissionRate = 0f;
        glow.StartSize = 0f;
        TweenSize(glow, 8f, 1f);
        TweenRate(dust, 70f, 2f);
        TweenRate(charge, 80f, 0.35f).OnComplete(() => Activate(aura));
        PlaySound("ChargeAttack");
        InvokeCallback(timer, Release);
        InvokeCallback(BlowDelay(), Strike);
    }

    private void Release()
    {
        Deactivate(charge);
        Deactivate(aura);
        Activate(pillarBlast);
        Shake(1f, 0.35f);
    }

    private void Strike()
    {
        pillarBlast.Emit(STRIKE_BURST);
        LandBlow();
    }
}

/// <summary>A leap: a marked area on the floor, the jump at 1.55 s with a small shake, the splash at 2.25 s.</summary>
public class Monster50Special : MonsterSpecial
{
    public ParticleEmitter floorArea = null!;
    public ParticleEmitter jump = null!;
    public ParticleEmitter splash = null!;

    public const float JUMP_TIME = 1.55f;

    public override float BlowDelay() => BLOW_TIME;

    public override void LaunchCharge()
    {
        ReserveEffects();
        Activate(floorArea);
        InvokeCallback(JUMP_TIME, Jump);
        InvokeCallback(BLOW_TIME, Splash);
    }

    private void Jump()
    {
        Activate(jump);
        Deactivate(floorArea);
        Shake(0.3f, 0.2f);
        PlaySound("Jump");
    }

    private void Splash()
    {
        Activate(splash);
        Shake(1f, 0.4f);
        LandBlow();
    }
}
