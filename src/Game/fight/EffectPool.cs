using System.Numerics;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// Keeps the copies of the fight's effects for re-use: the special attacks, whose copy makes some 200 KB of objects,
/// and the small bursts of a hit, a stun, an eaten cookie or a caught charge. Each template is copied on its first
/// use only: a copy that has played out comes back here switched off, and the next use of that template rewinds it
/// and plays it again, looking the same. At most <see cref="MAX_IDLE_SPECIALS"/> special copies and
/// <see cref="MAX_IDLE_BURSTS"/> bursts wait; the oldest goes when one more comes back. They wait on a shelf of
/// their own, which the game's reset does not clear, while a playing copy stands where it was spawned (the trash
/// container, like any effect of play).
/// </summary>
public sealed class EffectPool : BVBehaviour
{
    /// <summary>Special copies kept waiting at most: the two of a fight and those of a few fights before.</summary>
    public const int MAX_IDLE_SPECIALS = 6;

    /// <summary>Small bursts kept waiting at most.</summary>
    public const int MAX_IDLE_BURSTS = 12;

    public const string SHELF_NAME = "EffectPool";

    [NotCopied] private readonly List<MonsterSpecial> _specials = new(MAX_IDLE_SPECIALS + 1);
    [NotCopied] private readonly List<PooledEffect> _bursts = new(MAX_IDLE_BURSTS + 1);
    [NotCopied] private Transform? _shelf;

    /// <summary>The pool of <paramref name="game"/>, made on first use.</summary>
    public static EffectPool Of(Game game) => game.GetComponent<EffectPool>() ?? game.SceneObject.AddComponent<EffectPool>();

    /// <summary>The switched-off holder of the waiting copies.</summary>
    public Transform shelf
    {
        get
        {
            if (_shelf == null || _shelf.IsDestroyed)
            {
                var node = SceneObject.AddChildObject(SHELF_NAME);
                node.SetActive(false);
                _shelf = node.Transform;
            }
            return _shelf;
        }
    }

    /// <summary>How many copies wait for a use.</summary>
    public int idleCount => _specials.Count + _bursts.Count;

    /// <summary>
    /// Launches the special effect of <paramref name="template"/> at <paramref name="position"/> and
    /// <paramref name="rotation"/> under <paramref name="parent"/>: a waiting copy rewound to the template's state, or
    /// a new copy the first time.
    /// </summary>
    public MonsterSpecial? Launch(SceneObject template, Vector3 position, Quaternion rotation, Transform parent)
    {
        var special = Take(_specials, template);
        if (special != null)
        {
            Place(special.Transform, position, rotation, parent);
            special.Rewind();
            special.SceneObject.SetActive(true);
        }
        else
        {
            var copy = Instantiate(template, position, rotation, parent);
            special = copy.GetComponent<MonsterSpecial>();
            if (special == null)
            {
                Log.Warn($"EffectPool: {template.Name} is not a special attack; it plays once as it is.");
                return null;
            }
            special.source = template;
            special.Capture();
        }
        special.Launched(this);
        special.LaunchCharge();
        return special;
    }

    /// <summary>
    /// Makes sure <paramref name="count"/> copies of the special <paramref name="template"/> wait here, copying what is
    /// missing now, so that its launches later copy nothing. The fight does it for both monsters when it is staged.
    /// </summary>
    public void Prepare(SceneObject? template, int count = 1)
    {
        if (template == null) return;
        int waiting = 0;
        for (int i = 0; i < _specials.Count; i++)
            if (!_specials[i].IsDestroyed && ReferenceEquals(_specials[i].source, template)) waiting++;
        for (; waiting < count; waiting++) PrepareOne(template);
    }

    private void PrepareOne(SceneObject template)
    {
        var copy = Instantiate(template, shelf);
        copy.SetActive(false);
        var special = copy.GetComponent<MonsterSpecial>();
        if (special == null)
        {
            Destroy(copy);
            return;
        }
        special.source = template;
        special.Capture();
        special.ReserveEffects();
        Keep(_specials, special, MAX_IDLE_SPECIALS);
    }

