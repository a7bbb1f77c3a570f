using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The in-play HUD, shown and hidden by the game state machine: the back button, the adopt widget with its badge,
/// the legendary-adopt widget, the go-home button, and the contextual panels that open for what the player aims at
/// (a trainer, a box, a shop article, the nurse) or where the player stands (the arena). At most one target per
/// panel is remembered; opening a panel for a new target replaces the old one.
/// </summary>
public class MenuGame : AMenu
{
    // The three legendary species.
    public const int LEOSPIO = 56;
    public const int SILVERWING = 57;
    public const int GOLDENPAW = 58;

    /// <summary>Back to the title screen, after an interstitial.</summary>
    public Button bBack = null!;

    public MenuPet menuPet = null!;
    public MenuAgro menuAgro = null!;
    public MenuBox menuBox = null!;
    public MenuNurse menuNurse = null!;
    public MenuArticle menuArticle = null!;

    /// <summary>The arena panel, shown by the map's arena zone.</summary>
    public MenuArena menuArena = null!;

    /// <summary>Opens the adoption screen; its parent is the visible adopt widget.</summary>
    public Button bAdopt = null!;

    /// <summary>The number on the adopt widget's badge.</summary>
    public Text tPastilleValue = null!;

    /// <summary>The adopt widget's badge.</summary>
    public SceneObject pastilleAdopt = null!;

    /// <summary>Opens the adoption screen on its legendary view; its parent is the visible widget.</summary>
    public Button bAdoptLegendary = null!;

    /// <summary>The HUD's go-home button.</summary>
    public MenuGoHome buttonHome = null!;

    private Action? _afterBackInterstitial;
    private Action<bool>? _afterAdoptVideo;

    protected override void Start()
    {
        _afterBackInterstitial = BackToTitle;
        _afterAdoptVideo = AfterAdoptVideo;
        bBack.OnClick.AddListener(OnBack);
        bAdopt.OnClick.AddListener(OnAdopt);
        bAdoptLegendary.OnClick.AddListener(OnAdoptLegendary);
        CheckIfPlayerHasAllLegendaries();
    }

    public void ActivateMenuPet(Monster monster) => menuPet.Activate(monster);

    public void DeactivateMenuPet() => menuPet.Hide();

    public void ActivateMenuAgro(Duo enemy) => menuAgro.Activate(enemy);

    public void DeactivateMenuAgro() => menuAgro.Deactivate();

    public void ActivateMenuBox(Box box) => menuBox.Activate(box);

    public void DeactivateMenuBox() => menuBox.Deactivate();

    public void ActivateMenuArticle(Article article) => menuArticle.Activate(article);

    public void DeactivateMenuArticle() => menuArticle.Deactivate();

    public void ActivateMenuNurse(Nurse nurse) => menuNurse.Activate(nurse);

    public void DeactivateMenuNurse() => menuNurse.Deactivate();

    public void DeactivateMenuArena() => menuArena.Hide();

    public void ShowGoHomeButton() => buttonHome.Display();

    public void HideGoHomeButton() => buttonHome.Hide();

    /// <summary>Shows the back button (hidden during a fight).</summary>
    public void ShowBackButton() => bBack?.SceneObject.SetActive(true);

    /// <summary>Hides the back button: a fight cannot be left for the title screen.</summary>
    public void HideBackButton() => bBack?.SceneObject.SetActive(false);

    /// <summary>Shows the adopt and legendary widgets, then hides the legendary one again if the team has all three.</summary>
    public void ShowAdoptButton()
    {
        Widget(bAdopt)?.SetActive(true);
        Widget(bAdoptLegendary)?.SetActive(true);
        CheckIfPlayerHasAllLegendaries();
    }

    /// <summary>Hides the adopt and legendary widgets.</summary>
    public void HideAdoptButton()
    {
        Widget(bAdopt)?.SetActive(false);
        Widget(bAdoptLegendary)?.SetActive(false);
    }

    /// <summary>Hides the legendary widget when the saved team holds all three legendary species; it never shows it.</summary>
    public void CheckIfPlayerHasAllLegendaries()
    {
        var team = dataManager.GetArray<int>(Player.MONSTER_TEAM, "[]") ?? [];
        if (Array.IndexOf(team, LEOSPIO) >= 0 && Array.IndexOf(team, SILVERWING) >= 0 && Array.IndexOf(team, GOLDENPAW) >= 0)
            Widget(bAdoptLegendary)?.SetActive(false);
    }

    /// <summary>Closes the four panels that follow the aim: trainer, box, article and nurse.</summary>
    public void DeactivateAimedMenus() => DeactivateAimedMenusBut(null);

    /// <summary>Closes the panels that follow the aim other than <paramref name="kept"/> (all four when it is none).</summary>
    public void DeactivateAimedMenusBut(AMenu? kept)
    {
        if (kept != menuAgro) DeactivateMenuAgro();
        if (kept != menuBox) DeactivateMenuBox();
        if (kept != menuArticle) DeactivateMenuArticle();
        if (kept != menuNurse) DeactivateMenuNurse();
    }

    /// <summary>
    /// Whether a finger is down on the button of a panel that follows the aim: until it lifts, the panel keeps what it
    /// was opened for, so that the press acts on what the player saw when touching it.
    /// </summary>
    public bool AimedButtonHeld()
        => menuAgro.bFight.IsPressed || menuBox.bBreak.IsPressed || menuArticle.bBuy.IsPressed || menuNurse.bBreak.IsPressed;

    private static SceneObject? Widget(Button? button) => button?.Transform.Parent?.SceneObject;

    private void OnBack() => bvManager.adsManager.ShowInterstitial(_afterBackInterstitial, -1f, false);

    private static void BackToTitle()
    {
        game.state = Game.States.Home;
        cam.Reset();
    }

    // Enough saved adopt value adopts at once; otherwise a watched video pays for it. Either way the adoption
    // screen draws new candidates right after the request.
    private void OnAdopt()
    {
        if (game.menuAdopt.adoptValue >= 1f) game.state = Game.States.Adopt;
        else bvManager.adsManager.ShowRewarded(_afterAdoptVideo);
        game.menuAdopt.Reset();
    }

    private static void AfterAdoptVideo(bool watched)
    {
        if (watched) game.state = Game.States.Adopt;
    }

    private static void OnAdoptLegendary()
    {
        game.state = Game.States.Adopt;
        game.menuAdopt.DisplayLegendaryView();
    }
}
