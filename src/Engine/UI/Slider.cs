using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown left to right: <see cref="FillRect"/>
/// stretches from the left edge to the value, <see cref="HandleRect"/> sits at it. Pressing or dragging anywhere on
/// the slider moves the value under the finger. Every change calls the listeners with the new value, once.
/// </summary>
public sealed class Slider : Behaviour, IPointerTarget, IDragTarget
{
    public UIRect? FillRect;
    public UIRect? HandleRect;
    public bool Interactable = true;
    public bool WholeNumbers;
    [Serialized] private float _min;
    [Serialized] private float _max = 1f;
    [Serialized] private float _value;
    [NotCopied] public readonly UIEvent<float> OnValueChanged = new();

    public float MinValue
    {
        get => _min;
        set { _min = value; Set(_value, true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a share of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Mathf.InverseLerp(_min, _max, _value);
        set => Value = _min + (_max - _min) * Mathf.Clamp01(value);
    }

    bool IPointerTarget.IsInteractable => Interactable;

    bool IDragTarget.IsInteractable => Interactable;

    bool IDragTarget.DragsAtOnce => true;

    public void SetValueWithoutNotify(float value) => Set(value, false);

    protected override void Awake() => UpdateVisuals();

    void IPointerTarget.OnPointerDown(in PointerEventData e) => FollowPointer(e.Position);

    void IPointerTarget.OnPointerUp(in PointerEventData e) { }

    void IPointerTarget.OnPointerClick(in PointerEventData e) { }

    void IDragTarget.OnBeginDrag(in PointerEventData e) { }

    void IDragTarget.OnDrag(in PointerEventData e) => FollowPointer(e.Position);

    void IDragTarget.OnEndDrag(in PointerEventData e) { }

    private void FollowPointer(Vector2 screen)
    {
        if (SceneObject.GetComponent<UIRect>() is not { } own) return;
        Rect r = own.DrawnRect;
        if (r.Width <= 0) return;
        NormalizedValue = (screen.X - r.X) / r.Width;
    }

    private void Set(float value, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        value = Math.Clamp(value, lo, hi);
        if (WholeNumbers) value = MathF.Round(value);
        if (float.IsNaN(value)) value = lo;
        bool changed = value != _value;
        _value = value;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (EngineObject.IsAlive(FillRect))
        {
            FillRect!.AnchorMin = new Vector2(0, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(t, FillRect.AnchorMax.Y);
        }
        if (EngineObject.IsAlive(HandleRect))
        {
            HandleRect!.AnchorMin = new Vector2(t, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(t, HandleRect.AnchorMax.Y);
        }
    }
}
