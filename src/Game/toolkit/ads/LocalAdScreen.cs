using System.Globalization;
using System.Numerics;
using CouchMonsters;
using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>
/// The full-screen house ad of the local ad layer, over everything else: a monster, a line of text and a
/// button that clicks through, on the ad's backdrop. An interstitial counts down from
/// <see cref="INTERSTITIAL_COUNTDOWN"/> real seconds before its close button appears; a rewarded video runs for
/// <see cref="REWARDED_LENGTH"/> real seconds and pays only when it reaches the end, and its close button is there
/// from the start (closing early forfeits the reward). The clock may stand at 0 meanwhile: everything here
/// runs on real time.
/// </summary>
public sealed class LocalAdScreen : Behaviour
{
    public const int SORT_ORDER = 1000;
    public const float INTERSTITIAL_COUNTDOWN = 5f;
    public const float REWARDED_LENGTH = 15f;
    [TextKey] public const string REWARDED_LINE = "AD_REWARDED_LINE";
    [TextKey] public const string INTERSTITIAL_LINE = "AD_INTERSTITIAL_LINE";
    [TextKey] public const string REWARD_EARNED = "AD_REWARD_EARNED";
    /// <summary>The rewarded video's countdown line, with the seconds left as {0}.</summary>
    [TextKey] public const string REWARD_IN = "AD_REWARD_IN";

    private static readonly string[] Seconds = MakeTexts("{0}");

    // The countdown lines of the current language, made when an ad opens in a language other than the last one's.
    private string[] _rewardIn = [];
    private string _rewardInFormat = "";

    public Image iBackdrop = null!;
    public Image iCard = null!;
    public Image iMonster = null!;
    public Text tHeadline = null!;
    public Text tLine = null!;
    public Button bCta = null!;
    public Text tCta = null!;
    public Button bClose = null!;
    public Image iCountdown = null!;
    public Text tCountdown = null!;
    public SceneObject progress = null!;
    public Image iProgressFill = null!;
    public Text tProgress = null!;
    public Text tEarned = null!;
    public SceneObject friends = null!;
    public Image[] iFriends = [];

    private const float MONSTER_Y = 470f;

    private LocalAdNetwork _network = null!;
    private UIRect _monsterRect = null!;
    private I18nElement _headlineKey = null!, _lineKey = null!, _ctaKey = null!;
    private LocalAdNetwork.Unit? _unit;
    private AdInfo? _info;
    private bool _rewarded, _rewardGiven;
    private float _elapsed;
    private int _shownSecond = -1;

    /// <summary>Whether an ad is on screen.</summary>
    public bool IsOpen => _unit != null;

    public bool IsRewarded => _rewarded;

    /// <summary>Real seconds the current ad has been on screen.</summary>
    public float Elapsed => _elapsed;

    /// <summary>Whether the close button can be pressed now.</summary>
    public bool CanClose => IsOpen && bClose.SceneObject.ActiveSelf;

    protected override void Update()
    {
        if (_unit is null) return;
        _elapsed += Time.UnscaledDeltaTime;
        // The monster hops while the ad runs.
        float hop = MathF.Abs(MathF.Sin(_elapsed * 4f)) * 60f;
        _monsterRect.AnchoredPosition = new Vector2(0f, MONSTER_Y + hop);

        if (_rewarded)
        {
            iProgressFill.FillAmount = Math.Min(_elapsed / REWARDED_LENGTH, 1f);
            if (_elapsed >= REWARDED_LENGTH && !_rewardGiven)
            {
                _rewardGiven = true;
                tProgress.SceneObject.SetActive(false);
                tEarned.SceneObject.SetActive(true);
                _network.OnScreenRewardEarned(_unit, _info!);
            }
            else if (!_rewardGiven) ShowSecond(REWARDED_LENGTH - _elapsed, _rewardIn, tProgress);
            return;
        }
        if (_elapsed >= INTERSTITIAL_COUNTDOWN)
        {
            if (!bClose.SceneObject.ActiveSelf)
            {
                iCountdown.SceneObject.SetActive(false);
                bClose.SceneObject.SetActive(true);
            }
        }
        else ShowSecond(INTERSTITIAL_COUNTDOWN - _elapsed, Seconds, tCountdown);
    }

