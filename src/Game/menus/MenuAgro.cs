using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The challenge panel, open while a trainer that is still standing is aimed at: it highlights that trainer, and its
/// fight button starts the fight with it. Aiming from one trainer to another moves the highlight and keeps the panel.
/// </summary>
public class MenuAgro : AMenu
{
    public const string ENCOUNTER_SOUND = "Encounter";

    public Button bFight = null!;

    /// <summary>The card that pops in when the panel opens.</summary>
    public UIRect? card;

    [NotCopied] private Duo? _selectedEnemy;

    /// <summary>The trainer the panel is open for, if any.</summary>
    public Duo? selectedEnemy => _selectedEnemy;

    // The layout sets the buttons after the panel is made; the panel is first shown before they can be pressed.
    protected override void Start()
    {
        bFight.OnClick.AddListener(OnFight);
    }

    /// <summary>Remembers <paramref name="enemy"/>, moves the highlight from the previous trainer to it and shows the panel.</summary>
    public void Activate(Duo enemy)
    {
        if (enemy == _selectedEnemy && SceneObject.ActiveSelf) return;
        if (_selectedEnemy != null) _selectedEnemy.Deselect();
        enemy.Select();
        _selectedEnemy = enemy;
        AimPanels.Show(this, card);
    }

    /// <summary>Takes the highlight off the remembered trainer, forgets it and hides the panel.</summary>
    public void Deactivate()
    {
        if (_selectedEnemy != null) _selectedEnemy.Deselect();
        _selectedEnemy = null;
        Hide();
    }

    // No ad before a fight: the challenge starts at once.
    private void OnFight()
    {
        bvManager.soundManager.PlayEffect(ENCOUNTER_SOUND, 1f);
        if (_selectedEnemy != null) _selectedEnemy.LaunchClash();
    }
}
