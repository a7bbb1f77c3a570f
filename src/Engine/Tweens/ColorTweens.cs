namespace CouchMonsters.Engine;

/// <summary>Tweens of the colour of a material, UI image or text. Each belongs to that object; one that is a component dies with it.</summary>
public static class ColorTweens
{
    public static Tween TweenColor(this IColored colored, Color end, float duration)
        => Start(colored, TweenKind.Color, end, duration);

    /// <summary>Tweens the alpha alone; the colour channels keep whatever they are set to meanwhile.</summary>
    public static Tween TweenAlpha(this IColored colored, float alpha, float duration)
        => Start(colored, TweenKind.Alpha, new Color(alpha, 0f, 0f, 0f), duration);

    /// <summary>Kills every tween of this colour's owner; returns how many. See <see cref="Tween.Kill(bool)"/>.</summary>
    public static int KillTweens(this IColored colored, bool complete = false) => Tween.Kill(colored, complete);

    private static Tween Start(IColored? colored, TweenKind kind, Color end, float duration)
    {
        if (colored is null || (colored is EngineObject o && !EngineObject.IsAlive(o)))
        {
            Log.Error($"{kind} tween asked of a missing or destroyed colour; no tween started.");
            return default;
        }
        var s = TweenManager.Of(Tween.RuntimeOf(colored)).Rent(kind, duration);
        s.Colored = colored;
        s.Target = colored;
        s.Link = colored as EngineObject;
        s.To = end.ToVector4();
        return new Tween(s);
    }
}
