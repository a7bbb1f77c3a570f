using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>Padding inside a layout group, in canvas units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
}

/// <summary>
/// Places its object's active children (those with a <see cref="UIRect"/>) during the layout, before they are laid
/// out themselves, and can grow its own rectangle to fit them. It drives the children's anchors, pivots and
/// positions; what the children set there themselves is overwritten.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    [Serialized] private Padding _padding;
    [Serialized] private float _spacing;
    [Serialized] private bool _fitContent = true;

    public Padding Padding
    {
        get => _padding;
        set => UISystem.SetAndMark(ref _padding, value, this);
    }

    /// <summary>Gap between neighbouring children (both axes for a grid, see <see cref="GridLayout.Spacing"/>).</summary>
    public float Spacing
    {
        get => _spacing;
        set => UISystem.SetAndMark(ref _spacing, value, this);
    }

    /// <summary>When set, the group's own size along its growing axis follows its content.</summary>
    public bool FitContent
    {
        get => _fitContent;
        set => UISystem.SetAndMark(ref _fitContent, value, this);
    }

    /// <summary>Runs inside the layout: place <paramref name="children"/> (in sibling order) and, with <see cref="FitContent"/>, size <paramref name="self"/>.</summary>
    internal abstract void Arrange(UIRect self, ReadOnlySpan<UIRect> children);

    /// <summary>Children are placed from the upper-left corner, Y down: this converts to an anchored position under a top-left anchor.</summary>
    protected static Vector2 TopLeft(float x, float y) => new(x, -y);

    protected override void OnEnable() => UISystem.MarkStructureChanged(this);

    protected override void OnDisable() => UISystem.MarkStructureChanged(this);
}
