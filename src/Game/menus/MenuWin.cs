using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The fight-won screen. The win state passes straight on to play, so nothing shows it in normal play; its Next
/// button, after an interstitial, returns to the title screen.
/// </summary>
public class MenuWin : AMenu
{
    public Button bNext = null!;

    private Action? _afterInterstitial;

    protected override void Start()
    {
        _afterInterstitial = static () => game.state = Game.States.Home;
        bNext.OnClick.AddListener(() => bvManager.adsManager.ShowInterstitial(_afterInterstitial, -1f, false));
    }
}
