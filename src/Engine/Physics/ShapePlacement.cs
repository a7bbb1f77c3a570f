/*
 * Compares two placements with a small tolerance, so rounding noise in scale, offset or rotation
 * does not count as a change.
 */
using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>Where a collider sits in its body's frame, and its object's world scale.</summary>
internal struct ShapePlacement : IEquatable<ShapePlacement>
{
    public Vector3 Scale;
    public Vector3 Offset;
    public Quaternion Rotation;

    /// <summary>
    /// The absolute dot product lets q and -q match, since both describe the same rotation.
    /// </summary>
    public readonly bool Equals(ShapePlacement o)
        => Near(Scale, o.Scale) && Near(Offset, o.Offset) && MathF.Abs(Quaternion.Dot(Rotation, o.Rotation)) > 1f - 1e-6f;

    public override readonly bool Equals(object? obj) => obj is ShapePlacement p && Equals(p);

    public override readonly int GetHashCode() => HashCode.Combine(Scale, Offset, Rotation);

    /// <summary>
    /// Compares squared lengths, so the limit is a distance of 1e-5.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;
}
