using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// A pressable element. A press and release on it calls the <see cref="OnClick"/> listeners in the order they were
/// added. While not <see cref="Interactable"/> its picture is dimmed and presses do nothing (they still do not fall
/// through to the game). Pressing squashes it briefly to <see cref="PressedScale"/> and releases it back, in real time.
/// The picture is <see cref="TargetGraphic"/>, by default the Image or Text on the same object.
/// </summary>
public sealed class Button : Behaviour, IPointerTarget
{
    public static readonly Color DimmedTint = new(0.6f, 0.6f, 0.6f, 0.6f);
    public static readonly Color PressedTint = new(0.85f, 0.85f, 0.85f, 1f);

    public Graphic? TargetGraphic;
    public float PressedScale = 0.92f;
    /// <summary>Seconds to squash down or come back.</summary>
    public float SquashTime = 0.08f;

    [Serialized] private bool _interactable = true;
    [NotCopied] public readonly UIEvent OnClick = new();

    private bool _pressed;
    private float _squash; // 0 rest .. 1 fully squashed
    private bool _contentDimmed;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) _pressed = false;
            ApplyLook();
            if (!value && _squash > 0 && SceneObject is not null) Runtime.UI.Animate(this);
        }
    }

    bool IPointerTarget.IsInteractable => _interactable;

    /// <summary>Whether the finger is down on it now.</summary>
    public bool IsPressed => _pressed;

    private Graphic? Picture => EngineObject.IsAlive(TargetGraphic) ? TargetGraphic : TargetGraphic = SceneObject.GetComponent<Graphic>();

    protected override void Awake() => ApplyLook();

    protected override void OnDisable()
    {
        _pressed = false;
        _squash = 0;
        if (SceneObject.GetComponent<UIRect>() is { } r) r.VisualScale = 1f;
        ApplyLook();
    }

    /// <summary>Runs the click as if tapped (for game code and tests that press by field); does nothing while not interactable.</summary>
    public void Click()
    {
        if (_interactable && IsActiveAndEnabled) OnClick.Invoke();
    }

    void IPointerTarget.OnPointerDown(in PointerEventData e)
    {
        _pressed = true;
        ApplyLook();
        Runtime.UI.Animate(this);
    }

    void IPointerTarget.OnPointerUp(in PointerEventData e)
    {
        _pressed = false;
        ApplyLook();
        Runtime.UI.Animate(this);
    }

    void IPointerTarget.OnPointerClick(in PointerEventData e) => OnClick.Invoke();

    /// <summary>Moves the squash one step towards its goal; false once at rest.</summary>
    internal bool StepSquash(float realDelta)
    {
        if (!IsActiveAndEnabled) return false;
        float goal = _pressed ? 1f : 0f;
        float step = SquashTime <= 0 ? 1f : realDelta / SquashTime;
        _squash = Mathf.MoveTowards(_squash, goal, step);
        if (SceneObject.GetComponent<UIRect>() is { } r) r.VisualScale = 1f + (PressedScale - 1f) * Mathf.SmoothStep(0f, 1f, _squash);
        return _squash != goal;
    }

    private void ApplyLook()
    {
        if (SceneObject is null || Picture is not { } g) return;
        g.Tint = !_interactable ? DimmedTint : _pressed ? PressedTint : Color.White;
        // What sits on the button (its label, a badge, a gauge) dims with it, so that a button that does nothing
        // reads as one all over. Walked only when that changes.
        if (_contentDimmed == !_interactable) return;
        _contentDimmed = !_interactable;
        DimContent(Transform, g, _contentDimmed ? DimmedTint : Color.White);
    }

    // Every graphic under the button but its picture, down to (not into) a button of its own.
    private static void DimContent(Transform t, Graphic picture, Color tint)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.SceneObject.GetComponent<Button>() != null) continue;
            if (child.SceneObject.GetComponent<Graphic>() is { } g && !ReferenceEquals(g, picture)) g.Tint = tint;
            DimContent(child, picture, tint);
        }
    }
}
