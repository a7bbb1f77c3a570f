using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The hatching egg of the adoption scene, tinted in the monster's colour (with horns for a legendary). Its
/// animation wobbles it harder and harder while cracks open, then calls <see cref="Explode"/>: the shell bursts
/// into pieces, the monster grows out of it, cries, and two seconds later joins the team at home.
/// </summary>
public class Egg : BVBehaviour
{
    public const float GROW_DURATION = 0.75f;
    public const float JOIN_DELAY = 2f;

    /// <summary>How long the burst pieces lie about before they shrink away.</summary>
    public const float PIECES_LIFE = 1.6f;

    /// <summary>The pieces of the burst shell, hidden until the egg bursts.</summary>
    public SceneObject fractures = null!;

    /// <summary>The egg's parts, all tinted in the monster's colour; entry 8 is the whole shell, hidden when it bursts.</summary>
    public MeshRenderer[] meshes = [];

    /// <summary>The horns of a legendary egg.</summary>
    public SceneObject legendaryHorns = null!;

    /// <summary>Where the monster appears.</summary>
    [NotCopied] public Transform? spot;

    [NotCopied] private Monster? _monster;
    // The monster's copy, made when the egg is set up and kept switched off under the egg until the burst: copying a
    // monster allocates about 90 KB, which belongs to the screen's start and not to the frame of the burst.
    [NotCopied] private Monster? _waiting;
    [NotCopied] private Monster? _hatched;
    [NotCopied] private bool _exploded;

    /// <summary>The monster that hatched, once it has.</summary>
    public Monster? hatched => _hatched;

    /// <summary>Tints the egg, remembers the monster to hatch (with its portrait and colour) and where, and shows the horns of a legendary.</summary>
    public void SetMonster(MonsterAdopt monster, Transform spot, bool isLegendary)
    {
        for (int i = 0; i < meshes.Length; i++)
            if (meshes[i] != null) meshes[i].Material.Color = monster.color;
        _monster = monster.monster;
        if (_monster != null)
        {
            _monster.monsterIcon = monster.image;
            _monster.monsterColor = monster.color;
        }
        this.spot = spot;
        if (legendaryHorns != null) legendaryHorns.SetActive(isLegendary);
        Prepare();
    }

    // The copy waits under a switched-off holder of the egg's, so none of its hooks run and it goes with the egg.
    private void Prepare()
    {
        if (_monster == null || _waiting != null) return;
        var holder = new SceneObject("Hatchling", Transform);
        holder.SetActive(false);
        _waiting = Instantiate(_monster.SceneObject, holder.Transform).GetComponent<Monster>();
    }

    /// <summary>Bursts the egg (called by its hatching animation at its end) and hatches the monster.</summary>
    public void Explode()
    {
        if (_exploded) return;
        _exploded = true;
        if (meshes.Length > 8 && meshes[8] != null) meshes[8].SceneObject.SetActive(false);
        if (legendaryHorns != null) legendaryHorns.SetActive(false);
        Burst();
        var sound = bvManager.soundManager;
        sound.PlayEffect("Egglosion", 1f, 1f);
        sound.PlayEffect("NewMonster", 1f, 1f);

        var at = spot ?? Transform;
        if (_monster == null)
        {
            Log.Error("Egg: no monster to hatch.");
            return;
        }
        var monster = TakeWaiting() ?? Instantiate(_monster.SceneObject, at.Position, at.Rotation, at).GetComponent<Monster>()!;
        if (monster.Transform.Parent != at)
        {
            var holder = monster.Transform.Parent;
            monster.Transform.SetParent(at, false);
            monster.Transform.Position = at.Position;
            monster.Transform.Rotation = at.Rotation;
            if (holder != null) Destroy(holder.SceneObject);
        }
        monster.isEnemy = false;
        monster.statsBar.Deactivate();
        _hatched = monster;
        monster.Transform.LocalScale = Vector3.Zero;
        monster.Transform.TweenScale(1f, GROW_DURATION).OnComplete(Grown);
    }

    private Monster? TakeWaiting()
    {
        var waiting = _waiting;
        _waiting = null;
        return waiting != null && !waiting.IsDestroyed ? waiting : null;
    }

    private void Grown()
    {
        var monster = _hatched;
        if (monster == null || monster.IsDestroyed) return;
        bvManager.soundManager.PlayEffect(monster.CryName, 1f, GameRandom.Shared.Range(1f, 1.2f));
        monster.AttackAnimation();
        InvokeCallback(JOIN_DELAY, Join);
    }

    // The monster leaves the stage for its couch, play goes on at home and the egg goes.
    private void Join()
    {
        var monster = _hatched;
        if (monster != null && !monster.IsDestroyed) game.menuAdopt.FinishAdoption(monster);
        Destroy(SceneObject);
    }

    // The pieces fly apart from the egg's middle and live under the trash, so they outlast the egg.
    private void Burst()
    {
        if (fractures == null) return;
        fractures.SetActive(true);
        var centre = fractures.Transform.Position;
        var holder = game.trash ?? Transform;
        fractures.Transform.SetParent(holder, true);
        var bodies = fractures.GetComponentsInChildren<Rigidbody>(true);
        for (int i = 0; i < bodies.Length; i++)
        {
            bodies[i].AddExplosionForce(1.3f, centre - new Vector3(0f, 0.2f, 0f), 2f, 0.4f, ForceMode.Impulse);
            bodies[i].Transform.TweenScale(0f, 0.5f).SetDelay(PIECES_LIFE);
        }
        var pieces = fractures;
        InvokeCallback(PIECES_LIFE + 0.6f, () => Destroy(pieces));
    }
}
