using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// A viewport that clips its children and scrolls <see cref="Content"/> (usually a list or grid that grows with its
/// content) by dragging, vertically and/or horizontally. The content is kept covering the viewport: it cannot be
/// dragged past its first or last item, and content smaller than the viewport stays at the top (or left).
/// A press on a button inside stays a press until the finger travels <see cref="DragThreshold"/> pixels.
/// </summary>
public sealed class ScrollView : Behaviour, IDragTarget
{
    public UIRect? Content;
    public bool Vertical = true;
    public bool Horizontal;
    public bool Interactable = true;
    /// <summary>Screen pixels of travel before a press inside becomes a scroll.</summary>
    public float DragThreshold = 12f;

    /// <summary>Called after each scroll with the content's anchored position.</summary>
    [NotCopied] public readonly UIEvent<Vector2> OnScroll = new();

    bool IDragTarget.IsInteractable => Interactable;

    bool IDragTarget.DragsAtOnce => false;

    /// <summary>Moves the content by a distance in canvas units, then clamps it.</summary>
    public void ScrollBy(Vector2 canvasUnits)
    {
        if (Content is null) return;
        if (!Horizontal) canvasUnits.X = 0;
        if (!Vertical) canvasUnits.Y = 0;
        var view = SceneObject.GetComponent<UIRect>();
        if (view is null) return;
        // Where the content would be, from the last layout, then how far it must come back to cover the viewport.
        Rect v = view.LayoutRect;
        Rect c = Content.LayoutRect;
        Rect moved = new(c.X + canvasUnits.X, c.Y + canvasUnits.Y, c.Width, c.Height);
        Vector2 shift = new(ClampShift(moved.X, moved.XMax, v.X, v.XMax, alignMax: false), ClampShift(moved.Y, moved.YMax, v.Y, v.YMax, alignMax: true));
        Content.AnchoredPosition += canvasUnits + shift;
        Content.LayoutRect = new Rect(moved.X + shift.X, moved.Y + shift.Y, c.Width, c.Height);
        OnScroll.Invoke(Content.AnchoredPosition);
    }

    /// <summary>Scrolls back so the content covers the viewport (after the content shrank, say).</summary>
    public void Clamp() => ScrollBy(Vector2.Zero);

    void IDragTarget.OnBeginDrag(in PointerEventData e) { }

    void IDragTarget.OnDrag(in PointerEventData e)
    {
        var view = SceneObject.GetComponent<UIRect>();
        if (view is null || Content is null) return;
        Vector2 pixelsPerUnit = Runtime.UI.PixelsPerUnit(view);
        ScrollBy(new Vector2(e.Delta.X / pixelsPerUnit.X, e.Delta.Y / pixelsPerUnit.Y));
    }

    void IDragTarget.OnEndDrag(in PointerEventData e) { }

    private static float ClampShift(float min, float max, float viewMin, float viewMax, bool alignMax)
    {
        float size = max - min, view = viewMax - viewMin;
        if (size <= view) return alignMax ? viewMax - max : viewMin - min;
        if (min > viewMin) return viewMin - min;
        if (max < viewMax) return viewMax - max;
        return 0f;
    }

    protected override void OnEnable() => UISystem.MarkStructureChanged(this);

    protected override void OnDisable() => UISystem.MarkStructureChanged(this);
}
