/*
 * Checks when the offline panel covers the game: only while the title is up and no full-screen ad
 * is showing. Each test sets the device's reachability by hand and steps frames, since the panel
 * reacts on the next frame and not inside the call.
 */
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class NoInternetManagerTests : GameHarness
{
    private SceneObject Panel => Toolkit.noInternetManager.canvas;

    [Fact]
    public void ThePanelBlocksTheTitleWhileOfflineAndGoesOnTheNextFrameBack()
    {
        Start();
        Assert.False(Panel.ActiveSelf);

        Runtime.Device.SetReachability(NetworkReachability.NotReachable);
        Step();
        Assert.True(Panel.ActiveInHierarchy);

        // A tap on the title's settings button lands on the panel instead.
        var button = Game.menuHome.bSetting.GetComponent<UIRect>()!.DrawnRect.Center;
        new ScriptedPointer(Runtime).Tap(button);
        Step(2);
        Assert.False(Toolkit.settingManager.SceneObject.ActiveSelf);

        // Carrier data counts as being online, just as the panel's absence after Start does for
        // the default state.
        Runtime.Device.SetReachability(NetworkReachability.ReachableViaCarrierDataNetwork);
        Step();
        Assert.False(Panel.ActiveSelf);
        new ScriptedPointer(Runtime).Tap(button);
        Step(2);
        Assert.True(Toolkit.settingManager.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheCheckIsMadeOnlyWhileTheTitleIsUp()
    {
        Start();
        // Hidden before the connection drops, so the panel never had a reason to open.
        Game.menuHome.Hide();
        Runtime.Device.SetReachability(NetworkReachability.NotReachable);
        Step();
        Assert.False(Panel.ActiveSelf);
    }

    [Fact]
    public void NoCheckIsMadeWhileAFullScreenAdIsUp()
    {
        Config = new BVConfig { AndroidInterstitial = "inter-unit", AdMediationSdkKey = "test-key", AdLoadTime = 0.1f };
        Start();
        var ads = Toolkit.adsManager;
        // An interstitial can be shown only after setup and loading, which take a varying number
        // of frames.
        RunUntil(() => ads.IsSetUp && ads.mediation!.IsInterstitialReady("inter-unit"));
        ads.ShowInterstitial(null, -1f, true);
        RunUntil(() => ads.interstitialVisible);

        Runtime.Device.SetReachability(NetworkReachability.NotReachable);
        // Several frames pass, so a check that was merely delayed would show too.
        Step(3);
        Assert.False(Panel.ActiveSelf);
    }
}
