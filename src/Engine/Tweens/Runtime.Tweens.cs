namespace CouchMonsters.Engine;

public sealed partial class Runtime
{
    /// <summary>The tweens of this runtime: counts, and kills by target or all at once.</summary>
    public TweenManager Tweens => TweenManager.Of(this);
}