    /// <summary>Puts the ad on screen with house ad <paramref name="creative"/>.</summary>
    internal void Open(LocalAdNetwork.Unit unit, AdInfo info, int creative, bool rewarded)
    {
        var look = HouseAdArt.Creatives[Math.Clamp(creative, 0, HouseAdArt.Creatives.Length - 1)];
        _unit = unit;
        _info = info;
        _rewarded = rewarded;
        _rewardGiven = false;
        _elapsed = 0f;
        _shownSecond = -1;
        iBackdrop.Color = look.Backdrop;
        iCard.Color = Color.Lerp(look.Belly, Color.White, 0.5f);
        iMonster.Sprite = HouseAdArt.Monster(creative);
        _headlineKey.SetKey(look.Headline);
        tHeadline.Color = Color.Lerp(look.Accent, Color.Black, 0.3f);
        _lineKey.SetKey(rewarded ? REWARDED_LINE : INTERSTITIAL_LINE);
        _ctaKey.SetKey(look.Cta);
        bCta.GetComponent<Image>()!.Color = look.Accent;
        iProgressFill.Color = look.Accent;
        iProgressFill.FillAmount = 0f;
        progress.SetActive(rewarded);
        friends.SetActive(!rewarded);
        for (int i = 0; i < iFriends.Length; i++) iFriends[i].Sprite = HouseAdArt.Monster((creative + 1 + i) % HouseAdArt.Creatives.Length);
        bClose.SceneObject.SetActive(rewarded);
        iCountdown.SceneObject.SetActive(!rewarded);
        tProgress.SceneObject.SetActive(true);
        tEarned.SceneObject.SetActive(false);
        if (rewarded)
        {
            MakeRewardIn();
            ShowSecond(REWARDED_LENGTH, _rewardIn, tProgress);
        }
        else ShowSecond(INTERSTITIAL_COUNTDOWN, Seconds, tCountdown);
        SceneObject.SetActive(true);
    }

    /// <summary>The close button: takes the ad off screen (a rewarded video closed before its end pays nothing).</summary>
    public void Close()
    {
        if (_unit is null) return;
        var unit = _unit;
        var info = _info!;
        _unit = null;
        _info = null;
        SceneObject.SetActive(false);
        _network.OnScreenClosed(unit, info);
    }

    private void ClickThrough()
    {
        if (_unit != null) _network.OnScreenClicked(_unit, _info!);
    }

    private void ShowSecond(float left, string[] texts, Text target)
    {
        int second = Math.Clamp((int)MathF.Ceiling(left), 0, texts.Length - 1);
        if (second == _shownSecond) return;
        _shownSecond = second;
        target.Content = texts[second];
    }

    private void MakeRewardIn()
    {
        var format = UITranslate.Get(REWARD_IN);
        if (format == _rewardInFormat) return;
        _rewardInFormat = format;
        _rewardIn = MakeTexts(format);
    }

    private static string[] MakeTexts(string format)
    {
        var texts = new string[61];
        for (int i = 0; i < texts.Length; i++)
        {
            // A translation that lost its place for the number still shows, with the number after it.
            try { texts[i] = string.Format(CultureInfo.InvariantCulture, format, i); }
            catch (FormatException) { texts[i] = format + " " + i.ToString(CultureInfo.InvariantCulture); }
        }
        return texts;
    }

    /// <summary>Builds the screen, hidden, under <paramref name="parent"/>.</summary>
    internal static LocalAdScreen Build(LocalAdNetwork network, Transform parent)
    {
        var root = new SceneObject("LocalAdScreen", parent);
        root.SetActive(false);
        root.AddComponent<UIRect>();
        root.AddComponent<Canvas>().SortOrder = SORT_ORDER;
        var screen = root.AddComponent<LocalAdScreen>();
        screen._network = network;

        var backdrop = AdUI.Element("Backdrop", root.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        backdrop.SetAnchors(Vector2.Zero, Vector2.One);
        screen.iBackdrop = backdrop.SceneObject.AddComponent<Image>();

        var card = AdUI.Element("Card", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(1080f, 1960f), new Vector2(0.5f, 0.5f));
        screen.iCard = AdUI.Panel(card, Color.White);

        var monster = AdUI.Element("Monster", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, MONSTER_Y), new Vector2(720f, 720f), new Vector2(0.5f, 0.5f));
        screen._monsterRect = monster;
        screen.iMonster = monster.SceneObject.AddComponent<Image>();
        screen.iMonster.PreserveAspect = true;

        screen.tHeadline = AdUI.Label(card.Transform, "Headline", new Vector2(0f, -50f), new Vector2(960f, 300f), 92f, Color.Black, bold: true);
        screen._headlineKey = AdUI.Translate(screen.tHeadline, HouseAdArt.Creatives[0].Headline);
        screen.tLine = AdUI.Label(card.Transform, "Line", new Vector2(0f, -250f), new Vector2(960f, 110f), 50f, Color.FromHex("#5A5270"));
        screen._lineKey = AdUI.Translate(screen.tLine, REWARDED_LINE);

        var cta = AdUI.Element("Cta", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -480f), new Vector2(720f, 190f), new Vector2(0.5f, 0.5f));
        AdUI.Panel(cta, Color.FromHex("#FF8C42"));
        screen.bCta = cta.SceneObject.AddComponent<Button>();
        screen.bCta.OnClick.AddListener(screen.ClickThrough);
        screen.tCta = AdUI.Label(cta.Transform, "Label", Vector2.Zero, new Vector2(680f, 170f), 84f, Color.White, bold: true);
        screen._ctaKey = AdUI.Translate(screen.tCta, HouseAdArt.Creatives[0].Cta);

