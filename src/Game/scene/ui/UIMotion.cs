using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The small motions every screen uses, in real time so they play the same while the game clock is slowed or
/// stopped: a pop in (from 70% with a slight overshoot), a pop out, a slide in from an edge, a pulse.
/// </summary>
public static class UIMotion
{
    public const float POP_TIME = 0.25f;

    /// <summary>Shows <paramref name="o"/> and pops it in from 70% of its size.</summary>
    public static Tween PopIn(SceneObject o, float delay = 0f)
    {
        o.SetActive(true);
        var t = o.Transform;
        t.KillTweens();
        t.LocalScale = new Vector3(0.7f);
        return t.TweenScale(1f, POP_TIME).SetEase(Ease.OutBack).SetDelay(delay).SetRealTime();
    }

    /// <summary>Shrinks <paramref name="o"/> away, hides it, then runs <paramref name="then"/>.</summary>
    public static Tween PopOut(SceneObject o, Action? then = null)
    {
        var t = o.Transform;
        t.KillTweens();
        return t.TweenScale(0.7f, POP_TIME * 0.6f).SetEase(Ease.InBack).SetRealTime().OnComplete(() =>
        {
            t.LocalScale = Vector3.One;
            o.SetActive(false);
            then?.Invoke();
        });
    }

    /// <summary>
    /// Shows <paramref name="rect"/> and slides it to its resting position <paramref name="rest"/> from
    /// <paramref name="from"/> reference pixels away (for example from below the screen).
    /// </summary>
    public static Tween SlideIn(UIRect rect, Vector2 rest, Vector2 from, float delay = 0f)
    {
        rect.SceneObject.SetActive(true);
        Tween.Kill(rect);
        var end = rest;
        rect.AnchoredPosition = end + from;
        return Tween.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, end, POP_TIME)
            .SetTarget(rect).SetEase(Ease.OutCubic).SetDelay(delay).SetRealTime();
    }

    /// <summary>A gentle endless throb, for a button that wants the finger (a badge, a claim).</summary>
    public static Tween Pulse(Transform t, float amount = 0.08f, float period = 0.6f)
        => t.TweenScale(1f + amount, period).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRealTime();
}
