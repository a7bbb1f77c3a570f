/*
 * Drives the settings panel through its buttons and checks both what it shows and what it changes
 * in the toolkit: stored switches, language, vibration, music, the privacy page and the mediation
 * debugger. The constructor gives a Config with all three switches available, and a test that
 * needs another one replaces it before Start. Open shows the panel and steps one frame, so it must
 * follow Start, and must be called again after Relaunch.
 */
using System.Numerics;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class SettingManagerTests : GameHarness
{
    public SettingManagerTests()
    {
        Config = new BVConfig { SoundEffect = true, SoundMusic = true, Vibration = true };
    }

    /// <summary>
    /// Like Data below, a property rather than a field, so after Relaunch it is looked up again
    /// instead of holding on to an old object.
    /// </summary>
    private SettingManager Panel => Toolkit.settingManager;

    private BVDataManager Data => Toolkit.dataManager;

    private void Open()
    {
        Panel.Show();
        Step();
    }

    /// <summary>
    /// Reads the colour from the button's target graphic if that is an Image, otherwise from an
    /// Image on the button's own object.
    /// </summary>
    private static Color Tint(Button b) => (b.TargetGraphic as Image ?? b.GetComponent<Image>())!.Color;

    [Fact]
    public void TheRootFindsTheHiddenPanelAndTheTitlesButtonOpensIt()
    {
        Start();
        Assert.NotNull(Panel);
        Assert.False(Panel.SceneObject.ActiveSelf);

        Game.menuHome.bSetting.Click();
        Step();

        Assert.True(Panel.SceneObject.ActiveInHierarchy);
        Panel.bClose.Click();
        Assert.False(Panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void WithEverySwitchOffAndOneLanguageOnlyCloseDataPrivacyAndTheVersionShow()
    {
        using var folder = new ResourceFolder("EN");
        ResourceFolder = folder.Root;
        // Replaces the constructor's Config, so no switch is available. Together with the single
        // catalogue above, this leaves both the switch row and the language button hidden.
        Config = new BVConfig();
        Start();
        Open();

        Assert.False(Panel.panelBts.ActiveSelf);
        Assert.False(Panel.bLang.SceneObject.ActiveSelf);
        Assert.True(Panel.bClose.IsActiveAndEnabled);
        Assert.True(Panel.bDataPrivacy.IsActiveAndEnabled);
        Assert.True(Panel.tVersion.IsActiveAndEnabled);
        Assert.Equal("v" + BVDevice.APP_VERSION + "  sdk1.33.2", Panel.tVersion.Content);
    }

    [Fact]
    public void TheVersionLineNamesThePlayersSample()
    {
        Config = new BVConfig { ABSamples = ["Fast"], ABVersion = 2 };
        Start();
        Open();
        Assert.EndsWith("sdk1.33.2 (" + Toolkit.abTestingManager.GetPlayerSample() + ")", Panel.tVersion.Content);
        // The sample name begins with ABVersion and a dash, here "2-".
        Assert.StartsWith("2-", Toolkit.abTestingManager.GetPlayerSample());
    }

    [Fact]
    public void SwitchesKeepTheirValuesAndTintsAcrossARelaunch()
    {
        Start();
        Open();
        Assert.True(Panel.panelBts.ActiveSelf);
        Assert.Equal(SettingManager.COLOR_ON, Tint(Panel.bSoundEffect));

        Panel.bSoundEffect.Click();
        Panel.bVibration.Click();
        Assert.Equal(SettingManager.COLOR_OFF, Tint(Panel.bSoundEffect));

        Relaunch();
        Open();
        Assert.False(Data.GetSoundEffect());
        Assert.False(Data.GetVibration());
        // Music was not clicked, so it shows that a relaunch keeps each switch on its own.
        Assert.True(Data.GetSoundMusic());
        Assert.Equal(SettingManager.COLOR_OFF, Tint(Panel.bSoundEffect));
        Assert.Equal(SettingManager.COLOR_OFF, Tint(Panel.bVibration));
        Assert.Equal(SettingManager.COLOR_ON, Tint(Panel.bSoundMusic));
    }

    [Fact]
    public void TurningVibrationOnGivesOneLightPulseAndTurningItOffNone()
    {
        Start();
        Open();
        var haptics = Runtime.Haptics;

        // Vibration starts on, so this first click turns it off and must play nothing; the second
        // turns it on and gives the pulse.
        Panel.bVibration.Click();
        Assert.Equal(0, haptics.PlayedCount);
        Step(5);
        Panel.bVibration.Click();
        Assert.Equal(1, haptics.PlayedCount);
        Assert.Equal(HapticPreset.LightImpact, haptics.LastPreset);
    }

    [Fact]
    public void TheLanguageButtonShowsTheFlagAndCyclesTheLanguage()
    {
        Start();
        Open();
        var flag = Panel.bLang.GetComponent<Image>()!;
        Assert.True(Panel.bLang.SceneObject.ActiveSelf);
        Assert.Same(Toolkit.i18nManager.GetCurrentStrite(), flag.Sprite);
        string before = Toolkit.i18nManager.GetLanguage();

        Panel.bLang.Click();

        Assert.NotEqual(before, Toolkit.i18nManager.GetLanguage());
        // The flag Image was fetched before the click, so the button must change the sprite on
        // that same component.
        Assert.Same(Toolkit.i18nManager.GetCurrentStrite(), flag.Sprite);
    }

    [Fact]
    public void ALanguageWithoutAFlagLeavesTheButtonWithoutAnImage()
    {
        using var folder = new ResourceFolder("EN");
        // Adds a second language, which makes the language button visible, but one that has no
        // flag image among the packaged ones.
        folder.Write("I18n/EO.json", "{ \"SETTINGS\": \"Agordoj\" }");
        ResourceFolder = folder.Root;
        SystemLocale = "C";
        Start();
        Toolkit.i18nManager.SetLanguage("EO");
        Open();

        Assert.True(Panel.bLang.SceneObject.ActiveSelf);
        Assert.Null(Panel.bLang.GetComponent<Image>()!.Sprite);
        // EO is the last of the two languages, so the click wraps round to EN, and the missing
        // image must be filled in again.
        Panel.bLang.Click();
        Assert.Equal("EN", Toolkit.i18nManager.GetLanguage());
        Assert.NotNull(Panel.bLang.GetComponent<Image>()!.Sprite);
    }

    /// <summary>
    /// At 60 frames a second, 0.2 seconds are 12 frames and count as a double press; 0.4 seconds
    /// are 24 frames and do not.
    /// </summary>
    [Theory]
    [InlineData(0.2, 1)]
    [InlineData(0.4, 0)]
    public void TwoQuickPressesOnTheVersionLineOpenTheMediationDebugger(double apart, int opened)
    {
        Config.AdMediationSdkKey = "k3y-NOT-TO-BE-SHOWN";
        Start();
        Open();
        Panel.bVersion.Click();
        Step((int)Math.Round(apart * 60));
        Panel.bVersion.Click();
        Assert.Equal(opened, Panel.MediationDebuggerOpened);

        var network = (LocalAdNetwork)Toolkit.adsManager.mediation!;
        Assert.Equal(opened, network.DebugShown);
        // Without a double press there is no open debug screen to inspect.
        if (opened == 0) return;
        var screen = network.GetComponentInChildren<LocalAdDebugScreen>(includeInactive: true)!;
        Assert.True(screen.SceneObject.ActiveInHierarchy);
        Assert.Contains("Fill rate: 100%", screen.tReport.Content);
        // The report is shown on screen, so the SDK key set above must not be part of it.
        Assert.DoesNotContain(Config.AdMediationSdkKey, screen.tReport.Content);
        Step();
        Press(screen.bClose);
        Assert.False(screen.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheDataPrivacyButtonOpensThePrivacyPageThroughTheAdsManager()
    {
        var device = new OpeningDevice();
        // Set before Start and replaced in the finally block, because the static device would
        // otherwise carry over into later tests.
        BVDevice.Current = device;
        try
        {
            Start();
            Open();
            Panel.bDataPrivacy.Click();
            Assert.Equal([AdsManager.DATA_PRIVACY_URL], device.Opened);
        }
        finally
        {
            BVDevice.Current = new BVDevice();
        }
    }

    [Fact]
    public void TheMusicSwitchPausesAndResumesTheMusic()
    {
        Start();
        Open();
        Toolkit.soundManager.PlayMusic("Home");
        Step();
        // The source is kept across both clicks, so the switch must pause and resume this same
        // one; a paused source reports IsPlaying as false.
        var music = Toolkit.soundManager.GetComponentInChildren<AudioSource>()!;
        Assert.True(music.IsPlaying);

        Panel.bSoundMusic.Click();
        Assert.False(music.IsPlaying);
        Panel.bSoundMusic.Click();
        Assert.True(music.IsPlaying);
    }

    /// <summary>
    /// Collects the addresses the game asks to open, so that no browser is started.
    /// </summary>
    private sealed class OpeningDevice : BVDevice
    {
        public List<string> Opened { get; } = new();

        public override void OpenUrl(string url) => Opened.Add(url);
    }
}
