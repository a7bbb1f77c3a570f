/*
 * Exercises routines and delayed calls: when they resume, which clock they follow and what ends
 * them. The constructor creates a Host and steps one frame, so tests begin with a behaviour
 * already past its first frame. A test starts work with StartRoutine or CallLater, advances with
 * Step, then reads the order from _log or looks for leftovers in Runtime.RoutineCount. The
 * iterator methods near the end are the routine bodies, and they log around their yields to show
 * how far each has come.
 */
using System.Collections;

namespace CouchMonsters.Engine.Tests.Core;

public class RoutineTests : TestScene
{
    private readonly Host _host;
    private readonly List<string> _log = new();

    public RoutineTests()
    {
        _host = new SceneObject("host").AddComponent<Host>();
        Step();
    }

    [Fact]
    public void ZeroDelayCallRunsOnALaterFrameNeverInsideTheCall()
    {
        bool ran = false;
        _host.CallLater(0f, () => ran = true);
        Assert.False(ran);
        Step();
        Assert.True(ran);
    }

    [Fact]
    public void ZeroDelayCallMadeInsideAnUpdateWaitsForTheNextFrame()
    {
        var caller = new SceneObject("caller").AddComponent<CallsLaterInUpdate>();
        Step(); // Start + Update: the call is scheduled during this frame's Update
        // The routine stage comes after Update within a frame, so a call scheduled in Update could
        // run in that same frame; it must not.
        Assert.Equal(0, caller.Runs);
        Step();
        Assert.Equal(1, caller.Runs);
    }

