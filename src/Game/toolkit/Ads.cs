using System.Numerics;
using System.Text.Json;
using CouchMonsters;
using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>
/// The cross-promotion box, which can show the maker's own promotion of another game. This game never shows
/// it. It hides itself off screen when created and, on its first frame, fetches an offer from the games API
/// ("ads/request") when the game's key is set and web requests are on, trying again every 5 seconds while
/// the fetch fails. Showing it reports a display, pressing it reports a click and opens the offer's link,
/// closing it hides it and fetches a new offer.
/// </summary>
public class Ads : BaseManager
{
    public const float RETRY_SECONDS = 5f;
    public const int SORT_ORDER = 180;

    public SceneObject box = null!;
    public Button bPress = null!, bClose = null!;
    public Text tName = null!;

    private UtilsAds? _offer;
    private bool _fetching;

    /// <summary>The offer on hand, if one arrived.</summary>
    public UtilsAds? offer => _offer;

    protected override void Awake()
    {
        base.Awake();
        if (!EngineObject.IsAlive(box)) BuildBox();
        box.SetActive(false);
        bPress.OnClick.AddListener(Press);
        bClose.OnClick.AddListener(Close);
    }

    protected override void Start() => Fetch();

    public bool IsShown => box.ActiveSelf;

    /// <summary>Shows the box with the offer on hand (nothing without one) and reports the display.</summary>
    public void Show()
    {
        if (_offer is null) return;
        tName.Content = _offer.name;
        box.SetActive(true);
        Send("display", null);
    }

    /// <summary>The player pressed the offer: reports the click and opens its link.</summary>
    public void Press()
    {
        if (_offer is null) return;
        Send("click", null);
        if (_offer.link.Length > 0) BVDevice.Current.OpenUrl(_offer.link);
    }

    public void Close()
    {
        box.SetActive(false);
        Fetch();
    }

    private void Fetch()
    {
        if (_fetching || string.IsNullOrEmpty(Config.gameBvId) || !RequestManager.IsEnabled) return;
        var requests = bvManager != null ? bvManager.requestManager : null;
        if (requests == null) return;
        _fetching = true;
        Send("request", OnOffer);
    }

    private void Send(string kind, Action<string?>? callback)
    {
        var requests = bvManager.requestManager;
        var current = _offer ?? new UtilsAds();
        var gets = RequestManager.Query("ads_game_key", current.game_key)
            + RequestManager.Query("ads_game_id", current.game_id)
            + RequestManager.Query("ads_device_id", current.device_id)
            + RequestManager.Query("ads_video_id", current.video_id);
        requests.SendGet(requests.GetUrl("ads/" + kind, gets), callback);
    }

    private void OnOffer(string? answer)
    {
        _fetching = false;
        var offer = UtilsAds.Parse(answer);
        if (offer is null)
        {
            CallLater(RETRY_SECONDS, Fetch, realTime: true);
            return;
        }
        // The video is not played on this platform: the offer keeps its address and shows its name.
        _offer = offer;
        tName.Content = offer.name;
    }

    private static BVConfig Config => BVManager.instance != null ? BVManager.instance.bvConfig : new BVConfig();

    [TextKey] private const string PROMO_HEADER = "PROMO_HEADER";
    [TextKey] private const string PROMO_GET = "PROMO_GET";
    [TextKey] private const string PROMO_CLOSE = "PROMO_CLOSE";

    private void BuildBox()
    {
        var canvas = ToolkitUI.Canvas("CrossPromoCanvas", Transform, SORT_ORDER);
        box = canvas;
        ToolkitUI.FullScreen("Backdrop", canvas.Transform, ToolkitUI.Backdrop);
        var card = ToolkitUI.CardPanel("Box", canvas.Transform, new Vector2(1000f, 1000f));
        ToolkitUI.Label("Header", card.Transform, new Vector2(0f, 380f), new Vector2(900f, 120f), PROMO_HEADER, 52f).Translated().Color = ToolkitUI.Quiet;
        tName = ToolkitUI.Label("Name", card.Transform, new Vector2(0f, 210f), new Vector2(900f, 200f), "", 90f);
        bPress = ToolkitUI.Button("Get", card.Transform, new Vector2(0f, -110f), new Vector2(700f, 180f), PROMO_GET, ToolkitUI.Accent).Translated();
        bClose = ToolkitUI.Button("Close", card.Transform, new Vector2(0f, -340f), new Vector2(700f, 140f), PROMO_CLOSE, ToolkitUI.Quiet).Translated();
    }
}

/// <summary>A cross-promotion offer as the games API sends it.</summary>
public class UtilsAds
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public string game_key = "";
    public string game_id = "";
    public string video_id = "";
    public string device_id = "";
    public string link = "";
    public string video = "";
    public string name = "";

    /// <summary>The offer in <paramref name="json"/>, or null when there is none or it is not an offer.</summary>
    public static UtilsAds? Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            var offer = JsonSerializer.Deserialize<UtilsAds>(json, Options);
            if (offer is null || string.IsNullOrEmpty(offer.game_key)) return null;
            offer.game_id ??= "";
            offer.video_id ??= "";
            offer.device_id ??= "";
            offer.link ??= "";
            offer.video ??= "";
            offer.name ??= "";
            return offer;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
