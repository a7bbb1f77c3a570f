using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The portal of an arena that opens when the arena's boss is beaten. When the player then goes home, the
/// map moves on to the next arena. The door listens to both go-home prompts from each time it is shown until the
/// next go-home, and stops listening when it is destroyed with its map.
/// </summary>
public partial class BossDoor : BVBehaviour
{
    /// <summary>The portal, inactive until the boss is beaten.</summary>
    public SceneObject portal = null!;

    /// <summary>The arena's boss trainer.</summary>
    public Duo? boss;

    [NotCopied] public bool isBossDead;

    private Action? _onBossDie;
    private Action? _onGoHome;
    private MenuGoHome? _panelHome;
    private MenuGoHome? _buttonHome;

    protected override void Awake()
    {
        base.Awake();
        _onBossDie = OnBossDie;
        _onGoHome = OnGoHome;
        if (boss != null) boss.onBossDie += _onBossDie;
    }

    // Each visit to the arena listens again: an arena left with its boss standing is shown again, not rebuilt, on
    // the next visit, and a boss beaten then must still move the map on to the next arena.
    protected override void OnEnable()
    {
        base.OnEnable();
        if (_panelHome is not null) return;
        _panelHome = game.menuGoHome;
        _buttonHome = game.menuGame.buttonHome;
        _panelHome.onGoHome += _onGoHome;
        _buttonHome.onGoHome += _onGoHome;
    }

    protected override void OnDestroy()
    {
        if (boss is not null) boss.onBossDie -= _onBossDie;
        StopListeningForGoHome();
        base.OnDestroy();
    }

    private void OnBossDie()
    {
        portal.SetActive(true);
        isBossDead = true;
    }

    private void OnGoHome()
    {
        if (isBossDead) game.map!.ChangeArena();
        StopListeningForGoHome();
    }

    private void StopListeningForGoHome()
    {
        // Plain reference checks: a prompt destroyed first (the game shutting down) still drops the handler.
        if (_panelHome is not null) _panelHome.onGoHome -= _onGoHome;
        if (_buttonHome is not null) _buttonHome.onGoHome -= _onGoHome;
        _panelHome = null;
        _buttonHome = null;
    }
}
