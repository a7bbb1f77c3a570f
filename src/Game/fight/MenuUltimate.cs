using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The ultimate charge mini-game (only while the game's ultimate switch is on): 21 charges shoot up from below the
/// screen at random moments over 2.5 s and fall back; each one the player catches fills the gauge by a twentieth,
/// and the special strikes with the share caught.
/// </summary>
public class MenuUltimate : AMenu
{
    public const float FORCE_UP = 150000.0f;
    public const float FORCE_SIDE = 10000.0f;
    public const int CHARGES = 21;
    public const float LAUNCH_WINDOW = 2.5f;
    public const float GAUGE_STEP = 0.05f;

    [TemplateName(nameof(ResourcesManager.FX))] public const string CHARGE_EFFECT = "ChargeEffect";

    /// <summary>One charge: a round button with its flight (<see cref="UltimateCharge"/>).</summary>
    public SceneObject chargeTemplate = null!;

    /// <summary>Holds the catch effects; emptied when the menu hides.</summary>
    public Transform trash = null!;

    public Slider sJauge = null!;
    public Image iPerfect = null!;

    [NotCopied] public int _charge;

    [NotCopied] private Action? _launch, _close;

    protected override void Awake()
    {
        base.Awake();
        _launch = GenerateCharges;
        _close = Close;
    }

    public override void Display()
    {
        base.Display();
        iPerfect.Enabled = false;
        _charge = 0;
        sJauge.Value = 0f;
        if (GaugeImage() is { } image) image.Color = Color.White;
        iPerfect.Transform.LocalScale = Vector3.One;
        var random = GameRandom.Shared;
        for (int i = 0; i < CHARGES; i++) InvokeCallback(random.Range(0f, LAUNCH_WINDOW), _launch!);
    }

    public override void Hide()
    {
        if (!SceneObject.ActiveSelf) return;
        if (GaugeImage() is { } image) image.TweenAlpha(0f, 1f);
        InvokeCallback(1f, _close!);
    }

    /// <summary>Closes the screen now, without its fade, with its charges (the game leaving the fight's screens).</summary>
    public void HideAtOnce()
    {
        if (!SceneObject.ActiveSelf) return;
        Close();
    }

    /// <summary>The share of the charges caught, as the special's intensity: caught / 20.</summary>
    public float GetCharge() => _charge / 20f;

    /// <summary>One charge caught: the gauge fills by a twentieth; a full gauge flashes the perfect sign.</summary>
    public void AddCharge()
    {
        _charge++;
        sJauge.Value = Math.Min(1f, sJauge.Value + GAUGE_STEP);
        if (sJauge.Value >= 1f - 1e-5f)
        {
            sJauge.Value = 1f;
            iPerfect.Enabled = true;
            iPerfect.Color = new Color(iPerfect.Color.R, iPerfect.Color.G, iPerfect.Color.B, 1f);
            iPerfect.TweenAlpha(0f, 1f);
            iPerfect.Transform.TweenScale(2f, 0.75f);
        }
    }

    private void GenerateCharges()
    {
        var charge = Instantiate(chargeTemplate, Transform);
        charge.SetActive(true);
        var rect = charge.GetComponent<UIRect>()!;
        rect.AnchorMin = new Vector2(0.5f, 0f);
        rect.AnchorMax = new Vector2(0.5f, 0f);
        var random = GameRandom.Shared;
        rect.AnchoredPosition = new Vector2(random.Range(-400, 400), -100f);
        float s = random.Range(-1f, 1f);
        charge.GetComponent<UltimateCharge>()?.AddForce(new Vector2(FORCE_SIDE * s, FORCE_UP));
    }

    private void Close()
    {
        for (int i = trash.ChildCount - 1; i >= 0; i--) Destroy(trash.GetChild(i).SceneObject);
        // Charges still flying go with the menu's own children.
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
            if (Transform.GetChild(i).SceneObject.GetComponent<UltimateCharge>() != null) Destroy(Transform.GetChild(i).SceneObject);
        base.Hide();
    }

    private Image? GaugeImage() => sJauge.FillRect?.SceneObject.GetComponent<Image>();
}
