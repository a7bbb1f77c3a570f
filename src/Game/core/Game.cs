using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The top-level state of play, reachable as <see cref="BVBehaviour.game"/>. Each state shows its menu;
/// entering <see cref="States.Home"/> rebuilds the play field (a fresh trash container and a fresh copy of
/// the map); a finished fight advances the level counter and tells the toolkit. On its first frame the game
/// enters <see cref="States.Home"/>.
/// </summary>
public partial class Game : BVBehaviour
{
    public const string TRASH_NAME = "Trash";

    public MenuHome menuHome = null!;
    public MenuGame menuGame = null!;
    public MenuLose menuLose = null!;
    public MenuWin menuWin = null!;
    public MenuAdopt menuAdopt = null!;
    public MenuFight menuFight = null!;
    public MenuFightEnd menuFightEnd = null!;
    public MenuPet menuPet = null!;
    public MenuGoHome menuGoHome = null!;
    public MenuQuests menuQuests = null!;
    public MenuUltimate menuUltimate = null!;
    public MenuNursery menuNursery = null!;

    /// <summary>Container of every temporary object of play; replaced by each reset.</summary>
    [NotCopied] public Transform? trash;

    /// <summary>The copy of the map in play.</summary>
    [NotCopied] public Map? map;

    private States _state = States.None;
    private StateEvent _onStateChange = new();

    public States state
    {
        get => _state;
        set => SetState(value);
    }

    /// <summary>Raised on every state change, after the new state is stored and before its actions run.</summary>
    public StateEvent onStateChange
    {
        get => _onStateChange;
        set => _onStateChange = value ?? new StateEvent();
    }

    protected override void Awake()
    {
        base.Awake();
        game = this;
    }

    protected override void Start() => state = States.Home;

    /// <summary>The player's side won a fight: passes through <see cref="States.Win"/> to <see cref="States.Playing"/>.</summary>
    public void Win() => state = States.Win;

    /// <summary>The player's side lost a fight.</summary>
    public void Lose() => state = States.Lose;

    /// <summary>
    /// Rebuilds the play field: destroys the trash container and the map copy at once, makes a new empty
    /// "Trash" child, then places a fresh copy of the map to play under this object.
    /// </summary>
    public void Reset()
    {
        ResetTrash();
        var template = resourcesManager.GetMap();
        if (template != null)
        {
            var copy = Instantiate(template.SceneObject, Transform);
            map = copy.GetComponent<Map>();
        }
        player.Reset();
        menuQuests.LoadQuests();
        menuFight.Reset();
    }

    /// <summary>The ultimate charge mini-game before the player's special attacks; off in this build.</summary>
    [NotCopied] public bool abEventUltimate;

    /// <summary>Switch of an A/B test read by the monsters' fight code: the player's specials go through the charge mini-game.</summary>
    public bool AbEventUltimate() => abEventUltimate;

    /// <summary>Switch of an A/B test read by the monsters' fight code; off in this build.</summary>
    public bool AbStrongerPlayer() => false;

    private void SetState(States value)
    {
        if (value == _state) return;
        _state = value;
        _onStateChange.Invoke(value);
        switch (value)
        {
            case States.Home:
                HideAllMenus();
                menuHome.Display();
                Reset();
                break;
            case States.Playing:
                bvManager.OnGameStarted(dataManager.GetLevel());
                HideAllMenus();
                menuGame.Display();
                break;
            case States.Adopt:
                HideAllMenus();
                menuAdopt.Display();
                break;
            case States.Lose:
                bvManager.OnGameFinished(false, 0);
                HideAllMenus();
                menuLose.Display();
                dataManager.NextLevel();
                break;
            case States.Win:
                resourcesManager.mapLast = null;
                bvManager.OnGameFinished(true, 0);
                dataManager.NextLevel();
                // The only nested change: made after every action of Win, on the registered game.
                game.state = States.Playing;
                break;
        }
    }

    private void ResetTrash()
    {
        if (trash != null) DestroyImmediate(trash.SceneObject);
        if (map != null) DestroyImmediate(map.SceneObject);
        map = null;
        trash = SceneObject.AddChildObject(TRASH_NAME).Transform;
    }

    private void HideAllMenus()
    {
        menuHome.Hide();
        menuGame.Hide();
        menuLose.Hide();
        menuWin.Hide();
        menuAdopt.Hide();
        menuFight.Hide();
        // A fight's own screens go with it: left open, they would come back over the next play.
        menuFightEnd.Hide();
        menuUltimate.HideAtOnce();
        menuPet.Hide();
        menuNursery.Hide();
    }
}
