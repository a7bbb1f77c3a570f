using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>The nurse panel, open while the nurse is aimed at: after an interstitial its button opens the nursery screen for her.</summary>
public class MenuNurse : AMenu
{
    public Button bBreak = null!;

    /// <summary>The card that pops in when the panel opens.</summary>
    public UIRect? card;

    /// <summary>The nurse the panel is open for, if any.</summary>
    [NotCopied] public Nurse? nurse;

    private Action? _afterInterstitial;

    // The layout sets the buttons after the panel is made; the panel is first shown before they can be pressed.
    protected override void Start()
    {
        _afterInterstitial = OpenNursery;
        bBreak.OnClick.AddListener(OnOpen);
    }

    /// <summary>Remembers <paramref name="n"/> and shows the panel; for the nurse already shown it changes nothing.</summary>
    public void Activate(Nurse n)
    {
        nurse = n;
        AimPanels.Show(this, card);
    }

    /// <summary>Forgets the nurse and hides the panel.</summary>
    public void Deactivate()
    {
        nurse = null;
        Hide();
    }

    private void OnOpen() => bvManager.adsManager.ShowInterstitial(_afterInterstitial, -1f, false);

    private void OpenNursery()
    {
        if (nurse == null) return;
        game.menuNursery.Display(nurse);
        Deactivate();
    }
}
