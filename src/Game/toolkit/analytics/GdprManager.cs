/*
 * Runs a consent dialogue made of three cards on one canvas, with at most one card visible at a
 * time. Awake prepares everything once: it builds the canvas if none was assigned, makes a button
 * per listed partner, remembers the text keys and wires the buttons, so it has to run before the
 * screen is opened. Open keeps the caller's action, refreshes the texts and loads the stored
 * consents into the switches. Accept and the save button write both consents through the data
 * manager and then meet in Close, which hides the screen and runs the action.
 */
using System.Numerics;
using CouchMonsters;
using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>A partner of the consent screen's list: its name, its privacy policy, and whether it is listed.</summary>
public class Privacy
{
    /// <summary>
    /// Either a name shown as it stands or one of GdprManager's PRIVACY_ text keys, which Awake
    /// recognises and translates.
    /// </summary>
    public string label = "";
    public string link = "";
    /// <summary>
    /// When false, the entry stays in the list but gets no button.
    /// </summary>
    public bool display;

    public Privacy() { }

    public Privacy(string label, string link, bool display)
    {
        this.label = label;
        this.link = link;
        this.display = display;
    }
}

/// <summary>
/// The three-step consent screen. Step 1 asks to accept; "No" opens step 2, the list of partners with their
/// privacy policies; "Next" opens step 3, two switches for analytics and personalised ads. Accepting (steps 1
/// and 2) stores both consents as given; saving step 3 stores the switches. Either way the screen closes
/// and the action given to <see cref="Show"/> runs.
/// </summary>
public class GdprManager : BaseManager, IConsentScreen
{
    public const string GAME_TAG = "[GAME]";

    // Text keys of the three steps; the titles and bodies are rewritten in the player's language, with the game's
    // name for [GAME], each time the screen opens.
    [TextKey] private const string TITLE_DATA = "GDPR_TITLE_DATA";
    [TextKey] private const string BODY_DATA = "GDPR_BODY_DATA";
    [TextKey] private const string TITLE_PARTNERS = "GDPR_TITLE_PARTNERS";
    [TextKey] private const string BODY_PARTNERS = "GDPR_BODY_PARTNERS";
    [TextKey] private const string TITLE_CHOICE = "GDPR_TITLE_CHOICE";
    [TextKey] private const string BODY_CHOICE = "GDPR_BODY_CHOICE";
    [TextKey] private const string ACCEPT = "GDPR_ACCEPT";
    [TextKey] private const string CHOOSE = "GDPR_CHOOSE";
    [TextKey] private const string NEXT = "GDPR_NEXT";
    [TextKey] private const string ANALYTICS = "GDPR_ANALYTICS";
    [TextKey] private const string ADS = "GDPR_ADS";
    [TextKey] private const string SAVE = "GDPR_SAVE";
    [TextKey] private const string BACK = "GDPR_BACK";
    /// <summary>
    /// These three keys double as partner labels. Awake compares each label with them, so another
    /// translated kind of service must be added to that test as well as to the list.
    /// </summary>
    [TextKey] private const string PRIVACY_ANALYTICS = "PRIVACY_ANALYTICS";
    [TextKey] private const string PRIVACY_SOCIAL = "PRIVACY_SOCIAL";
    [TextKey] private const string PRIVACY_BIDDING = "PRIVACY_BIDDING";
    public const int SORT_ORDER = 200;

    public SceneObject canvas = null!;
    public SceneObject pfBPrivacy = null!;
    public Transform gridPrivacies = null!;
    public SceneObject step1 = null!, step2 = null!, step3 = null!;
    public Button bS1Accept = null!, bS1No = null!, bS2Accept = null!, bS2Next = null!, bS3Accept = null!, bS3Back = null!;
    public Toggle togAnalytics = null!, togAds = null!;
    /// <summary>
    /// The titles and bodies that Retext rewrites. Their order matters only in that entry i here
    /// belongs to entry i of _textKeys.
    /// </summary>
    public List<Text> texts = new();
    /// <summary>
    /// Read once, in Awake; changing the list later adds or removes no buttons.
    /// </summary>
    public List<Privacy> privacies = DefaultPrivacies();

    /// <summary>
    /// What to run at closing; null when nothing is waiting.
    /// </summary>
    private Action? _action;
    private readonly List<string> _textKeys = new();

    /// <summary>
    /// False before Awake has built the canvas, as well as when the screen is hidden.
    /// </summary>
    public bool IsShown => canvas != null && canvas.ActiveSelf;

