/*
 * Checks the life of a tween in time: when it ends, loops, waits, freezes, is killed, fails, or
 * goes back to the pool. Most tests tween the inherited float through TweenValue, step a counted
 * number of 60 Hz frames, and read the value, the callbacks and the handle's active state. Handles
 * are kept after their tween has ended, since calls on a dead handle have to be harmless. The two
 * small behaviours at the end supply a tween started from inside Update and a component that can
 * be destroyed as a target.
 */
using System.Numerics;

namespace CouchMonsters.Engine.Tests.Tweens;

public class TweenTimelineTests : TweenTestScene
{
    /// <summary>
    /// 0.5 s is 30 frames, so the tween is still running at 28 and done by 32; the update count
    /// allows one frame either way. An elastic ease swings around its end, so the exact 3 shows
    /// that the end value itself is written last. The 30 extra frames would reveal a second
    /// completion.
    /// </summary>
    [Fact]
    public void TweenEndsExactlyAtItsEndValueAndCompletesOnce()
    {
        int completed = 0, updates = 0;
        TweenValue(0f, 3f, 0.5f).SetEase(Ease.InOutElastic).OnUpdate(() => updates++).OnComplete(() => completed++);

        Step(28);
        Assert.Equal(0, completed);
        Step(4);
        Assert.Equal(1, completed);
        Assert.Equal(3f, Value);
        Assert.InRange(updates, 29, 31);
        Step(30);
        Assert.Equal(1, completed);
        Assert.Equal(0, Running);
    }

    [Fact]
    public void TweenStartedInUpdateEndsOnTheSameFrameAsADelayedCallOfTheSameLength()
    {
        var starter = new SceneObject("starter").AddComponent<Starter>();
        Step(2);
        Assert.True(starter.Began);
        RunUntil(() => starter.TweenDoneFrame > 0 || starter.CallDoneFrame > 0);
        // One more frame lets the slower of the two finish as well, so that a difference shows up
        // as two frame numbers and not as a 0.
        Step();
        Assert.Equal(starter.CallDoneFrame, starter.TweenDoneFrame);
    }

    // Linear 0 -> 1 over 0.5 s: at 0.6 s a restart is 0.2 into its second cycle, a back-and-forth is 0.2 back from the end.
    [Theory]
    [InlineData(2, LoopType.Yoyo, 0.8, 1.0, 0.0)]
    [InlineData(3, LoopType.Yoyo, 0.8, 1.5, 1.0)]
    [InlineData(3, LoopType.Restart, 0.2, 1.5, 1.0)]
    public void LoopsPlayEachCycleAndEndWhereTheWholeTweenEnds(int loops, LoopType type, double at06, double ends, double final)
    {
        bool done = false;
        TweenValue(0f, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => done = true);

        StepSeconds(0.6);
        Assert.Equal(at06, Value, 3);
        // Stops two frames before the expected end, and the three steps below cross it. For an end
        // at 1.0 s that is 36 + 22 = 58 frames, then 61.
        StepSeconds(ends - 0.6 - 2.0 / 60.0);
        Assert.False(done);
        Step(3);
        Assert.True(done);
        Assert.Equal((float)final, Value);
    }

    [Theory]
    [InlineData(LoopType.Yoyo, 2f)]
    [InlineData(LoopType.Restart, 5f)]
    public void EndlessLoopKeepsGoingAndCompletingItRestsAtAFullCycle(LoopType type, float rest)
    {
        bool done = false;
        var t = TweenValue(2f, 5f, 0.5f).SetLoops(-1, type).OnComplete(() => done = true);
        // 10.25 s is 20 whole cycles of 0.5 s and half of the next. Twenty is even, so a
        // back-and-forth tween is on a forward leg and both loop types read 2 + 0.75 * 3 = 4.25.
        StepSeconds(10.25);
        Assert.True(t.IsActive);
        Assert.Equal(4.25f, Value, 2); // halfway through a cycle: out-quad gives 0.75 of the way

        // An endless tween has no last cycle to end on, so completing it picks a resting place:
        // the start for a back-and-forth, the end value for a restart.
        t.Complete();

        Assert.True(done);
        Assert.Equal(rest, Value);
        Assert.False(t.IsActive);
    }

