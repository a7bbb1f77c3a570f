using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>
/// The settings panel: switches for sound effects, music and vibration (each shown only when the game offers
/// it), the language button (shown when the catalogue has more than one language), the data-privacy button,
/// the close button and the version line. It starts hidden under the toolkit root; <see cref="Show"/> opens it
/// (its creation step runs on that first opening, its first-frame step on the frame after).
/// </summary>
public class SettingManager : BaseManager
{
    public static readonly Color COLOR_ON = new(1f, 1f, 1f, 1f);
    public static readonly Color COLOR_OFF = new(0.7f, 0.7f, 0.7f, 1f);

    /// <summary>Presses on the version line closer than this (game time) open the ad mediation's debugging screen.</summary>
    public const float VERSION_DOUBLE_PRESS = 0.3f;

    public Button bClose = null!;
    public Button bDataPrivacy = null!;
    public Button bSoundEffect = null!;
    public Button bSoundMusic = null!;
    public Button bVibration = null!;
    public SceneObject panelBts = null!;
    public SceneObject content = null!;
    public Button bLang = null!;
    public Text tVersion = null!;
    public Button bVersion = null!;

    private float _versionLastClick = float.NegativeInfinity;

    /// <summary>How many times the version line opened the mediation debugging screen.</summary>
    public int MediationDebuggerOpened { get; private set; }

    private BVConfig Config => bvManager.bvConfig;

    private BVDataManager Data => bvManager.dataManager;

    protected override void Awake()
    {
        base.Awake();
        bSoundEffect.SceneObject.SetActive(Config.SoundEffect);
        bSoundMusic.SceneObject.SetActive(Config.SoundMusic);
        bVibration.SceneObject.SetActive(Config.Vibration);
        bLang.SceneObject.SetActive(false);

        string version = "v" + BVDevice.APP_VERSION + "  sdk" + BVConfig.VERSION;
        string sample = bvManager.abTestingManager != null ? bvManager.abTestingManager.GetPlayerSample() : "";
        tVersion.Content = string.IsNullOrEmpty(sample) ? version : version + " (" + sample + ")";
        bVersion.OnClick.AddListener(OnVersionPressed);
    }

    protected override void Start()
    {
        var i18n = bvManager.i18nManager;
        if (i18n.i18NResourcesManager.Languages.Count > 1)
        {
            bLang.SceneObject.SetActive(true);
            ShowFlag();
            bLang.OnClick.AddListener(() =>
            {
                i18n.NextLanguages();
                ShowFlag();
            });
        }
        panelBts.SetActive(Config.SoundEffect || Config.SoundMusic || Config.Vibration || bLang.SceneObject.ActiveSelf);

        bClose.OnClick.AddListener(() => SceneObject.SetActive(false));
        bDataPrivacy.OnClick.AddListener(OpenDataPrivacy);
        bSoundEffect.OnClick.AddListener(() =>
        {
            Data.ToggleSoundEffect();
            UpdateIHM();
        });
        bSoundMusic.OnClick.AddListener(() =>
        {
            Data.ToggleSoundMusic();
            bvManager.soundManager.CheckStartStopMusic();
            UpdateIHM();
        });
        bVibration.OnClick.AddListener(() =>
        {
            Data.ToggleVibration();
            bvManager.vibrationManager.LightImpact(VibrationManager.DEFAULT_DELTA, "");
            UpdateIHM();
        });
        UpdateIHM();
    }

    /// <summary>Opens the panel.</summary>
    public void Show() => SceneObject.SetActive(true);

    /// <summary>Tints each offered switch: white when the player's switch is on, grey when off.</summary>
    public void UpdateIHM()
    {
        if (Config.SoundEffect) Tint(bSoundEffect, Data.GetSoundEffect());
        if (Config.SoundMusic) Tint(bSoundMusic, Data.GetSoundMusic());
        if (Config.Vibration) Tint(bVibration, Data.GetVibration());
    }

    private static void Tint(Button button, bool on)
    {
        if ((button.TargetGraphic as Image ?? button.GetComponent<Image>()) is { } image) image.Color = on ? COLOR_ON : COLOR_OFF;
    }

    private void ShowFlag()
    {
        if (bLang.GetComponent<Image>() is { } image) image.Sprite = bvManager.i18nManager.GetCurrentStrite();
    }

    private void OnVersionPressed()
    {
        float now = (float)SceneObject.Runtime.GameTime;
        if (now - _versionLastClick < VERSION_DOUBLE_PRESS)
        {
            MediationDebuggerOpened++;
            bvManager.adsManager?.mediation?.ShowMediationDebugger();
        }
        _versionLastClick = now;
    }

    private void OpenDataPrivacy()
    {
        if (bvManager.adsManager != null) bvManager.adsManager.DisplayGDPR();
        else Log.Warn("[Kelstra] no ads manager under the root: the consent screen cannot open");
    }
}
