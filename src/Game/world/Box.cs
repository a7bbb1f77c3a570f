using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// A wooden box on the street. Broken from the box panel, it bursts into pieces that fly and shrink away,
/// and drops a candy (1 in 6), a cookie (1 in 4) and one to five XP pickups. It breaks once.
/// </summary>
public partial class Box : Selectable
{
    public const int CANDY_CHANCE = 6;
    public const int COOKIE_CHANCE = 4;

    public const float EXPLOSION_FORCE = 350f;
    public const float EXPLOSION_RADIUS = 7f;
    public const float PIECE_SHRINK_TIME = 3f;

    [SoundName] public const string BREAK_SOUND = "BreakWood";

    /// <summary>The intact box.</summary>
    public SceneObject model = null!;

    /// <summary>The pieces, each a child with a rigid body; hidden until the box breaks.</summary>
    public SceneObject fractures = null!;

    [NotCopied] private bool _broken;
    private readonly List<Transform> _pieces = new();

    /// <summary>True once broken.</summary>
    public bool isBroken => _broken;

    /// <summary>Breaks the box; a second call does nothing.</summary>
    public void Break()
    {
        if (_broken) return;
        _broken = true;
        bvManager.soundManager.PlayEffect(BREAK_SOUND, 1f);
        model.SetActive(false);
        fractures.SetActive(true);
        var centre = Transform.Position + 0.25f * Transform.Up;
        _pieces.Clear();
        for (int i = 0; i < fractures.Transform.ChildCount; i++) _pieces.Add(fractures.Transform.GetChild(i));
        for (int i = 0; i < _pieces.Count; i++)
        {
            var piece = _pieces[i];
            piece.GetComponent<Rigidbody>()?.AddExplosionForce(EXPLOSION_FORCE, centre, EXPLOSION_RADIUS);
            var o = piece.SceneObject;
            piece.TweenScale(0.1f, PIECE_SHRINK_TIME).OnComplete(() => Destroy(o));
        }
        _pieces.Clear();
        GiveMoneyToPlayer();
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
        Deselect();
        game.menuGame.DeactivateMenuBox();
    }

    /// <summary>The drops, 1.5 above the box: a candy 1 in 6, a cookie 1 in 4, then XP pickups while a fresh bound from 1 to 5 stays above their count.</summary>
    public void GiveMoneyToPlayer()
    {
        var at = Transform.Position + 1.5f * Transform.Up;
        var random = GameRandom.Shared;
        if (random.Range(0, CANDY_CHANCE) == 0) Drop(Duo.CANDY_DROPPABLE, at);
        if (random.Range(0, COOKIE_CHANCE) == 0) Drop(Duo.COOKIE_DROPPABLE, at);
        int n = 0;
        while (n < random.Range(1, 6))
        {
            Drop(Duo.XP_DROPPABLE, at);
            n++;
        }
    }

    private static void Drop([TemplateName(nameof(ResourcesManager.templates))] string name, Vector3 at)
    {
        var template = resourcesManager.GetTemplate(name);
        if (template != null) Instantiate(template, at, Quaternion.Identity, game.trash);
    }
}
