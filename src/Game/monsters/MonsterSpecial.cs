using System.Numerics;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The special-attack effect of a species: the fight takes a copy of the species' <see cref="Monster.specialTemplate"/>
/// from the <see cref="EffectPool"/>, at the monster's position and rotation in the trash container, and calls
/// <see cref="LaunchCharge"/> once. The effect builds a charge around the monster and lands its blow 2.25 s after
/// the launch, when the fight applies the damage. Each particle effect is a child object switched on and off, whose
/// rate or size is tweened. When its particles have died, a pooled copy goes back to its pool, and its next launch
/// starts from the template's state again. The base class does nothing: a species without an effect of its own.
/// </summary>
public class MonsterSpecial : BVBehaviour, IPooled
{
    /// <summary>Seconds from the launch to the blow, when the fight applies the damage.</summary>
    public const float BLOW_TIME = 2.25f;

    /// <summary>When the blow has landed (game time), or a negative value before; for tests and the staging.</summary>
    [NotCopied] public float blowTime = -1f;

    /// <summary>Particles the pillar of a release throws out when its blow strikes.</summary>
    public const int STRIKE_BURST = 60;

    /// <summary>Seconds past the blow before a finished copy may go back to its pool.</summary>
    public const float RETURN_MARGIN = 0.25f;

    [NotCopied] private SceneObject? _source;

    /// <summary>The template this copy was made from, when it belongs to a pool.</summary>
    public SceneObject? source
    {
        get => _source;
        set => _source = value;
    }

    [NotCopied] private EffectPool? _pool;
    [NotCopied] private double _launchedAt = -1.0;
    [NotCopied] private ParticleEmitter[]? _emitters;
    [NotCopied] private float[] _rates = [], _sizes = [];
    [NotCopied] private SceneObject[] _nodes = [];
    [NotCopied] private bool[] _active = [];
    [NotCopied] private Vector3[] _positions = [];
    [NotCopied] private EmitterTweens[] _tweens = [];

    /// <summary>Starts the effect; called once per launch.</summary>
    public virtual void LaunchCharge() { }

    /// <summary>Seconds from the launch to the blow, as this member's timeline has it; negative for none.</summary>
    public virtual float BlowDelay() => -1f;

    /// <summary>True from a launch until the effect has played out.</summary>
    public bool isPlaying => _launchedAt >= 0.0;

    /// <summary>
    /// Remembers the copy's state as it is now (just made, so the template's): which parts are on, where they stand,
    /// the rate and size of every effect. Done once; <see cref="Rewind"/> brings it all back before each further launch.
    /// </summary>
    public ParticleEmitter[] Capture()
    {
        if (_emitters != null) return _emitters;
        _emitters = SceneObject.GetComponentsInChildren<ParticleEmitter>(true);
        _rates = new float[_emitters.Length];
        _sizes = new float[_emitters.Length];
        _tweens = new EmitterTweens[_emitters.Length];
        for (int i = 0; i < _emitters.Length; i++)
        {
            _rates[i] = _emitters[i].EmissionRate;
            _sizes[i] = _emitters[i].StartSize;
            _tweens[i] = new EmitterTweens(_emitters[i]);
        }
        var nodes = new List<SceneObject>();
        for (int i = 0; i < Transform.ChildCount; i++) Collect(Transform.GetChild(i), nodes);
        _nodes = nodes.ToArray();
        _active = new bool[_nodes.Length];
        _positions = new Vector3[_nodes.Length];
        for (int i = 0; i < _nodes.Length; i++)
        {
            _active[i] = _nodes[i].ActiveSelf;
            _positions[i] = _nodes[i].Transform.LocalPosition;
        }
        return _emitters;
    }

    /// <summary>Puts every part back as it was captured; called on a copy that is switched off, before its next launch.</summary>
    public void Rewind()
    {
        Capture();
        for (int i = 0; i < _nodes.Length; i++)
        {
            var node = _nodes[i];
            if (node.IsDestroyed) continue;
            node.Transform.KillTweens(false);
            node.Transform.LocalPosition = _positions[i];
            node.SetActive(_active[i]);
        }
        var emitters = _emitters!;
        for (int i = 0; i < emitters.Length; i++)
        {
            Tween.Kill(emitters[i]);
            emitters[i].EmissionRate = _rates[i];
            emitters[i].StartSize = _sizes[i];
        }
        blowTime = -1f;
        _launchedAt = -1.0;
    }

    /// <summary>Marks a launch from <paramref name="pool"/>: once played out, the copy goes back to it.</summary>
    public void Launched(EffectPool? pool)
    {
        _pool = pool;
        _launchedAt = Runtime.GameTime;
    }

    /// <summary>Played out: past its blow, and no effect has a live particle left.</summary>
    public bool HasPlayedOut()
    {
        if (_launchedAt < 0.0) return true;
        if (Runtime.GameTime - _launchedAt < Math.Max(BlowDelay(), 0f) + RETURN_MARGIN) return false;
        var emitters = Capture();
        for (int i = 0; i < emitters.Length; i++)
            if (!emitters[i].IsDestroyed && emitters[i].IsPlaying) return false;
        return true;
    }

