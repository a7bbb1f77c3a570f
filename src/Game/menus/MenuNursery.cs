using System.Globalization;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The nursery screen, opened from the nurse panel: the team's monsters at home on one list, those in the nursery on
/// the other (the monster walking with the player on neither); a press moves a monster across, up to three in the
/// nursery, where it roams the garden and gains XP by itself. Walking is blocked while the screen is open.
/// The count shown is always the number of the team's monsters really in the nursery.
/// </summary>
public class MenuNursery : AMenu
{
    public const int CAPACITY = 3;
    public static readonly Color COUNT_FREE = new(0f, 1f, 0f, 1f);
    public static readonly Color COUNT_FULL = new(1f, 0f, 0f, 1f);

    /// <summary>Monsters at home, which can be placed.</summary>
    public Transform contentPlace = null!;

    /// <summary>Monsters in the nursery, which can be taken back.</summary>
    public Transform contentTake = null!;

    /// <summary>One monster button.</summary>
    public SceneObject buttonTemplate = null!;

    public Text countText = null!;
    public Button bBack = null!;

    /// <summary>The nurse the screen was opened from.</summary>
    [NotCopied] public Nurse? nurse;

    /// <summary>The player's walking speed, kept while the screen blocks walking.</summary>
    public float speed;

    /// <summary>Monsters of the team in the nursery now.</summary>
    public int placed;

    private readonly List<ButtonMonster> _buttons = new();

    protected override void Awake()
    {
        base.Awake();
        if (OutState is { } outState) speed = outState.speed;
    }

    protected override void Start() => bBack.OnClick.AddListener(Hide);

    private static PlayerOutState? OutState => player?.stateManager?.outState;

    /// <summary>Opens the screen: the two lists, the count, and walking blocked.</summary>
    public override void Display()
    {
        base.Display();
        Fill();
        RefreshCount();
        if (OutState is { } outState)
        {
            // Opened again while already open, the kept speed is the real one, not the blocked 0.
            if (outState.speed > 0f) speed = outState.speed;
            outState.speed = 0f;
        }
    }

    /// <summary>Opens the screen and remembers <paramref name="n"/>.</summary>
    public void Display(Nurse n)
    {
        Display();
        nurse = n;
    }

    /// <summary>Closes the screen: its buttons go, and walking is given back its speed.</summary>
    public override void Hide()
    {
        bool wasOpen = SceneObject.ActiveSelf;
        base.Hide();
        ClearButtons();
        // The nurse belongs to the map: kept past closing, she would keep a map that was left for another alive.
        nurse = null;
        if (wasOpen && OutState is { } outState && speed > 0f) outState.speed = speed;
    }

    private void Fill()
    {
        ClearButtons();
        var team = player.monsters;
        var walking = player.selectedMonster;
        for (int i = 0; i < team.Count; i++)
        {
            var monster = team[i];
            if (monster == null || monster == walking) continue;
            bool inNursery = monster.isNursery;
            var button = Instantiate(buttonTemplate, inNursery ? contentTake : contentPlace).GetComponentInChildren<ButtonMonster>()!;
            button.Setup(monster);
            Wire(button, monster, place: !inNursery);
            _buttons.Add(button);
        }
    }

    private void Wire(ButtonMonster button, Monster monster, bool place)
    {
        button.button.OnClick.RemoveAllListeners();
        button.button.OnClick.AddListener(() => PlaceOrTake(monster, button, place));
    }

    private void PlaceOrTake(Monster monster, ButtonMonster button, bool place)
    {
        if (place)
        {
            // Full, or no nurse to hand the monster to: nothing moves, the button keeps its list and its press.
            if (CountInNursery() >= CAPACITY || nurse == null) return;
            Cell(button).SetParent(contentTake, false);
            Cell(button).SetAsLastSibling();
            monster.GoNursery(nurse.posRoaming, nurse.posNusery);
        }
        else
        {
            if (!monster.isNursery) return;
            Cell(button).SetParent(contentPlace, false);
            Cell(button).SetAsLastSibling();
            monster.isNursery = false;
            monster.GoHome();
        }
        RefreshCount();
        Wire(button, monster, !place);
    }

    // The list's cell that holds a button (the copy of the button template).
    private static Transform Cell(ButtonMonster button) => button.Transform.Parent ?? button.Transform;

    private void RefreshCount()
    {
        placed = CountInNursery();
        countText.Content = placed.ToString(CultureInfo.InvariantCulture) + "/" + CAPACITY.ToString(CultureInfo.InvariantCulture);
        countText.Color = placed < CAPACITY ? COUNT_FREE : COUNT_FULL;
    }

    private static int CountInNursery()
    {
        int n = 0;
        var team = player.monsters;
        for (int i = 0; i < team.Count; i++)
            if (team[i] != null && team[i].isNursery) n++;
        return n;
    }

    private void ClearButtons()
    {
        for (int i = 0; i < _buttons.Count; i++)
            if (EngineObject.IsAlive(_buttons[i])) DestroyImmediate(Cell(_buttons[i]).SceneObject);
        _buttons.Clear();
    }
}
