using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The HUD's arena panel: shown while the player stands in the map's arena zone, it slides up from below the
/// screen and offers the arena of <see cref="element"/>, which the map sets when it is made and when the arena
/// changes. Its button, after an interstitial, takes the player into that arena.
/// </summary>
public class MenuArena : AMenu
{
    /// <summary>Where the card starts its slide, below the screen.</summary>
    public static readonly Vector2 HIDDEN_POSITION = new(0f, -550f);

    /// <summary>Where the card rests.</summary>
    public static readonly Vector2 SHOWN_POSITION = new(0f, 300f);

    public const float SLIDE_TIME = 0.25f;

    /// <summary>The element of the arena the panel's button leads to.</summary>
    public Elements element;

    public Button bGo = null!;

    /// <summary>The card that slides in.</summary>
    public UIRect? card;

    private Action? _afterInterstitial;

    // The layout sets the buttons after the panel is made; the panel is first shown before they can be pressed.
    protected override void Start()
    {
        _afterInterstitial = GoToArena;
        if (bGo != null) bGo.OnClick.AddListener(OnGo);
    }

    /// <summary>Shows the panel and slides its card up into view.</summary>
    public override void Display()
    {
        base.Display();
        if (card == null) return;
        Tween.Kill(card);
        card.AnchoredPosition = HIDDEN_POSITION;
        Tween.To(() => card.AnchoredPosition, p => card.AnchoredPosition = p, SHOWN_POSITION, SLIDE_TIME)
            .SetTarget(card).SetEase(Ease.Linear).SetRealTime();
    }

    private void OnGo() => bvManager.adsManager.ShowInterstitial(_afterInterstitial, -1f, false);

    private void GoToArena() => player.stateManager.outState.GoToArena(element);
}
