using System.Numerics;
using CouchMonsters;
using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>
/// The rate-the-app popup. With <c>RateBoxShow</c> set it is given the store ids on the first frame and may
/// be shown; "Rate" opens the store page, "Later" closes it, "Never" and "Rate" stop it coming back unless
/// forced (kept in "BV_RATE_DONE").
/// </summary>
public class RateManager : BaseManager
{
    public const string RATE_DONE = "BV_RATE_DONE";

    /// <summary>Text keys of the popup; the title names the game where it says [GAME].</summary>
    [TextKey] public const string TITLE = "RATE_TITLE";
    [TextKey] public const string BODY = "RATE_BODY";
    [TextKey] public const string RATE = "RATE_RATE";
    [TextKey] public const string LATER = "RATE_LATER";
    [TextKey] public const string NEVER = "RATE_NEVER";
    public const string STORE_PAGE = "https://play.google.com/store/apps/details?id=";
    public const int SORT_ORDER = 190;

    public SceneObject popup = null!;
    public Button bRate = null!, bLater = null!, bNever = null!;
    public Text tTitle = null!;

    private string _appleId = "";
    private string _packageId = "";

    /// <summary>Whether the popup was given its store ids (on the first frame, when the game offers it).</summary>
    public bool IsReady { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (!EngineObject.IsAlive(popup)) BuildPopup();
        popup.SetActive(false);
        bRate.OnClick.AddListener(() =>
        {
            Done();
            BVDevice.Current.OpenUrl(STORE_PAGE + Uri.EscapeDataString(_packageId));
        });
        bLater.OnClick.AddListener(() => popup.SetActive(false));
        bNever.OnClick.AddListener(Done);
    }

    protected override void Start()
    {
        if (!Config.RateBoxShow) return;
        _appleId = Config.appleId;
        _packageId = BVConfig.GetAndroidId();
        IsReady = true;
    }

    /// <summary>Whether the popup is on screen.</summary>
    public bool IsShow() => popup != null && popup.ActiveSelf;

    /// <summary>Shows the popup; unless <paramref name="force"/>d, not once the player rated or declined for good.</summary>
    public void Show(bool force = false)
    {
        if (!force && Runtime.Current.Preferences.GetInt(RATE_DONE, 0) == 1) return;
        tTitle.Content = UITranslate.Get(TITLE).Replace(GdprManager.GAME_TAG, BVDevice.Current.ProductName, StringComparison.Ordinal);
        popup.SetActive(true);
    }

    /// <summary>A level ended: a won level offers the popup when the game offers it.</summary>
    public void OnGameFinished(bool levelComplete)
    {
        if (levelComplete && IsReady) Show();
    }

    private void Done()
    {
        Runtime.Current.Preferences.SetInt(RATE_DONE, 1);
        popup.SetActive(false);
    }

    private static BVConfig Config => BVManager.instance != null ? BVManager.instance.bvConfig : new BVConfig();

    private void BuildPopup()
    {
        popup = ToolkitUI.Canvas("RateCanvas", Transform, SORT_ORDER);
        ToolkitUI.FullScreen("Backdrop", popup.Transform, ToolkitUI.Backdrop);
        var card = ToolkitUI.CardPanel("Card", popup.Transform, new Vector2(1000f, 1240f));
        tTitle = ToolkitUI.Label("Title", card.Transform, new Vector2(0f, 450f), new Vector2(900f, 220f), "", 80f);
        ToolkitUI.Label("Body", card.Transform, new Vector2(0f, 210f), new Vector2(880f, 250f), BODY, 54f).Translated();
        bRate = ToolkitUI.Button("Rate", card.Transform, new Vector2(0f, -70f), new Vector2(700f, 180f), RATE, ToolkitUI.Accent).Translated();
        bLater = ToolkitUI.Button("Later", card.Transform, new Vector2(0f, -290f), new Vector2(700f, 140f), LATER, ToolkitUI.Quiet).Translated();
        bNever = ToolkitUI.Button("Never", card.Transform, new Vector2(0f, -470f), new Vector2(700f, 140f), NEVER, ToolkitUI.Quiet).Translated();
    }
}
