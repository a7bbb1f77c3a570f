namespace CouchMonsters;

/// <summary>Where an element sits in its parent: a corner, an edge's middle, the centre, or stretched over all of it.</summary>
public enum UIAnchor
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
    Stretch,
}