    /// <summary>
    /// The plain kill at 0.5 s leaves the value at 0.5 and calls nothing, even with a second leg
    /// still to play. The completing kill jumps to 1 and calls back once.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 0)]
    [InlineData(true, 0, 1)]
    public void KillLeavesTheValueOrCompletes(bool complete, int backAndForthLoops, int expectedCallbacks)
    {
        int callbacks = 0;
        var t = TweenValue(0f, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => callbacks++);
        if (backAndForthLoops > 0) t.SetLoops(2 * backAndForthLoops, LoopType.Yoyo);
        StepSeconds(0.5);

        t.Kill(complete);
        float afterKill = Value;
        StepSeconds(1);

        Assert.Equal(expectedCallbacks, callbacks);
        Assert.Equal(complete ? 1f : 0.5f, afterKill, 3);
        Assert.Equal(afterKill, Value);
        // The handle is dead by now, so asking it to complete must not call back again.
        t.Kill(true);
        Assert.Equal(expectedCallbacks, callbacks);
    }

    [Fact]
    public void CompletingABackAndForthTweenOfEvenLegsReturnsToTheStart()
    {
        var swatch = new Swatch { Color = Color.Red };
        // Two legs of 9 frames each. The three steps below end within the first leg, so completing
        // has to skip the whole way back and not just finish the current leg.
        swatch.TweenColor(Color.White, 0.15f).SetLoops(2, LoopType.Yoyo);
        Step(3);
        Assert.NotEqual(Color.Red, swatch.Color);

        Assert.Equal(1, swatch.KillTweens(complete: true));

        Assert.Equal(Color.Red, swatch.Color);
    }

    [Fact]
    public void KillByTargetStopsOnlyThatTargetsTweensAndNotOnesItsCallbacksStart()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        Tween again = default;
        // The callback starts a new tween on the same target while the kill is under way. The kill
        // has to count and stop just the two that existed when it was called.
        a.TweenScale(2f, 1f).OnComplete(() => again = a.TweenScale(3f, 1f));
        a.TweenPosition(new Vector3(0, 4, 0), 1f);
        var other = b.TweenScale(5f, 1f);
        Step(10);

        // The target is given as the scene object although the tweens were started on its
        // transform, so both must lead to the same set of tweens.
        Assert.Equal(2, Tween.Kill(a.SceneObject, complete: true));

