using System.Globalization;
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The victory screen: opens on the blow that knocks the trainer's monster out and closes with Next, after an
/// interstitial when one is due; the trainer then drops its rewards. Opening it pays the fight's money (nothing
/// else in the game pays money, and the shops sell for it), which the money line counts up to the new total over
/// 3 s; when a rewarded video is ready, the double-reward button offers the same amount again, once.
/// </summary>
public class MenuFightEnd : AMenu
{
    public const float MONEY_COUNT_DURATION = 3f;

    public static readonly Color NEXT_RESET_COLOR = new(1f, 1f, 1f, 0.5f);
    public static readonly Color REWARD_COLOR = new(1f, 200f / 255f, 0f, 1f);

    /// <summary>Doubles the reward through a rewarded video.</summary>
    public Button bDouble = null!;

    public Button bNext = null!;
    public Text tNext = null!;

    /// <summary>The money counter; its label's holder is the money line.</summary>
    public Text tMoney = null!;

    /// <summary>The money line shown around <see cref="tMoney"/>.</summary>
    public SceneObject moneyLine = null!;

    public Text tReward = null!;

    /// <summary>What runs when the player leaves the screen; set by the fight when it opens it.</summary>
    [NotCopied] public Action? actionNext;

    /// <summary>The money won, set by the fight.</summary>
    [NotCopied] public int _moneyReward;

    [NotCopied] private Action? _leave;
    [NotCopied] private Action<bool>? _doubled;
    [NotCopied] private Action<int, int>? _onMoney;
    [NotCopied] private Func<int>? _getShown;
    [NotCopied] private Action<int>? _setShown;
    [NotCopied] private int _shownMoney;
    [NotCopied] private Tween _count;
    [NotCopied] private bool _wired, _isDoubled, _videoPending;

    /// <summary>True once this victory's money has been doubled by a watched video.</summary>
    public bool isDoubled => _isDoubled;

    /// <summary>The amount the money line shows at this moment of its count.</summary>
    public int shownMoney => _shownMoney;

    protected override void Awake()
    {
        base.Awake();
        _leave = Leave;
        _doubled = Doubled;
        _onMoney = CountMoney;
        player.onMoneyChange.AddListener(_onMoney);
    }

    // The buttons are wired once, on the first opening (the layout fills them in after the creation hook).
    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        bNext.OnClick.AddListener(() => bvManager.adsManager.ShowInterstitial(_leave, -1f, false));
        bDouble.OnClick.AddListener(AskDouble);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_onMoney != null && player != null && !player.IsDestroyed) player.onMoneyChange.RemoveListener(_onMoney);
    }

    /// <summary>
    /// Opens the screen and pays the money won (set by the fight just before): the money line counts up to the new
    /// total, and the double-reward button, shown when a rewarded video is ready, offers the same amount again once.
    /// </summary>
    public override void Display()
    {
        Wire();
        base.Display();
        _isDoubled = false;
        bool paid = _moneyReward > 0;
        var ads = bvManager.adsManager;
        moneyLine.SetActive(paid);
        bDouble.SceneObject.SetActive(paid && ads != null && ads.IsRewardBasedVideo());
        bNext.SceneObject.SetActive(true);
        if (paid) player.money += _moneyReward;
    }

    public void SetMoneyReward(int rewardValue) => _moneyReward = rewardValue;

    /// <summary>Restores the buttons' look.</summary>
    public void ResetButtons()
    {
        if (bNext.TargetGraphic != null) bNext.TargetGraphic.Color = NEXT_RESET_COLOR;
        tReward.Transform.LocalPosition = new Vector3(0f, 1000f, 0f);
        tReward.Transform.LocalScale = Vector3.One;
        tReward.Color = REWARD_COLOR;
    }

    /// <summary>The money won for beating a monster of <paramref name="opponentLevel"/>: truncate((level + 6)³ × 4 / 5).</summary>
    public static int MoneyReward(int opponentLevel)
    {
        double l = opponentLevel + 6.0;
        return (int)(l * l * l * 4.0 / 5.0);
    }

    // Leaving mid-count shows the whole sum at once: the money itself was paid when the screen opened.
    private void Leave()
    {
        _count.Kill(true);
        var next = actionNext;
        actionNext = null;
        next?.Invoke();
        Hide();
    }

    // One video at a time, and one doubling per victory.
    private void AskDouble()
    {
        if (_isDoubled || _videoPending) return;
        _videoPending = true;
        bvManager.adsManager.ShowRewarded(_doubled);
    }

    private void Doubled(bool rewarded)
    {
        _videoPending = false;
        if (!rewarded || _isDoubled) return;
        _isDoubled = true;
        bDouble.SceneObject.SetActive(false);
        player.money += _moneyReward;
    }

    // The money label counts from the previous amount to the new one over 3 s while the screen shows; a hidden
    // screen takes the new amount at once (a count nobody sees would only build a label every frame).
    private void CountMoney(int value, int previous)
    {
        _count.Kill();
        if (!SceneObject.ActiveInHierarchy)
        {
            _shownMoney = value;
            ShowMoney(value);
            return;
        }
        _shownMoney = previous;
        ShowMoney(previous);
        _getShown ??= () => _shownMoney;
        _setShown ??= v =>
        {
            _shownMoney = v;
            ShowMoney(v);
        };
        _count = Tween.To(_getShown, _setShown, value, MONEY_COUNT_DURATION).SetTarget(this);
    }

    private void ShowMoney(int v) => UIBuilder.SetLabel(tMoney, v.ToString(CultureInfo.InvariantCulture));
}