    protected override void Awake()
    {
        base.Awake();
        if (!EngineObject.IsAlive(canvas)) BuildScreen();

        for (int i = 0; i < privacies.Count; i++)
        {
            var p = privacies[i];
            if (!p.display) continue;
            // The template is kept switched off and outside the grid, so the copy is placed in the
            // grid and switched on here.
            var b = EngineObject.Instantiate(pfBPrivacy, gridPrivacies);
            b.Name = "Privacy " + p.label;
            b.SetActive(true);
            var label = b.GetComponentInChildren<Text>();
            if (label != null)
            {
                // A partner's own name stays as it is; a kind of service is a text key and translates itself.
                label.Content = p.label;
                if (p.label is PRIVACY_ANALYTICS or PRIVACY_SOCIAL or PRIVACY_BIDDING) label.Translated();
            }
            // The listener captures this string, so the button keeps opening this address even if
            // the entry's link is changed afterwards.
            var link = p.link;
            b.GetComponent<Button>()!.OnClick.AddListener(() => BVDevice.Current.OpenUrl(link));
        }

        HideAll();
        // The labels still hold their raw text keys at this point. Retext overwrites them with
        // translated text, so the keys must be saved before its first call or they would be lost.
        foreach (var t in texts) _textKeys.Add(t.Content);
        Retext();

        bS1Accept.OnClick.AddListener(Accept);
        bS2Accept.OnClick.AddListener(Accept);
        bS1No.OnClick.AddListener(() => ShowStep(step2));
        bS2Next.OnClick.AddListener(() => ShowStep(step3));
        bS3Back.OnClick.AddListener(() => ShowStep(step2));
        bS3Accept.OnClick.AddListener(() =>
        {
            // The switches are read only on saving. Turning one off, going back to step 2 and
            // accepting there still stores true for both.
            var data = bvManager.dataManager;
            data.SetGdprAnalytics(togAnalytics.IsOn);
            data.SetGdprAds(togAds.IsOn);
            Close();
        });
    }

    /// <summary>Opens the screen at step 1, with the switches showing the stored consents; <paramref name="action"/> runs when it closes.</summary>
    public void Show(Action? action) => Open(action);

    void IConsentScreen.Show(Action onClosed) => Open(onClosed);

    private void Open(Action? action)
    {
        // Opening again before the screen has closed replaces the waiting action, and the earlier
        // one does not run.
        _action = action;
        Retext();
        var data = bvManager.dataManager;
        togAnalytics.SetIsOnWithoutNotify(data.GetGdprAnalytics());
        togAds.SetIsOnWithoutNotify(data.GetGdprAds());
        ShowStep(step1);
    }

    /// <summary>Both consents given.</summary>
    public void Accept()
    {
        // Both consents are stored before Close, so the action that runs there already sees the
        // new values.
        var data = bvManager.dataManager;
        data.SetGdprAnalytics(true);
        data.SetGdprAds(true);
        Close();
    }

    private void Close()
    {
        HideAll();
        // The field is cleared before the call because the action may open this screen again.
        // Clearing it afterwards would wipe out the action that the new opening had just stored.
        var action = _action;
        _action = null;
        action?.Invoke();
    }

    // The titles and bodies in the current language, with the game's name in place of [GAME].
    private void Retext()
    {
        var product = BVDevice.Current.ProductName;
        // The tag is replaced after the lookup because it stands in the translated text, not in
        // the key. The double bound stops at the shorter list, so a label added to texts after
        // Awake is left alone.
        for (int i = 0; i < texts.Count && i < _textKeys.Count; i++)
            texts[i].Content = UITranslate.Get(_textKeys[i]).Replace(GAME_TAG, product, StringComparison.Ordinal);
    }

    private void ShowStep(SceneObject step)
    {
        // Hiding everything first is what keeps two cards from showing together, whichever step
        // the player comes from.
        HideAll();
        canvas.SetActive(true);
        step.SetActive(true);
    }

    private void HideAll()
    {
        canvas.SetActive(false);
        step1.SetActive(false);
        step2.SetActive(false);
        step3.SetActive(false);
    }

