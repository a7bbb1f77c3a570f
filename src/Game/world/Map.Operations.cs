using CouchMonsters.Engine;

namespace CouchMonsters;

public partial class Map
{
    /// <summary>Save key of the current arena element (1 Wood, 2 Water, 3 Rock), written when a boss is beaten.</summary>
    public const string ARENA_ELEMENT = "ARENA_ELEMENT";

    private ArenaArea? _arenaArea;
    private SceneObject? _colosseum;
    private Elements _element;
    private Transform[]? _path;
    private readonly List<Duo> _duos = new();

    /// <summary>
    /// Runs while the game copies the map for a new home screen (the trash container already exists): takes
    /// the stored arena element (Wood on a fresh install) for itself and the HUD's arena panel, builds that
    /// element's colosseum in the trash and switches the nursery on.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        _element = StoredArenaElement();
        game.menuGame.menuArena.element = _element;
        CreateColosseum();
        nursery.SetActive(true);
    }

    /// <summary>
    /// The stored arena element, Wood when none is stored. A hand-edited value outside Wood to Rock would leave
    /// the map without a colosseum or an arena to enter: it is logged and taken as the nearest element in range.
    /// </summary>
    public static Elements StoredArenaElement()
    {
        int stored = dataManager.GetInt(ARENA_ELEMENT, (int)Elements.Wood);
        int element = Math.Clamp(stored, (int)Elements.Wood, (int)Elements.Rock);
        if (element != stored)
            Log.Warn($"Map: the stored {ARENA_ELEMENT} {stored} is not an arena (1 to 3); the arena of {(Elements)element} is used.");
        return (Elements)element;
    }

    /// <summary>The element of the current arena.</summary>
    public Elements element => _element;

    /// <summary>The name of the current arena's element as the catalogue tables spell it ("Wood", "Water", "Rock").</summary>
    public string GetArenaTypeName() => _element.ToString();

    /// <summary>
    /// Going into the arena: shows the arena area again if this map made one, else copies the current
    /// element's arena template into the trash. A missing template leaves no arena area (and a log line).
    /// </summary>
    public void CreateOrActivateArenaArea()
    {
        if (_arenaArea != null)
        {
            _arenaArea.SceneObject.SetActive(true);
            return;
        }
        var template = resourcesManager.GetArena(game.map!.GetArenaTypeName());
        if (template == null) return;
        var copy = Instantiate(template, game.trash);
        GetComponent<ColosseumPaint>()?.Paint(copy);
        _arenaArea = copy.GetComponent<ArenaArea>();
        if (_arenaArea == null)
        {
            Log.Error($"Map: the arena template \"{template.Name}\" has no ArenaArea on its root.");
            Destroy(copy);
        }
    }

    /// <summary>After <see cref="CreateOrActivateArenaArea"/>: the intro plays and the player takes the arena's spot.</summary>
    public void SetupFightingArea()
    {
        if (_arenaArea == null)
        {
            Log.Error("Map: there is no arena area to set up for " + GetArenaTypeName() + ".");
            return;
        }
        _arenaArea.InitArena();
    }

    /// <summary>Going home: hides the arena area, which stays ready for the next visit.</summary>
    public void LeaveArena()
    {
        if (_arenaArea != null) _arenaArea.SceneObject.SetActive(false);
    }

    /// <summary>
    /// After a boss is beaten and the player goes home: moves to the next element (Rock stays Rock), drops
    /// the old arena area and colosseum and builds the new element's colosseum.
    /// </summary>
    public void ChangeArena()
    {
        _element = (Elements)Math.Min((int)Elements.Rock, (int)_element + 1);
        game.menuGame.menuArena.element = _element;
        if (_arenaArea != null) Destroy(_arenaArea.SceneObject);
        _arenaArea = null;
        if (_colosseum != null) Destroy(_colosseum);
        _colosseum = null;
        CreateColosseum();
    }

    /// <summary>The points of the walk between home and street, in order; read once, so later children are not seen.</summary>
    public Transform[] GetPath()
    {
        if (_path == null)
        {
            _path = new Transform[paths.ChildCount];
            for (int i = 0; i < _path.Length; i++) _path[i] = paths.GetChild(i);
        }
        return _path;
    }

    /// <summary>A uniformly random destination for a wandering trainer.</summary>
    public Transform GetRandomDestination() => botSpots.GetChild(GameRandom.Shared.Range(0, botSpots.ChildCount));

    /// <summary>Renews every trainer of this map that is still standing (its object active) with a fresh monster.</summary>
    public void RefreshDuos()
    {
        _duos.Clear();
        SceneObject.GetComponentsInChildren(_duos);
        for (int i = 0; i < _duos.Count; i++) _duos[i].Reset(true);
        _duos.Clear();
    }

    /// <summary>After a boss win: the badge shelf shows the badges earned so far.</summary>
    public void UpdateBadges() => badgesTrophees.UpdateBadges();

    private void CreateColosseum()
    {
        var template = resourcesManager.GetColosseum(GetArenaTypeName());
        if (template == null) return;
        _colosseum = Instantiate(template, game.trash);
        // The shared colosseum in this map's stone.
        GetComponent<ColosseumPaint>()?.Paint(_colosseum);
    }
}
