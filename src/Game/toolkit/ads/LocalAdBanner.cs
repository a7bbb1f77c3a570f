/*
 * Holds the banner view that the ad layer shows, hides and is called back by. Build assembles it
 * once, hidden, and wires the strip's button to ClickThrough. Show then fills the same elements
 * with a chosen creative's colours, picture and text keys and puts it on screen, and a later call
 * simply replaces the ad. The view decides nothing about loading, refreshing or payment: it keeps
 * only the current AdInfo and hands it to the network when the strip is pressed.
 */
using System.Numerics;
using CouchMonsters;
using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>
/// The local ad layer's banner at the bottom centre of the screen (320 x 50 in phone points): a house ad
/// with a monster, a line and a button; a tap anywhere on it clicks through.
/// </summary>
public sealed class LocalAdBanner : Behaviour
{
    public const int SORT_ORDER = 1000;
    /// <summary>
    /// In canvas units, about 3.47 to a phone point: 320 x 3.47 is 1110 and 50 x 3.48 is 174.
    /// </summary>
    public const float WIDTH = 1110f, HEIGHT = 174f;

    public Image iStrip = null!;
    public Image iMonster = null!;
    public Text tHeadline = null!;
    public Text tCta = null!;
    public Image iCta = null!;
    public Button bStrip = null!;

    private LocalAdNetwork _network = null!;
    private AdInfo? _info;
    /// <summary>
    /// Show changes the headline and button text through these keys, not through the Text content,
    /// so the wording comes from the translations.
    /// </summary>
    private I18nElement _headlineKey = null!, _ctaKey = null!;

    /// <summary>Whether a banner is on screen.</summary>
    public bool IsShown => _info != null && SceneObject.ActiveSelf;

    /// <summary>The house ad on screen (its creative id), "" when none.</summary>
    public string CreativeId => _info?.CreativeIdentifier ?? "";

    /// <summary>
    /// Expects Build to have set the fields. The index is clamped for the look, so -1 takes the
    /// first creative's colours and texts.
    /// </summary>
    internal void Show(AdInfo info, int creative)
    {
        var look = HouseAdArt.Creatives[Math.Clamp(creative, 0, HouseAdArt.Creatives.Length - 1)];
        _info = info;
        // The belly colour goes 40% of the way to white, so a channel at 0.5 becomes 0.7 and the
        // darkened headline stands out on it.
        iStrip.Color = Color.Lerp(look.Belly, Color.White, 0.4f);
        iMonster.Sprite = HouseAdArt.Monster(creative);
        _headlineKey.SetKey(look.Headline);
        tHeadline.Color = Color.Lerp(look.Accent, Color.Black, 0.35f);
        _ctaKey.SetKey(look.Cta);
        iCta.Color = look.Accent;
        SceneObject.SetActive(true);
    }

    /// <summary>
    /// The ad info is kept, which is why IsShown also asks whether the object is active.
    /// </summary>
    internal void Hide() => SceneObject.SetActive(false);

    private void ClickThrough()
    {
        if (_info != null) _network.OnBannerClicked(_info);
    }

    internal static LocalAdBanner Build(LocalAdNetwork network, Transform parent)
    {
        var root = new SceneObject("LocalAdBanner", parent);
        // Inactive from the start, so the half-built banner is not seen; Show is what activates
        // it.
        root.SetActive(false);
        root.AddComponent<UIRect>();
        root.AddComponent<Canvas>().SortOrder = SORT_ORDER;
        var banner = root.AddComponent<LocalAdBanner>();
        banner._network = network;

        var strip = AdUI.Element("Strip", root.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(WIDTH, HEIGHT), new Vector2(0.5f, 0f));
        banner.iStrip = AdUI.Panel(strip, Color.White);
        banner.bStrip = strip.SceneObject.AddComponent<Button>();
        banner.bStrip.TargetGraphic = banner.iStrip;
        banner.bStrip.PressedScale = 0.98f;
        banner.bStrip.OnClick.AddListener(banner.ClickThrough);

        var monster = AdUI.Element("Monster", strip.Transform, new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(150f, 150f), new Vector2(0f, 0.5f));
        banner.iMonster = monster.SceneObject.AddComponent<Image>();
        banner.iMonster.PreserveAspect = true;
        // The picture lets the pointer through, as do the headline and button panel below, so a
        // press on them reaches the strip's button.
        banner.iMonster.BlocksPointer = false;

        var headline = AdUI.Element("Headline", strip.Transform, new Vector2(0f, 0.5f), new Vector2(185f, 0f), new Vector2(640f, 150f), new Vector2(0f, 0.5f));
        banner.tHeadline = headline.SceneObject.AddComponent<Text>();
        banner.tHeadline.FontName = AdUI.BOLD_FONT;
        banner.tHeadline.AutoSize = true;
        banner.tHeadline.MinSize = 30f;
        banner.tHeadline.MaxSize = 46f;
        banner.tHeadline.Alignment = TextAlignment.MiddleLeft;
        banner.tHeadline.BlocksPointer = false;
        // The first creative's headline serves as the starting key for Translated; Show sets the
        // real one through the element fetched on the next line.
        banner.tHeadline.Content = HouseAdArt.Creatives[0].Headline;
        banner._headlineKey = banner.tHeadline.Translated().GetComponent<I18nElement>()!;

        var cta = AdUI.Element("Cta", strip.Transform, new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(240f, 110f), new Vector2(1f, 0.5f));
        banner.iCta = AdUI.Panel(cta, Color.FromHex("#FF8C42"));
        banner.iCta.BlocksPointer = false;
        banner.tCta = AdUI.Label(cta.Transform, "Label", Vector2.Zero, new Vector2(230f, 100f), 40f, Color.White, bold: true);
        banner._ctaKey = AdUI.Translate(banner.tCta, HouseAdArt.Creatives[0].Cta);

        var tag = AdUI.Element("Tag", strip.Transform, new Vector2(0f, 1f), new Vector2(10f, -8f), new Vector2(64f, 38f), new Vector2(0f, 1f));
        AdUI.Panel(tag, Color.FromHex("#FFD23F")).BlocksPointer = false;
        AdUI.Tag(tag.Transform, new Vector2(60f, 34f), 24f);
        return banner;
    }
}
