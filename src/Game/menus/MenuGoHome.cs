using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// A go-home prompt. The game holds one, shown while the player stands in the map's way-home zone; the HUD
/// holds the other as its go-home button. Its button hides itself on use and comes back whenever the prompt is
/// shown again.
/// </summary>
public class MenuGoHome : AMenu
{
    public const string SELECT_SOUND = "Select25";

    public Button bHome = null!;

    /// <summary>
    /// Raised after the player confirmed going home from this prompt and the walk home started; listeners
    /// (the map's boss door) add and remove themselves.
    /// </summary>
    public Action? onGoHome;

    private Action? _afterInterstitial;

    // The layout sets the buttons after the panel is made; the panel is first shown before they can be pressed.
    protected override void Start()
    {
        _afterInterstitial = GoHome;
        if (bHome != null) bHome.OnClick.AddListener(OnHome);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (bHome != null) bHome.SceneObject.SetActive(true);
    }

    private void OnHome() => bvManager.adsManager.ShowInterstitial(_afterInterstitial, -1f, false);

    private void GoHome()
    {
        bvManager.soundManager.PlayEffect(SELECT_SOUND, 1f);
        bHome.SceneObject.SetActive(false);
        player.stateManager.outState.GoHome();
        onGoHome?.Invoke();
    }
}
