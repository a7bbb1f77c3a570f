using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The title screen, over the live map; shown and hidden by the game state machine. Play leads, after an
/// interstitial, to the adoption screen when the adopt value is exactly 1 (a first launch) and to play otherwise;
/// the settings button opens the toolkit's settings panel. Every frame, unless a full-screen ad is up, it asks the
/// toolkit's connection check to run.
/// </summary>
public class MenuHome : AMenu
{
    /// <summary>Starts play (or the adoption of a first monster).</summary>
    public Button bPlay = null!;

    /// <summary>Opens the toolkit's settings panel.</summary>
    public Button bSetting = null!;

    private Action? _afterInterstitial;

    protected override void Start()
    {
        _afterInterstitial = Play;
        bPlay.OnClick.AddListener(OnPlay);
        bSetting.OnClick.AddListener(OnSetting);
    }

    protected override void LateUpdate()
    {
        var toolkit = bvManager;
        if (toolkit.adsManager is { } ads && ads.IsInterstitialOrRewardedVisible()) return;
        toolkit.noInternetManager?.CheckInternet();
    }

    private void OnPlay() => bvManager.adsManager.ShowInterstitial(_afterInterstitial, -1f, false);

    private void OnSetting() => bvManager.settingManager.Show();

    // Exactly 1 is the first launch's value: a new player adopts a first monster; any other value plays.
    private static void Play()
    {
        float adopt = dataManager.GetFloat(MenuAdopt.ADOPT, 0f);
        game.state = adopt == 1f ? Game.States.Adopt : Game.States.Playing;
    }
}