        // The scale is still 2, since no frame has passed in which the new tween towards 3 could
        // write.
        Assert.Equal(new Vector3(2f), a.LocalScale);
        Assert.Equal(new Vector3(0, 4, 0), a.Position);
        Assert.True(again.IsActive);
        Assert.True(other.IsActive);
        Assert.True(Tween.IsTweening(a));
    }

    [Fact]
    public void StaleHandleDoesNothingToTheTweenThatReusedItsSlot()
    {
        var first = TweenValue(0f, 1f, 0.1f);
        Step(10);
        Assert.False(first.IsActive);

        float other = 0f;
        var second = Tween.To(() => other, v => other = v, 10f, 1f).SetEase(Ease.Linear);
        // If these calls reached the second tween, it would change its ease, loop without end and
        // be killed. At 0.5 s it must instead be halfway, at 5 of 10.
        first.SetEase(Ease.InExpo).SetLoops(-1).Kill();
        first.Complete();
        StepSeconds(0.5);

        Assert.True(second.IsActive);
        Assert.Equal(5f, other, 2);
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void FinishedTweensGoBackToACappedPoolAndAreReused()
    {
        // A duration of 0 ends each tween in the single step below. Of the 5000 returned, 4096 are
        // kept and the other 904 dropped.
        for (int i = 0; i < 5000; i++) Tween.To(() => 0f, _ => { }, 1f, 0f);
        Step();
        Assert.Equal(0, Running);
        Assert.Equal(4096, Runtime.Tweens.PooledCount);

        for (int i = 0; i < 10; i++) TweenValue(0f, 1f, 1f);

        // Ten new tweens take ten from the pool, 4096 - 10 = 4086, and count as running before any
        // step.
        Assert.Equal(4086, Runtime.Tweens.PooledCount);
        Assert.Equal(10, Running);
    }

    [Fact]
    public void TimeScaleZeroFreezesGameTimeTweensAndTheirDelaysButNotRealTimeOnes()
    {
        float game = 0f, delayed = 0f, real = 0f;
        Tween.To(() => game, v => game = v, 1f, 1f).SetEase(Ease.Linear);
        Tween.To(() => delayed, v => delayed = v, 1f, 0.5f).SetDelay(0.25f);
        Tween.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetRealTime();
        StepSeconds(0.1);
        float gameBefore = game;

        Runtime.TimeScale = 0f;
        // 0.5 s of frozen game time is longer than the 0.25 s delay, so a delay counted in real
        // time would have ended here and moved the value.
        StepSeconds(0.5);

        Assert.Equal(gameBefore, game);
        Assert.Equal(0f, delayed);
        Assert.Equal(0.6f, real, 3);

        Runtime.TimeScale = 1f;
        StepSeconds(0.5);
        // The linear tween has had 0.1 + 0.5 s of game time, and the frozen stretch adds nothing.
        // The delayed one is 0.35 s into its run.
        Assert.Equal(0.6f, game, 3);
        Assert.True(delayed > 0f);
    }

    [Fact]
    public void DelayedTweenReadsItsStartWhenTheDelayIsOver()
    {
        var t = TweenValue(0f, 10f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);
        StepSeconds(0.25);
        // Changes the value during the delay. The tween must leave it alone until the delay is
        // over and then start from 6: at 0.75 s it is halfway from 6 to 10, at 8. A start read at
        // creation would give 5.
        Value = 6f;
        StepSeconds(0.2);
        Assert.Equal(6f, Value);

        StepSeconds(0.3);

        Assert.Equal(8f, Value, 3);
        Assert.True(t.IsActive);
    }

    [Fact]
    public void TweenDiesWithItsTargetWithoutCallbacks()
    {
        var o = new SceneObject("o");
        bool called = false;
        o.Transform.TweenLocalPosition(Vector3.One, 1f).OnComplete(() => called = true).OnUpdate(() => called = true);
        var tint = new SceneObject("tinted").AddComponent<Tint>();
        Tween.To(() => 0f, _ => called = true, 1f, 1f).SetTarget(tint);
        Step(10);
        EngineObject.Destroy(o);
        EngineObject.Destroy(tint.SceneObject);
        Step();
        // The updates and the setter have set the flag while the targets lived. Clearing it after
        // the destruction limits the check to later calls, over 90 frames that outlast both
        // tweens.
        called = false;

        Step(90);

        Assert.False(called);
        Assert.Equal(0, Running);
        Assert.Equal(0, Tween.Kill(tint, true));
    }

    [Fact]
    public void FailingCallbackOrSetterIsLoggedAndOtherTweensRunOn()
    {
        // With this off, exceptions are to reach the log and not the test itself.
        Runtime.ThrowOnHookException = false;
        var errors = new List<string>();
        using var _ = Log.Listen((level, text) => { if (level == LogLevel.Error) errors.Add(text); });
        float other = 0f;
        Tween.To(() => other, v => other = v, 1f, 0.5f);
        TweenValue(0f, 1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        var broken = Tween.To(() => 0f, _ => throw new InvalidOperationException("bad setter"), 1f, 1f);

        StepSeconds(1);

        Assert.Contains(errors, e => e.Contains("boom"));
        // One entry and not one per frame: a tween whose setter throws is stopped at its first
        // failure.
        Assert.Single(errors, e => e.Contains("bad setter"));
        Assert.False(broken.IsActive);
        Assert.Equal(1f, other);
    }

    [Fact]
    public void BadArgumentsAreLoggedAndStartNothingHarmful()
    {
        var lines = new List<string>();
        using var _ = Log.Listen((level, text) => { if (level >= LogLevel.Warning) lines.Add(text); });

        var noSetter = Tween.To(() => 1f, null!, 2f, 1f).OnComplete(() => Assert.Fail("no tween should run"));
        var destroyed = new SceneObject("gone");
        EngineObject.DestroyImmediate(destroyed);
        var onDestroyed = destroyed.Transform.TweenScale(2f, 1f);
        bool done = false;
        // A duration that is not a number acts like none: by the first step the value is at its
        // end and the completion has been called.
        TweenValue(0f, 4f, float.NaN).OnComplete(() => done = true);
        Step();

        Assert.False(noSetter.IsActive);
        Assert.False(onDestroyed.IsActive);
        Assert.True(done);
        Assert.Equal(4f, Value);
        // One line for each bad call: the null setter, the destroyed target and the NaN duration.
        Assert.Equal(3, lines.Count);
    }

    private sealed class Starter : Behaviour
    {
        public bool Began;
        /// <summary>
        /// 0 means not finished yet; the test waits for either to rise above it.
        /// </summary>
        public long TweenDoneFrame, CallDoneFrame;

        protected override void Update()
        {
            if (Began) return;
            // Both timers must start in the same Update and just once, or their final frames could
            // not be compared.
            Began = true;
            Transform.TweenLocalMoveX(1f, 0.5f).OnComplete(() => TweenDoneFrame = Time.FrameCount);
            CallLater(0.5f, () => CallDoneFrame = Time.FrameCount);
        }
    }

    private sealed class Tint : Behaviour, IColored
    {
        public Color Color { get; set; }
    }
}