        // The rewarded video's progress bar and its line.
        var bar = AdUI.Element("Progress", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -700f), new Vector2(900f, 36f), new Vector2(0.5f, 0.5f));
        screen.progress = bar.SceneObject;
        bar.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.15f);
        var fill = AdUI.Element("Fill", bar.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        fill.SetAnchors(Vector2.Zero, Vector2.One);
        // A plain fill: a stretched rounded sprite would end in a point.
        screen.iProgressFill = fill.SceneObject.AddComponent<Image>();
        screen.iProgressFill.Type = ImageType.Filled;
        screen.iProgressFill.FillMethod = FillMethod.Horizontal;
        screen.tProgress = AdUI.Label(bar.Transform, "Text", new Vector2(0f, -90f), new Vector2(960f, 100f), 50f, Color.FromHex("#3D3556"));
        screen.tEarned = AdUI.Label(bar.Transform, "Earned", new Vector2(0f, -90f), new Vector2(960f, 100f), 50f, Color.FromHex("#3D3556"));
        AdUI.Translate(screen.tEarned, REWARD_EARNED);

        // An interstitial shows more of the game's monsters under its button.
        var row = AdUI.Element("Friends", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -760f), new Vector2(900f, 200f), new Vector2(0.5f, 0.5f));
        screen.friends = row.SceneObject;
        screen.iFriends = new Image[HouseAdArt.Creatives.Length - 1];
        for (int i = 0; i < screen.iFriends.Length; i++)
        {
            var friend = AdUI.Element("Friend" + i, row.Transform, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 240f, 0f), new Vector2(190f, 190f), new Vector2(0.5f, 0.5f));
            screen.iFriends[i] = friend.SceneObject.AddComponent<Image>();
            screen.iFriends[i].PreserveAspect = true;
            screen.iFriends[i].BlocksPointer = false;
        }

        // The "Ad" tag, the countdown and the close button.
        var tag = AdUI.Element("Tag", root.Transform, new Vector2(0f, 1f), new Vector2(48f, -60f), new Vector2(130f, 80f), new Vector2(0f, 1f));
        AdUI.Panel(tag, Color.FromHex("#FFD23F"));
        AdUI.Tag(tag.Transform, new Vector2(120f, 70f), 48f);

        var countdown = AdUI.Element("Countdown", root.Transform, new Vector2(1f, 1f), new Vector2(-48f, -40f), new Vector2(140f, 140f), new Vector2(1f, 1f));
        screen.iCountdown = countdown.SceneObject.AddComponent<Image>();
        screen.iCountdown.Sprite = HouseAdArt.Disc;
        screen.iCountdown.Color = new Color(0f, 0f, 0f, 0.55f);
        screen.tCountdown = AdUI.Label(countdown.Transform, "Text", Vector2.Zero, new Vector2(130f, 130f), 70f, Color.White, bold: true);

        var close = AdUI.Element("Close", root.Transform, new Vector2(1f, 1f), new Vector2(-48f, -40f), new Vector2(140f, 140f), new Vector2(1f, 1f));
        var closeImage = close.SceneObject.AddComponent<Image>();
        closeImage.Sprite = HouseAdArt.Close;
        screen.bClose = close.SceneObject.AddComponent<Button>();
        screen.bClose.TargetGraphic = closeImage;
        screen.bClose.OnClick.AddListener(screen.Close);
        return screen;
    }
}