    protected override void Update()
    {
        if (_pool == null || _launchedAt < 0.0 || !HasPlayedOut()) return;
        _launchedAt = -1.0;
        var pool = _pool;
        _pool = null;
        pool.Return(this);
    }

    /// <summary>Makes every effect's particle pool now (at the launch, or when a copy is prepared ahead), so the effects switched on later allocate nothing.</summary>
    public void ReserveEffects()
    {
        var effects = Capture();
        for (int i = 0; i < effects.Length; i++) effects[i].Reserve();
        ReserveCallbacks();
    }

    /// <summary>Makes the callbacks a launch schedules, once per copy (with its effects' pools), so a launch allocates none.</summary>
    protected virtual void ReserveCallbacks() { }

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
    protected Tween TweenRate(ParticleEmitter effect, float end, float duration)
    {
        var t = TweensOf(effect);
        return Tween.To(t.getRate, t.setRate, end, duration).SetEase(Ease.Linear).SetTarget(effect);
    }

    /// <summary>Tweens the start size from its current value to <paramref name="end"/>, linearly.</summary>
    protected Tween TweenSize(ParticleEmitter effect, float end, float duration)
    {
        var t = TweensOf(effect);
        return Tween.To(t.getSize, t.setSize, end, duration).SetEase(Ease.Linear).SetTarget(effect);
    }

    // The effect's getter and setter pairs, made with the capture, so a launch makes no new delegates.
    private EmitterTweens TweensOf(ParticleEmitter effect)
    {
        Capture();
        for (int i = 0; i < _tweens.Length; i++)
            if (ReferenceEquals(_tweens[i].emitter, effect)) return _tweens[i];
        return new EmitterTweens(effect);
    }

    private static void Collect(Transform t, List<SceneObject> into)
    {
        into.Add(t.SceneObject);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    private sealed class EmitterTweens
    {
        public readonly ParticleEmitter emitter;
        public readonly Func<float> getRate, getSize;
        public readonly Action<float> setRate, setSize;

        public EmitterTweens(ParticleEmitter e)
        {
            emitter = e;
            getRate = () => e.EmissionRate;
            setRate = v => e.EmissionRate = v;
            getSize = () => e.StartSize;
            setSize = v => e.StartSize = v;
        }
    }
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

    [NotCopied] private Action[] _fire = [];

    public override void LaunchCharge()
    {
        ReserveEffects();
        for (int j = 0; j < effects.Length; j++) InvokeCallback(effects[j].timer, _fire[j]);
    }

    protected override void ReserveCallbacks()
    {
        if (_fire.Length == effects.Length) return;
        _fire = new Action[effects.Length];
        for (int j = 0; j < effects.Length; j++)
        {
            var row = effects[j];
            _fire[j] = () => Fire(row);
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

    [NotCopied] private Action? _explode, _release, _aura;

    public override void LaunchCharge()
    {
        ReserveEffects();
        charge.EmissionRate = 0f;
        dust.EmissionRate = 0f;
        glow.StartSize = 0f;
        orb.StartSize = 0f;
        TweenSize(glow, 8f, 1f);
        TweenRate(dust, 70f, 2f);
        TweenRate(charge, 80f, 1f).OnComplete(_aura ??= () => Activate(aura));
        TweenSize(orb, 0.25f, 1f);
        PlaySound("ChargeAttack");
        _explode ??= Explode;
        InvokeCallback(RELEASE_TIME, _release ??= Release);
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

    [NotCopied] private Action? _release, _strike, _aura;

    public override void LaunchCharge()
    {
        ReserveEffects();
        charge.EmissionRate = 0f;
        dust.EmissionRate = 0f;
        glow.StartSize = 0f;
        orb.StartSize = 0f;
        TweenSize(glow, 8f, 1f);
        TweenRate(dust, 70f, 2f);
        TweenRate(charge, 80f, 1f).OnComplete(_aura ??= () => Activate(aura));
        TweenSize(orb, 0.25f, 1f);
        PlaySound("ChargeAttack");
        InvokeCallback(RELEASE_TIME, _release ??= Release);
        InvokeCallback(BLOW_TIME, _strike ??= Strike);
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

    [NotCopied] private Action? _release, _strike, _aura;

    public override void LaunchCharge()
    {
        ReserveEffects();
        charge.EmissionRate = 0f;
        dust.EmissionRate = 0f;
        glow.StartSize = 0f;
        TweenSize(glow, 8f, 1f);
        TweenRate(dust, 70f, 2f);
        TweenRate(charge, 80f, 0.35f).OnComplete(_aura ??= () => Activate(aura));
        PlaySound("ChargeAttack");
        InvokeCallback(timer, _release ??= Release);
        InvokeCallback(BlowDelay(), _strike ??= Strike);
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

    [NotCopied] private Action? _jump, _splash;

    public override void LaunchCharge()
    {
        ReserveEffects();
        Activate(floorArea);
        InvokeCallback(JUMP_TIME, _jump ??= Jump);
        InvokeCallback(BLOW_TIME, _splash ??= Splash);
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
