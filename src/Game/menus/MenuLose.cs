using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>The fight-lost screen, shown by the game state machine; Retry, after an interstitial, returns to the title screen.</summary>
public class MenuLose : AMenu
{
    public Button bRetry = null!;

    private Action? _afterInterstitial;

    protected override void Start()
    {
        _afterInterstitial = static () => game.state = Game.States.Home;
        bRetry.OnClick.AddListener(() => bvManager.adsManager.ShowInterstitial(_afterInterstitial, -1f, false));
    }
}
