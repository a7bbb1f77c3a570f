using System.Globalization;
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The victory screen: opens on the blow that knocks the trainer's monster out and closes with Next, after an
/// interstitial when one is due; the trainer then drops its rewards. Each opening pays the money won and counts
/// it up on the money line; the double-reward button shows when a rewarded video is ready and pays it once more.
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
    [NotCopied] private int _shownMoney;
    [NotCopied] private Tween _count;
    [NotCopied] private bool _wired;
    [NotCopied] private bool _doubleUsed;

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
        bDouble.OnClick.AddListener(() => bvManager.adsManager.ShowRewarded(_doubled));
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_onMoney != null && player != null && !player.IsDestroyed) player.onMoneyChange.RemoveListener(_onMoney);
    }

    // The money won is paid as the screen opens (nothing else in the game pays money, and the shops sell for it);
    // the money line counts it up, and the double button offers it once more for a rewarded video.
    public override void Display()
    {
        Wire();
        base.Display();
        _doubleUsed = false;
        moneyLine.SetActive(true);
        var ads = bvManager.adsManager;
        bDouble.SceneObject.SetActive(ads != null && ads.IsRewardBasedVideo());
        bNext.SceneObject.SetActive(true);
        if (_moneyReward > 0) player.money += _moneyReward;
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

    private void Leave()
    {
        var next = actionNext;
        actionNext = null;
        next?.Invoke();
        Hide();
    }

    private void Doubled(bool rewarded)
    {
        if (!rewarded || _doubleUsed) return;
        _doubleUsed = true;
        bDouble.SceneObject.SetActive(false);
        player.money += _moneyReward;
    }

    // The money label counts from the previous amount to the new one over 3 s.
    private void CountMoney(int value, int previous)
    {
        _count.Kill();
        _shownMoney = previous;
        ShowMoney(previous);
        _count = Tween.To(() => _shownMoney, v => { _shownMoney = v; ShowMoney(v); }, value, MONEY_COUNT_DURATION).SetTarget(this);
    }

    private void ShowMoney(int v) => UIBuilder.SetLabel(tMoney, v.ToString(CultureInfo.InvariantCulture));
}
