using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The panel of buttons shown at home while a monster is selected: feed a candy, go out, train, evolve, heal and
/// hide. The home state wires what the buttons finally do; the panel sets their states for the monster it is open
/// for. The training gauge and the lock-outs arrive with the pet menu's own work.
/// </summary>
public class MenuPet : AMenu
{
    public Text? tCandies;
    public Button bCandy = null!;
    public Button bGoOut = null!;
    public Button bTraining = null!;
    public Button bEvolve = null!;
    public Button bHealing = null!;
    public Button bHide = null!;

    /// <summary>The selected monster's energy, energy / 100.</summary>
    public Image? iTraining;

    /// <summary>The banner on the evolve button (instant evolution below level 10).</summary>
    public SceneObject? instantEvolveBanner;

    /// <summary>The monster the panel was last opened for; kept when the panel closes.</summary>
    [NotCopied] public Monster? monster;

    private Action<int>? _trainMonster;

    protected override void Awake()
    {
        base.Awake();
        player.onCandyChange.AddListener(ShowCandies);
    }

    // The panel is first shown before any of its buttons can be pressed.
    protected override void Start() => bHide.OnClick.AddListener(ToggleHide);

    private void ShowCandies(int count)
    {
        if (tCandies != null) UIBuilder.SetLabel(tCandies, count.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private void ToggleHide()
    {
        if (monster == null) return;
        monster.HideUnHideHome();
    }

    /// <summary>Opens the panel for <paramref name="m"/>: its energy on the gauge, shown, and the evolve button unless it is an evolved form.</summary>
    public void Activate(Monster m)
    {
        if (iTraining != null) iTraining.FillAmount = m._energy / (float)Monster.MAX_ENERGY;
        Display();
        monster = m;
        bEvolve.SceneObject.SetActive(!m.isEvolution);
    }

    /// <summary>Hides the panel; the candy button is usable again the next time it opens.</summary>
    public override void Hide()
    {
        base.Hide();
        if (bCandy != null) bCandy.Interactable = true;
    }

    /// <summary>Sets the buttons for <paramref name="m"/>: a knocked-out monster can only be healed.</summary>
    public void SetButtons(Monster m)
    {
        bool dead = m.isDead;
        bEvolve.Interactable = !dead;
        bEvolve.SceneObject.SetActive(!dead && !m.isEvolution);
        bGoOut.Interactable = !dead;
        bHealing.SceneObject.SetActive(dead);
        bTraining.Interactable = !dead;
        SetEvolveButton(m);
    }

    /// <summary>The instant-evolve banner shows on a base form below level 10.</summary>
    public void SetEvolveButton(Monster m)
    {
        instantEvolveBanner?.SetActive(!m.isEvolution && m.level < 10);
    }

    /// <summary>Keeps the training step the training button hands each gauge result to.</summary>
    public void SetupTrainingButton(Action<int> trainMonster) => _trainMonster = trainMonster;

    /// <summary>The training step set by the home state (none before it starts).</summary>
    public Action<int>? trainMonster => _trainMonster;
}
