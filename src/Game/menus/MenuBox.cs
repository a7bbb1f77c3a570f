using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>The box panel, open while a box is aimed at: after an interstitial its button breaks the box.</summary>
public class MenuBox : AMenu
{
    /// <summary>The quest event raised by every press of the button, box or not.</summary>
    public const string BOX_EVENT = "Box";

    public Button bBreak = null!;

    /// <summary>The card that pops in when the panel opens.</summary>
    public UIRect? card;

    [NotCopied] private Box? _selectedBox;

    private Action? _afterInterstitial;

    /// <summary>The box the panel is open for, if any.</summary>
    public Box? selectedBox => _selectedBox;

    // The layout sets the buttons after the panel is made; the panel is first shown before they can be pressed.
    protected override void Start()
    {
        _afterInterstitial = BreakBox;
        bBreak.OnClick.AddListener(OnBreak);
    }

    /// <summary>Remembers <paramref name="box"/> and shows the panel; for the box already shown it changes nothing.</summary>
    public void Activate(Box box)
    {
        _selectedBox = box;
        AimPanels.Show(this, card);
    }

    /// <summary>Forgets the box and hides the panel.</summary>
    public void Deactivate()
    {
        _selectedBox = null;
        Hide();
    }

    private void OnBreak() => bvManager.adsManager.ShowInterstitial(_afterInterstitial, -1f, false);

    // The aim may have left the box while the ad was up: then nothing breaks, but the press still counts for the quest.
    private void BreakBox()
    {
        if (_selectedBox != null) _selectedBox.Break();
        game.menuQuests.Raise(BOX_EVENT);
    }
}
