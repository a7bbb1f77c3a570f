namespace CouchMonsters.Engine.Tests.Tweens;

/// <summary>A test scene with one float to tween and steps counted in seconds of the 60 Hz clock.</summary>
public class TweenTestScene : TestScene
{
    protected float Value;

    protected Tween TweenValue(float from, float to, float duration)
    {
        Value = from;
        return Tween.To(() => Value, v => Value = v, to, duration);
    }

    protected void StepSeconds(double seconds) => Step((int)Math.Round(seconds * 60.0));

    protected int Running => TweenManager.Of(Runtime).RunningCount;
}
