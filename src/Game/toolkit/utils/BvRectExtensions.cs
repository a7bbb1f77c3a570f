using System.Numerics;
using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>Insets of a UI rectangle from its parent's edges; each operation changes only its own edge.</summary>
public static class BvRectExtensions
{
    public static void SetLeft(this UIRect rect, float left) => rect.OffsetMin = new Vector2(left, rect.OffsetMin.Y);

    public static void SetRight(this UIRect rect, float right) => rect.OffsetMax = new Vector2(-right, rect.OffsetMax.Y);

    public static void SetTop(this UIRect rect, float top) => rect.OffsetMax = new Vector2(rect.OffsetMax.X, -top);

    public static void SetBottom(this UIRect rect, float bottom) => rect.OffsetMin = new Vector2(rect.OffsetMin.X, bottom);
}