    [Fact]
    public void DelayedCallCountsGameTime()
    {
        int frameRan = -1;
        long start = Runtime.FrameCount;
        _host.CallLater(0.5f, () => frameRan = (int)(Runtime.FrameCount - start));
        Step(60);
        // At 60 frames a second, 0.5 s of game time is 30 frames.
        Assert.Equal(30, frameRan);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TimeScaleZeroFreezesGameTimeWaitsButNotRealTimeOnes(bool realTime, bool expectRun)
    {
        bool ran = false;
        Runtime.TimeScale = 0f;
        _host.CallLater(0.25f, () => ran = true, realTime);
        // 120 frames are 2 s of real time, far beyond the 0.25 s wait, while game time stands
        // still at scale 0.
        Step(120);
        Assert.Equal(expectRun, ran);
        Runtime.TimeScale = 1f;
        // 20 frames at normal speed are about 0.33 s, enough for the frozen wait to finish.
        Step(20);
        Assert.True(ran);
    }

    [Fact]
    public void DeactivatedObjectsRoutinesAndDelayedCallsNeverResume()
    {
        bool called = false;
        _host.CallLater(0.1f, () => called = true);
        _host.StartRoutine(Ticker("r"));
        Step(2);
        // r0 is logged inside StartRoutine, before the first yield; the two frames add r1 and r2.
        // Only about 0.03 s have passed, so the 0.1 s call is still pending.
        Assert.Equal(new[] { "r0", "r1", "r2" }, _log);

        // Switched off and on with no frame between, so the work must be dropped by the
        // deactivation itself and not by a later check of the active state.
        _host.SceneObject.SetActive(false);
        _host.SceneObject.SetActive(true);
        Step(30);
        Assert.False(called);
        Assert.Equal(3, _log.Count);
        Assert.Equal(0, Runtime.RoutineCount);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void WhatADisableHookStartsDoesNotOutliveTheDeactivation(string how)
    {
        var cleaner = new SceneObject("cleaner").AddComponent<StartsWorkWhenSwitchedOff>();
        cleaner.Log = _log;
        Step();

        if (how == "deactivate") cleaner.SceneObject.SetActive(false);
        else EngineObject.Destroy(cleaner.SceneObject);
        Step(30);

        // The routines ran up to their first wait, inside the hooks; nothing resumed or ran later.
        Assert.Contains("OnDisable r0", _log);
        // An entry ending in " r1" would mean a routine resumed. The delayed call would be due
        // after 0.1 s, or 6 frames, well within the 30 stepped.
        Assert.DoesNotContain(_log, l => l.EndsWith(" r1") || l.EndsWith(" later"));
        Assert.Equal(0, Runtime.RoutineCount);
    }

    [Fact]
    public void DisablingTheBehaviourAloneKeepsWhatItsDisableHookStarts()
    {
        var cleaner = new SceneObject("cleaner").AddComponent<StartsWorkWhenSwitchedOff>();
        cleaner.Log = _log;
        Step();
        // Only the behaviour is switched off and its object stays active, so work started in
        // OnDisable carries on.
        cleaner.Enabled = false;
        Step(30);
        Assert.Contains("OnDisable r1", _log);
        Assert.Contains("OnDisable later", _log);
    }

    [Fact]
    public void DisablingTheBehaviourAloneKeepsItsRoutines()
    {
        _host.StartRoutine(Ticker("r"));
        _host.Enabled = false;
        Step(2);
        Assert.Equal(new[] { "r0", "r1", "r2" }, _log);
    }

    [Fact]
    public void DestroyedOwnerStopsItsRoutines()
    {
        bool called = false;
        _host.CallLater(0.05f, () => called = true);
        EngineObject.Destroy(_host.SceneObject);
        // The destruction takes effect at the end of the first frame, before the 0.05 s call is
        // due at 3 frames.
        Step(20);
        Assert.False(called);
        Assert.Equal(0, Runtime.RoutineCount);
    }

    [Fact]
    public void StartingARoutineOnAnInactiveObjectIsLoggedAndIgnored()
    {
        var errors = new List<string>();
        using var _ = Log.Listen((level, msg) => { if (level == LogLevel.Error) errors.Add(msg); });
        _host.SceneObject.SetActive(false);
        // Calling Ticker only creates the iterator. The empty _log shows that its body was never
        // entered, and the caller still gets a handle it can query.
        var handle = _host.StartRoutine(Ticker("x"));
        Assert.False(handle.IsRunning);
        Assert.Empty(_log);
        Assert.Contains(errors, e => e.Contains("host"));
    }

    [Fact]
    public void WaitsOfEachKindResumeWhenTheirConditionHolds()
    {
        bool flag = false;
        _host.StartRoutine(Waits(() => flag));
        Assert.Equal(new[] { "begin" }, _log);
        Step(1);
        Assert.Equal(new[] { "begin", "frame" }, _log);
        // The wait begins when "frame" is logged, so the 30 frames count from there.
        Step(30); // 0.5 s of game time
        Assert.Equal("seconds", _log[^1]);
        Step(5);
        Assert.Equal("seconds", _log[^1]);
        flag = true;
        Step(1);
        Assert.Equal(new[] { "until", "nested" }, _log[^2..]); // a nested routine starts inside the yield
        // Nested ends at once, yet the outer routine goes on only in the following frame.
        Step(1);
        Assert.Equal(new[] { "begin", "frame", "seconds", "until", "nested", "end" }, _log);
    }

    [Fact]
    public void StaleHandleStopsNothing()
    {
        var first = _host.CallLater(0f, () => _log.Add("first"));
        Step();
        var second = _host.CallLater(0.1f, () => _log.Add("second")); // likely reuses the pooled entry
        // The first call has already run. Stopping through its old handle must not reach the
        // second call, even if both used the same entry.
        first.Stop();
        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
        Step(10);
        Assert.Equal(new[] { "first", "second" }, _log);
    }

    [Fact]
    public void RoutineWaitingOnAHandleResumesWhenThatRoutineEndsAndStoppingItLeavesThatRoutineRunning()
    {
        var slow = _host.StartRoutine(Seconds("slow", 0.5f));
        _host.StartRoutine(AwaitHandle(slow));
        var other = _host.StartRoutine(Seconds("other", 0.5f));
        var stopped = _host.StartRoutine(AwaitHandle(other));
        stopped.Stop();
        // 20 frames are about 0.33 s, short of the 0.5 s both routines wait.
        Step(20);
        Assert.Empty(_log);

        RunUntil(() => _log.Count >= 3, 30);
        // Both waits are equally long, so "awaited" between them shows that the waiter resumes as
        // soon as slow ends. A single "awaited" shows that the stopped waiter stayed stopped while
        // other ran to its end.
        Assert.Equal(["slow done", "awaited", "other done"], _log);
        Assert.Equal(0, Runtime.RoutineCount);
    }

    private IEnumerator Seconds(string name, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        _log.Add(name + " done");
    }

    private IEnumerator AwaitHandle(RoutineHandle handle)
    {
        yield return handle;
        _log.Add("awaited");
    }

    private IEnumerator Ticker(string name)
    {
        // The loop has no end of its own, so any resume after a stop would leave a further
        // numbered entry.
        for (int i = 0; ; i++)
        {
            _log.Add(name + i);
            yield return null;
        }
    }

    private IEnumerator Waits(Func<bool> flag)
    {
        _log.Add("begin");
        yield return null;
        _log.Add("frame");
        yield return new WaitForSeconds(0.5f);
        _log.Add("seconds");
        yield return new WaitUntil(flag);
        _log.Add("until");
        yield return Nested();
        _log.Add("end");
    }

    private IEnumerator Nested()
    {
        _log.Add("nested");
        yield break;
    }

    public sealed class Host : Behaviour;

    /// <summary>Starts a routine and a delayed call from its disable and destruction hooks.</summary>
    public sealed class StartsWorkWhenSwitchedOff : Behaviour
    {
        /// <summary>
        /// Inside this class Log means this list and not the engine's static Log.
        /// </summary>
        public List<string> Log = new();

        protected override void OnDisable() => StartWork("OnDisable");

        protected override void OnDestroy() => StartWork("OnDestroy");

        private void StartWork(string hook)
        {
            StartRoutine(Ticker(hook));
            CallLater(0.1f, () => Log.Add(hook + " later"));
        }

        private IEnumerator Ticker(string hook)
        {
            for (int i = 0; ; i++)
            {
                Log.Add($"{hook} r{i}");
                yield return null;
            }
        }
    }

    public sealed class CallsLaterInUpdate : Behaviour
    {
        public int Runs;
        private bool _scheduled;

        protected override void Update()
        {
            // Schedules a single call, so Runs can never pass 1 however many frames are stepped.
            if (_scheduled) return;
            _scheduled = true;
            CallLater(0f, () => Runs++);
        }
    }
}
