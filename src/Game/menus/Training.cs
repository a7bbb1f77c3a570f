using System.Globalization;
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The training gauge of the pet menu: an arrow sweeps back and forth across a bar with a green zone in its
/// middle. Each <see cref="Train"/> stops the arrow and, half a second later, judges it: a hit reports the value
/// of the current difficulty step to the caller, makes the zone narrower and counts towards a combo; a miss
/// widens the zone by one step and breaks the combo. The gauge knows nothing of monsters.
/// </summary>
public class Training : BVBehaviour
{
    /// <summary>The combo label's prefix.</summary>
    /// <summary>The text key of the combo label's prefix ("Combo x" in English), followed by the count.</summary>
    [TextKey] public const string COMBO_PREFIX = "TRAINING_COMBO";

    public const float JUDGE_DELAY = 0.5f;

    /// <summary>The arrow's local height over the gauge.</summary>
    public const float ARROW_Y = 176f;

    /// <summary>The combo label's colour for 2, 3, 4, then 5 and more hits in a row.</summary>
    public static readonly Color[] COLORS_BY_LEVEL =
    [
        new(0f, 0f, 1f, 1f),
        new(0f, 1f, 0f, 1f),
        new(1f, 235f / 255f, 4f / 255f, 1f),
        new(1f, 158f / 255f, 0f, 1f),
    ];

    /// <summary>The sweeping marker; only its local X changes.</summary>
    public UIRect arrow = null!;

    /// <summary>The two halves of the gauge; both carry the same fill and the hit test reads the right one.</summary>
    public Image jaugeL = null!;
    public Image jaugeR = null!;

    public Button bBack = null!;

    /// <summary>The combo count.</summary>
    public Text combos = null!;

    /// <summary>The gauge's rectangle; its width bounds the arrow's travel.</summary>
    public UIRect rect = null!;

    /// <summary>The gauge's fill per difficulty step.</summary>
    public float[] jaugeValues = [0.85f, 0.75f, 0.65f, 0.575f, 0.525f];

    /// <summary>The value a hit reports at each difficulty step.</summary>
    public int[] xpByLevel = [1, 2, 4, 6, 10];

    private readonly float _timing = 1f;
    private int _level;
    private int _combo;
    private RoutineHandle _callback;
    private bool _pending;
    private Action<int>? _action;
    private Action? _judge, _sweep;
    private Func<float>? _getX;
    private Action<float>? _setX;

    /// <summary>The difficulty step, 0 to 4.</summary>
    public int level => _level;

    /// <summary>Hits in a row.</summary>
    public int combo => _combo;

    /// <summary>The arrow's local X.</summary>
    public float arrowX => arrow.AnchoredPosition.X;

    protected override void Awake()
    {
        base.Awake();
        bBack.OnClick.AddListener(Hide);
    }

    /// <summary>True while the gauge is shown.</summary>
    public bool IsTraining() => SceneObject.ActiveInHierarchy;

    /// <summary>True while a stopped arrow waits to be judged.</summary>
    public bool IsBusy() => _pending && _callback.IsRunning;

    /// <summary>Shows the gauge and starts a run at the first step; the combo carries on.</summary>
    public void Activate()
    {
        SceneObject.SetActive(true);
        StartRun();
    }

    /// <summary>Starts a run at the first step without showing the gauge, and the combo starts again from 0.</summary>
    public void Reset()
    {
        StartRun();
        _combo = 0;
    }

    /// <summary>Stops the arrow and hides the gauge; a result still waiting is dropped.</summary>
    public void Hide()
    {
        // Killed, not completed: completing the first leg would start the back-and-forth sweep again.
        Tween.Kill(arrow, false);
        _callback.Stop();
        _pending = false;
        SceneObject.SetActive(false);
    }

    /// <summary>Stops the arrow; half a second later a hit reports the current step's value to <paramref name="action"/>.</summary>
    public void Train(Action<int> action)
    {
        Tween.Kill(arrow, false);
        _action = action;
        _pending = true;
        _callback = InvokeCallback(JUDGE_DELAY, _judge ??= Judge);
    }

    /// <summary>Whether the arrow stands inside the green zone (its edge is outside).</summary>
    public bool ArrowIsInGreen()
    {
        float half = rect.SizeDelta.X * 0.5f;
        if (half <= 0f) return false;
        return MathF.Abs(arrowX) / half * 0.76f < (jaugeR.FillAmount - 0.5f) * 2f;
    }

    private void StartRun()
    {
        _callback.Stop();
        _pending = false;
        Tween.Kill(arrow, false);
        LaunchArrow();
        _level = 0;
        SetJauge();
        combos.KillTweens(false);
        combos.Color = combos.Color.WithAlpha(0f);
    }

    private void Judge()
    {
        _pending = false;
        if (ArrowIsInGreen())
        {
            _action?.Invoke(xpByLevel[_level]);
            _level = Math.Min(xpByLevel.Length - 1, _level + 1);
            _combo++;
            if (_combo >= 2) ShowCombo();
            game.menuQuests.Raise("Training");
        }
        else
        {
            _level = Math.Max(0, _level - 1);
            combos.KillTweens(false);
            combos.Color = COLORS_BY_LEVEL[Math.Min(_level, COLORS_BY_LEVEL.Length - 1)].WithAlpha(0f);
            _combo = 0;
        }
        LaunchArrow();
        SetJauge();
    }

    private void ShowCombo()
    {
        UIBuilder.SetLabel(combos, UITranslate.Get(COMBO_PREFIX) + _combo.ToString(CultureInfo.InvariantCulture));
        combos.KillTweens(false);
        combos.Color = COLORS_BY_LEVEL[Math.Clamp(_combo - 2, 0, COLORS_BY_LEVEL.Length - 1)];
        var t = combos.Transform.Parent ?? combos.Transform;
        t.KillTweens(false);
        t.LocalScale = Vector3.One;
        t.TweenScale(1.15f, 0.15f).SetEase(Ease.OutElastic).SetLoops(2, LoopType.Yoyo);
        combos.TweenAlpha(0f, 2f).SetDelay(0.5f);
    }

    // From a random point, always heading right at the constant speed w / timing, then back and forth for good.
    private void LaunchArrow()
    {
        float w = rect.SizeDelta.X;
        float x0 = GameRandom.Shared.Range(-w * 0.5f, w * 0.5f);
        arrow.AnchoredPosition = new Vector2(x0, ARROW_Y);
        float first = w > 0f ? (w * 0.5f - x0) / w * _timing : 0f;
        MoveArrow(w * 0.5f, first).OnComplete(_sweep ??= Sweep);
    }

    private void Sweep() => MoveArrow(-rect.SizeDelta.X * 0.5f, _timing).SetLoops(-1, LoopType.Yoyo);

    private Tween MoveArrow(float x, float duration)
        => Tween.To(_getX ??= ArrowX, _setX ??= SetArrowX, x, duration).SetTarget(arrow).SetEase(Ease.Linear);

    private float ArrowX() => arrow.AnchoredPosition.X;

    private void SetArrowX(float x) => arrow.AnchoredPosition = new Vector2(x, arrow.AnchoredPosition.Y);

    private void SetJauge()
    {
        float f = jaugeValues[_level];
        jaugeL.FillAmount = f;
        jaugeR.FillAmount = f;
    }
}
