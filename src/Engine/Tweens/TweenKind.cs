namespace CouchMonsters.Engine;

/// <summary>What a pooled tween drives; decides how its start value is read and how a sample is written.</summary>
internal enum TweenKind
{
    Float,
    Int,
    Vector2,
    Vector3,
    ColorValue,
    Position,
    LocalPosition,
    PositionAxis,
    LocalPositionAxis,
    Rotation,
    LocalRotation,
    Scale,
    LookAt,
    Color,
    Alpha,
    Jump,
    Path,
    ShakePosition,
    ShakeRotation,
}
