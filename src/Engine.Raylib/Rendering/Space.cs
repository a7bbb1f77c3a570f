using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// The one place where the engine's left-handed space meets raylib's right-handed one: Z is flipped.
/// A flip mirrors geometry, so triangle winding is reversed wherever mesh data is handed over
/// (<see cref="GpuMeshCache"/>). Matrices given to raylib are also transposed here (raylib reads a
/// <see cref="Matrix4x4"/> column by column).
/// </summary>
internal static class Space
{
    private static readonly Matrix4x4 Flip = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>An engine object-to-world matrix (row vectors) as the model matrix raylib expects.</summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 engineLocalToWorld) => Matrix4x4.Transpose(engineLocalToWorld * Flip);

    /// <summary>The model matrix of geometry already in engine world space.</summary>
    public static readonly Matrix4x4 WorldModelMatrix = Matrix4x4.Transpose(Flip);

    public static RlColor ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    public static Vector3 ToVector3(Color c) => new(c.R, c.G, c.B);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