    /// <summary>
    /// Plays the one-shot effect <paramref name="template"/> at <paramref name="position"/> and
    /// <paramref name="rotation"/> under <paramref name="parent"/>, from a waiting copy when there is one.
    /// </summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, Transform parent)
    {
        var burst = Take(_bursts, template);
        if (burst != null)
        {
            Place(burst.Transform, position, rotation, parent);
            burst.SceneObject.SetActive(true);
        }
        else
        {
            var copy = Instantiate(template, position, rotation, parent);
            burst = copy.AddComponent<PooledEffect>();
            burst.source = template;
        }
        burst.Started(this);
        return burst.SceneObject;
    }

    /// <summary>A special that has played out comes back, switched off, to wait for its template's next launch.</summary>
    public void Return(MonsterSpecial special)
    {
        if (special == null || special.IsDestroyed) return;
        special.StopAllRoutines();
        Shelve(special.SceneObject);
        if (special.source == null) Destroy(special.SceneObject);
        else Keep(_specials, special, MAX_IDLE_SPECIALS);
    }

    /// <summary>A burst that has played out comes back, switched off.</summary>
    public void Return(PooledEffect burst)
    {
        if (burst == null || burst.IsDestroyed) return;
        Shelve(burst.SceneObject);
        Keep(_bursts, burst, MAX_IDLE_BURSTS);
    }

    private void Shelve(SceneObject copy)
    {
        copy.SetActive(false);
        copy.Transform.SetParent(shelf, false);
    }

    private static void Place(Transform copy, Vector3 position, Quaternion rotation, Transform parent)
    {
        copy.SetParent(parent, false);
        copy.SetPositionAndRotation(position, rotation);
    }

    private static void Keep<T>(List<T> idle, T copy, int max) where T : Component
    {
        idle.Add(copy);
        if (idle.Count <= max) return;
        var oldest = idle[0];
        idle.RemoveAt(0);
        if (!oldest.IsDestroyed) Destroy(oldest.SceneObject);
    }

    private static T? Take<T>(List<T> idle, SceneObject template) where T : Component, IPooled
    {
        for (int i = idle.Count - 1; i >= 0; i--)
        {
            var copy = idle[i];
            if (copy.IsDestroyed)
            {
                idle.RemoveAt(i);
                continue;
            }
            if (!ReferenceEquals(copy.source, template)) continue;
            idle.RemoveAt(i);
            return copy;
        }
        return null;
    }
}

/// <summary>A copy that an <see cref="EffectPool"/> hands out and takes back, known by the template it was made from.</summary>
public interface IPooled
{
    SceneObject? source { get; }
}

/// <summary>
/// A one-shot effect from the <see cref="EffectPool"/>: its particles play when it is switched on, and once every one
/// of them has died it goes back to the pool.
/// </summary>
public sealed class PooledEffect : BVBehaviour, IPooled
{
    /// <summary>Seconds it stays out at least, so a burst that starts on its first frame is seen starting.</summary>
    public const float MIN_TIME = 0.1f;

    [NotCopied] private SceneObject? _source;
    [NotCopied] private EffectPool? _pool;
    [NotCopied] private ParticleEmitter[]? _emitters;
    [NotCopied] private double _startedAt = -1.0;

    public SceneObject? source
    {
        get => _source;
        set => _source = value;
    }

    /// <summary>Out from <paramref name="pool"/> from now on.</summary>
    public void Started(EffectPool pool)
    {
        _pool = pool;
        _startedAt = Runtime.GameTime;
        _emitters ??= SceneObject.GetComponentsInChildren<ParticleEmitter>(true);
    }

    protected override void Update()
    {
        if (_pool == null || _startedAt < 0.0 || Runtime.GameTime - _startedAt < MIN_TIME) return;
        var emitters = _emitters!;
        for (int i = 0; i < emitters.Length; i++)
            if (!emitters[i].IsDestroyed && emitters[i].IsPlaying) return;
        _startedAt = -1.0;
        var pool = _pool;
        _pool = null;
        pool.Return(this);
    }
}
