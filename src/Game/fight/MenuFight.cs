using System.Globalization;
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The panel the player acts with in a fight: attack, special and cookie, the special's cooldown counter, the
/// cookie count with its reward badge, and the shields and boosts held. It has no fight logic: the player's monster
/// hands it its attack and special when it clashes, the fight state wires the cookie, the turn flow shows and hides it.
/// </summary>
public class MenuFight : AMenu
{
    [SoundName] public const string CLICK_SOUND = "Select25";

    /// <summary>The name of the special button's tinted icon.</summary>
    public const string ICON = "Icon";

    public static readonly Color INACTIVE_BUTTON = new(70f / 255f, 70f / 255f, 70f / 255f, 1f);
    public static readonly Color ACTIVE_BUTTON = new(1f, 1f, 1f, 240f / 255f);

    /// <summary>Where the panel rests while shown.</summary>
    public static readonly Vector2 REST_POSITION = Vector2.Zero;

    public Text tCookies = null!;
    public Button bCookie = null!;
    public Button bAttack = null!;

    /// <summary>The special attack; its icon (<see cref="ICON"/>) is tinted.</summary>
    public Button bSpecial = null!;

    /// <summary>Tells that the special needs a higher level.</summary>
    public SceneObject levelBanner = null!;

    /// <summary>The special's remaining cooldown turns.</summary>
    public Text tTurn = null!;

    public Text tShields = null!;
    public Text tBoosts = null!;

    /// <summary>The shield counter (shown only while the player holds shields).</summary>
    public SceneObject shieldCounter = null!;

    /// <summary>The boost counter (shown only while the player holds boosts).</summary>
    public SceneObject boostCounter = null!;

    /// <summary>The cooldown counter's badge.</summary>
    public SceneObject turnCounter = null!;

    /// <summary>The reward badge on the cookie button: a cookie through a rewarded video.</summary>
    public SceneObject rewwardCookie = null!;

    /// <summary>Listeners called each time the menu is displayed (in a fight: the special counter's refresh).</summary>
    public Action? onDisplay;

    /// <summary>Listeners called each time the menu is hidden.</summary>
    public Action? onHide;

    [NotCopied] private Action? _attack;
    [NotCopied] private FightAction? _special;
    [NotCopied] private Action? _onAttack, _onSpecial;
    [NotCopied] private Action<int>? _onCookies;

    protected override void Awake()
    {
        base.Awake();
        _onAttack = OnAttack;
        _onSpecial = OnSpecial;
        _onCookies = c => UIBuilder.SetLabel(tCookies, c.ToString(CultureInfo.InvariantCulture));
        player.onCookieChange.AddListener(_onCookies);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_onCookies != null && player != null && !player.IsDestroyed) player.onCookieChange.RemoveListener(_onCookies);
    }

    /// <summary>Opens the panel with all three buttons usable and the shield and boost counts.</summary>
    public override void Display()
    {
        base.Display();
        onDisplay?.Invoke();
        if (SceneObject.GetComponent<UIRect>() is { } rect) rect.AnchoredPosition = REST_POSITION;
        bAttack.Interactable = true;
        bSpecial.Interactable = true;
        bCookie.Interactable = true;
        int shields = player.shields, boosts = player.boosts;
        UIBuilder.SetLabel(tShields, shields.ToString(CultureInfo.InvariantCulture));
        UIBuilder.SetLabel(tBoosts, boosts.ToString(CultureInfo.InvariantCulture));
        shieldCounter.SetActive(shields != 0);
        boostCounter.SetActive(boosts != 0);
    }

    public override void Hide()
    {
        base.Hide();
        onHide?.Invoke();
    }

    /// <summary>No button answers until the menu is displayed again.</summary>
    public void LockButtons()
    {
        bAttack.Interactable = false;
        bSpecial.Interactable = false;
        bCookie.Interactable = false;
    }

    private void UnlockButtons()
    {
        bAttack.Interactable = true;
        bSpecial.Interactable = true;
        bCookie.Interactable = true;
    }

    /// <summary>The attack button: a click, <paramref name="action"/>, and the buttons locked.</summary>
    public void SetAttack(Action action)
    {
        _attack = action;
        bAttack.OnClick.AddListener(_onAttack!);
    }

    /// <summary>The special button runs <paramref name="action"/>; only when it acts does it click and lock the buttons. Shows the special as available.</summary>
    public void SetSpecial(FightAction action)
    {
        _special = action;
        bSpecial.OnClick.AddListener(_onSpecial!);
        bSpecial.Interactable = true;
        if (SpecialIcon() is { } on) on.Color = ACTIVE_BUTTON;
        levelBanner.SetActive(false);
    }

    /// <summary>The special shown as unavailable (the monster's level is too low); no listener, so a press does nothing.</summary>
    public void DeactivateUltimate()
    {
        bSpecial.Interactable = false;
        if (SpecialIcon() is { } off) off.Color = INACTIVE_BUTTON;
        levelBanner.SetActive(true);
    }

    /// <summary>The cooldown counter shows <paramref name="turn"/> (hidden at 0); the special is usable only at 0.</summary>
    public void RefreshSpecial(int turn)
    {
        UIBuilder.SetLabel(tTurn, turn.ToString(CultureInfo.InvariantCulture));
        turnCounter.SetActive(turn != 0);
        bSpecial.Interactable = turn == 0;
    }

    /// <summary>Forgets the attack and special listeners (the cookie's stays).</summary>
    public void ClearListeners()
    {
        bAttack.OnClick.RemoveAllListeners();
        bSpecial.OnClick.RemoveAllListeners();
        _attack = null;
        _special = null;
    }

    /// <summary>The game's reset: no fight's listeners survive it.</summary>
    public void Reset() => ClearListeners();

    public void ShowReward(bool show) => rewwardCookie.SetActive(show);

    /// <summary>The player has at least one listener on attack (the fight is wired).</summary>
    public int attackListeners => bAttack.OnClick.ListenerCount;

    private void OnAttack()
    {
        bvManager.soundManager.PlayEffect(CLICK_SOUND, 1f, GameRandom.Shared.Range(0.8f, 1.2f));
        _attack?.Invoke();
        LockButtons();
    }

    private void OnSpecial()
    {
        if (_special == null || !_special()) return;
        bvManager.soundManager.PlayEffect(CLICK_SOUND, 1f, GameRandom.Shared.Range(0.8f, 1.2f));
        LockButtons();
    }

    /// <summary>The special button's icon, the image that is tinted.</summary>
    public Image? SpecialIcon() => bSpecial.Transform.Find(ICON)?.SceneObject.GetComponent<Image>();
}
