namespace CouchMonsters.Engine;

/// <summary>A rectangle in viewport units (0..1), origin at the bottom left: the part of the screen a camera draws into.</summary>
public readonly record struct ViewRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewRect Full = new(0f, 0f, 1f, 1f);
}
