using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The title screen's menu, over the live map; shown and hidden by the game state machine. Its settings button
/// opens the toolkit's settings panel; after every frame's updates it asks the toolkit's connection check to run.
/// </summary>
public class MenuHome : AMenu
{
    /// <summary>Starts play (or the adoption of a first monster).</summary>
    public Button bPlay = null!;

    /// <summary>Opens the toolkit's settings panel.</summary>
    public Button bSetting = null!;

    protected override void Start()
    {
        bSetting.OnClick.AddListener(static () => bvManager.settingManager.Show());
    }

    protected override void LateUpdate()
    {
        var toolkit = bvManager;
        if (toolkit.adsManager != null && toolkit.adsManager.IsInterstitialOrRewardedVisible()) return;
        toolkit.noInternetManager.CheckInternet();
    }
}
