using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// The rectangle of a UI object, beside its Transform. Its corners are placed relative to the parent's rectangle:
/// the anchors (fractions of the parent, 0..1) give a reference area, and the offsets move each corner from it in
/// canvas units (reference pixels on the screen canvas). <see cref="OffsetMin"/> is the lower-left corner's offset,
/// <see cref="OffsetMax"/> the upper-right's; equivalently <see cref="AnchoredPosition"/> places the pivot relative
/// to the anchors' pivot point and <see cref="SizeDelta"/> is the size minus the anchors' span:
/// OffsetMin = AnchoredPosition - SizeDelta * Pivot, OffsetMax = AnchoredPosition + SizeDelta * (1 - Pivot).
/// The Transform's local position moves the laid-out rectangle (and its children) by that many canvas units, and its
/// local scale scales what is drawn around the pivot; on a world canvas the root's Transform places the canvas in 3D.
/// </summary>
public sealed class UIRect : Behaviour
{
    [Serialized] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [Serialized] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [Serialized] private Vector2 _pivot = new(0.5f, 0.5f);
    [Serialized] private Vector2 _anchoredPosition;
    [Serialized] private Vector2 _sizeDelta = new(100f, 100f);
    private float _visualScale = 1f;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { _anchorMin = value; Changed(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { _anchorMax = value; Changed(); }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { _pivot = value; Changed(); }
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { _anchoredPosition = value; Changed(); }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { _sizeDelta = value; Changed(); }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor. Setting it keeps the upper-right corner.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            Vector2 change = value - OffsetMin;
            _sizeDelta -= change;
            _anchoredPosition += change * (Vector2.One - _pivot);
            Changed();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor. Setting it keeps the lower-left corner.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Vector2 change = value - OffsetMax;
            _sizeDelta += change;
            _anchoredPosition += change * _pivot;
            Changed();
        }
    }

    /// <summary>The rectangle after the last layout, in canvas units from the canvas's lower-left corner (before scales).</summary>
    public Rect LayoutRect { get; internal set; }

    /// <summary>The rectangle as drawn after the last layout: screen pixels (origin bottom-left) on a screen canvas, canvas units on a world canvas.</summary>
    public Rect DrawnRect { get; internal set; }

    /// <summary>The current width and height in canvas units (from the last layout).</summary>
    public Vector2 Size => LayoutRect.Size;

    /// <summary>An extra scale of what is drawn, around the pivot, owned by the UI (a button's press squash).</summary>
    internal float VisualScale
    {
        get => _visualScale;
        set { _visualScale = value; Changed(); }
    }

    /// <summary>Sets both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        _anchorMin = min;
        _anchorMax = max;
        Changed();
    }

    /// <summary>Stretches over the whole parent with no offsets.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        Changed();
    }

    /// <summary>Lays this rectangle out inside <paramref name="parent"/> (canvas units).</summary>
    public Rect Place(Rect parent)
    {
        float x0 = parent.X + parent.Width * _anchorMin.X, x1 = parent.X + parent.Width * _anchorMax.X;
        float y0 = parent.Y + parent.Height * _anchorMin.Y, y1 = parent.Y + parent.Height * _anchorMax.Y;
        Vector2 min = OffsetMin, max = OffsetMax;
        return Rect.FromMinMax(new Vector2(x0 + min.X, y0 + min.Y), new Vector2(x1 + max.X, y1 + max.Y));
    }

    /// <summary>Used by layout groups: moves the rectangle without marking the layout changed (the group runs inside the layout).</summary>
    internal void SetDriven(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
    }

    internal void SetDrivenSize(Vector2 sizeDelta) => _sizeDelta = sizeDelta;

    protected override void OnEnable() => UISystem.MarkStructureChanged(this);

    protected override void OnDisable() => UISystem.MarkStructureChanged(this);

    private void Changed() => UISystem.MarkLayoutChanged(this);
}