    /// <summary>
    /// Fills the fields that Awake goes on to use. Titles and bodies go into texts with their raw
    /// keys, as Retext must put the game's name in; buttons and switches have no such tag to fill
    /// and use Translated instead.
    /// </summary>
    private void BuildScreen()
    {
        canvas = ToolkitUI.Canvas("GdprCanvas", Transform, SORT_ORDER);
        ToolkitUI.FullScreen("Backdrop", canvas.Transform, ToolkitUI.Backdrop);
        var size = new Vector2(1100f, 1700f);

        step1 = ToolkitUI.CardPanel("Step1", canvas.Transform, size).SceneObject;
        texts.Add(ToolkitUI.Label("Title", step1.Transform, new Vector2(0f, 690f), new Vector2(980f, 150f), TITLE_DATA, 90f));
        texts.Add(ToolkitUI.Label("Body", step1.Transform, new Vector2(0f, 200f), new Vector2(960f, 760f),
            BODY_DATA, 56f));
        bS1Accept = ToolkitUI.Button("Accept", step1.Transform, new Vector2(0f, -430f), new Vector2(760f, 190f), ACCEPT, ToolkitUI.Accent).Translated();
        bS1No = ToolkitUI.Button("No", step1.Transform, new Vector2(0f, -660f), new Vector2(760f, 160f), CHOOSE, ToolkitUI.Quiet).Translated();

        step2 = ToolkitUI.CardPanel("Step2", canvas.Transform, size).SceneObject;
        texts.Add(ToolkitUI.Label("Title", step2.Transform, new Vector2(0f, 720f), new Vector2(980f, 130f), TITLE_PARTNERS, 84f));
        texts.Add(ToolkitUI.Label("Body", step2.Transform, new Vector2(0f, 580f), new Vector2(960f, 160f),
            BODY_PARTNERS, 48f));
        var grid = ToolkitUI.Element("GridPrivacies", step2.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(960f, 760f));
        var layout = grid.SceneObject.AddComponent<GridLayout>();
        // Two cells and one gap fill the grid's width exactly: 470 + 20 + 470 = 960. Five rows
        // take 5 × 120 + 4 × 20 = 680 of its 760 height, so ten partners fit; the default list
        // shows six, in three rows.
        layout.CellSize = new Vector2(470f, 120f);
        layout.CellSpacing = new Vector2(20f, 20f);
        gridPrivacies = grid.Transform;
        // The parent is this object, not the grid, so the template takes up no cell. Its size
        // matches the cell size.
        pfBPrivacy = ToolkitUI.Button("PrivacyTemplate", Transform, Vector2.Zero, new Vector2(470f, 120f), "", ToolkitUI.Quiet).SceneObject;
        pfBPrivacy.GetComponentInChildren<Text>()!.Size = 44f;
        pfBPrivacy.SetActive(false);
        bS2Accept = ToolkitUI.Button("Accept", step2.Transform, new Vector2(0f, -530f), new Vector2(760f, 170f), ACCEPT, ToolkitUI.Accent).Translated();
        bS2Next = ToolkitUI.Button("Next", step2.Transform, new Vector2(0f, -730f), new Vector2(760f, 150f), NEXT, ToolkitUI.Quiet).Translated();

        step3 = ToolkitUI.CardPanel("Step3", canvas.Transform, size).SceneObject;
        texts.Add(ToolkitUI.Label("Title", step3.Transform, new Vector2(0f, 690f), new Vector2(980f, 150f), TITLE_CHOICE, 90f));
        texts.Add(ToolkitUI.Label("Body", step3.Transform, new Vector2(0f, 380f), new Vector2(960f, 400f),
            BODY_CHOICE, 56f));
        togAnalytics = ToolkitUI.Toggle("Analytics", step3.Transform, new Vector2(0f, 60f), ANALYTICS).Translated();
        togAds = ToolkitUI.Toggle("Ads", step3.Transform, new Vector2(0f, -120f), ADS).Translated();
        bS3Accept = ToolkitUI.Button("Save", step3.Transform, new Vector2(0f, -450f), new Vector2(760f, 190f), SAVE, ToolkitUI.Accent).Translated();
        bS3Back = ToolkitUI.Button("Back", step3.Transform, new Vector2(0f, -670f), new Vector2(760f, 150f), BACK, ToolkitUI.Quiet).Translated();
    }

    private static List<Privacy> DefaultPrivacies()
    {
        const string root = "https://couchmonsters.example/privacy/";
        var list = new List<Privacy>
        {
            new(AnalyticsManager.MEDIATION, root + "mediation", true),
            new(PartnerOneManager.NAME, root + "measurement-one", true),
            new(PartnerTwoManager.NAME, root + "measurement-two", true),
            new(PRIVACY_ANALYTICS, root + "analytics", true),
            new(PRIVACY_SOCIAL, root + "social", true),
            new(PRIVACY_BIDDING, root + "bidding", true),
        };
        // Pads the list to 18 entries: after the six above, i runs from 1 to 12, giving "Ad
        // network 1" to "Ad network 12". They are not displayed, so they get no buttons.
        for (int i = 1; list.Count < 18; i++) list.Add(new("Ad network " + i, root + "network-" + i, false));
        return list;
    }
}
