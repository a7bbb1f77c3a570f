/*
 * Tests the Animator's state machine, clip playback, events and parameters by stepping a scene
 * frame by frame. Most tests build an AnimatorController, let Make put an Animator and a recording
 * Handlers component on one object, set parameters, call Step and look at the state. The expected
 * numbers rest on 60 frames a second, so Step(15) is 0.25 s.
 */
using System.Numerics;

namespace CouchMonsters.Engine.Tests.Animation;

public class AnimatorTests : TestScene
{
    /// <summary>Receives clip events on the animator's object.</summary>
    public sealed class Handlers : Behaviour
    {
        /// <summary>
        /// Holds the events in the order they fired, so the tests check order, argument and number
        /// of calls at once.
        /// </summary>
        public readonly List<string> Calls = new();

        public void Swing() => Calls.Add("Swing");

        /// <summary>
        /// Private, yet an event test expects it to be called: clip events must reach non-public
        /// methods too.
        /// </summary>
        private void Say(string text) => Calls.Add("Say " + text);

        public void Strength(float value) => Calls.Add($"Strength {value}");

        public void Step(int foot) => Calls.Add($"Step {foot}");
    }

    /// <summary>Idle (looping, 1 s) goes to Attack (0.5 s, event "Swing" at its start) on the "Attack" trigger; Attack returns when it finishes.</summary>
    private static AnimatorController AttackController()
    {
        // No transition here uses Walk; it serves the tests that check how parameter values are
        // reset, copied or refused.
        var c = new AnimatorController("fighter")
            .AddParameter("Attack", AnimatorParameterType.Trigger)
            .AddParameter("Walk", AnimatorParameterType.Bool);
        var idle = c.AddState("Idle", new AnimationClip("idle", loop: true) { Length = 1f });
        var attack = c.AddState("Attack", new AnimationClip("attack").AddEvent(0f, "Swing").AddEvent(0.25f, "Strength", number: 2.5f));
        // Set explicitly because the last event, at 0.25 s, comes well before the wanted end.
        attack.Clip!.Length = 0.5f;
        idle.AddTransition(attack).When("Attack");
        // Exit time is in clip lengths, so 1 means the end of the clip. With no condition added,
        // finishing is enough to go back to Idle.
        attack.AddTransition(idle).WithExitTime(1f);
        return c;
    }

    /// <summary>
    /// Handlers sits on the same object as the Animator, because that is where clip events look for
    /// their methods.
    /// </summary>
    private static (Animator, Handlers) Make(AnimatorController controller)
    {
        var o = new SceneObject("monster");
        var h = o.AddComponent<Handlers>();
        var a = o.AddComponent<Animator>();
        a.Controller = controller;
        return (a, h);
    }

    [Fact]
    public void TriggerFiresItsTransitionOnceAndIsConsumed()
    {
        var (animator, handlers) = Make(AttackController());
        Step(3);
        Assert.True(animator.IsInState("Idle"));

        animator.SetTrigger("Attack");
        Assert.True(animator.GetTrigger("Attack"));
        // One frame has to do three things: take the transition, clear the trigger and fire the
        // event that lies at time 0.
        Step();
        Assert.Equal("Attack", animator.CurrentStateName);
        Assert.False(animator.GetTrigger("Attack"));
        Assert.Equal(["Swing"], handlers.Calls);

        Step(20); // 0.33 s: the hit at 0.25 s has come, the clip has not finished
        Assert.Equal(["Swing", "Strength 2.5"], handlers.Calls);
        Assert.True(animator.IsInState("Attack"));
        RunUntil(() => animator.IsInState("Idle"), 30);
        // Two more seconds, or two rounds of the idle clip. Had the trigger survived, Attack would
        // start again and add calls beyond the two counted below.
        Step(120);
        Assert.True(animator.IsInState("Idle"));
        Assert.Equal(2, handlers.Calls.Count);
    }

    /// <summary>
    /// Frames to finish are 0.5 s x 60 / (state speed x animator speed): 30 at normal speed, 15
    /// with the state at double speed, 60 with the animator at half speed.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 30)]
    [InlineData(2f, 1f, 15)]
    [InlineData(1f, 0.5f, 60)]
    public void ConditionWaitsForExitTimeAtTheStateAndAnimatorSpeed(float stateSpeed, float animatorSpeed, int framesToFinish)
    {
        var c = new AnimatorController().AddParameter("Walk", AnimatorParameterType.Bool);
        var idle = c.AddState("Idle");
        var attack = c.AddState("Attack", new AnimationClip("attack") { Length = 0.5f }, stateSpeed);
        attack.AddTransition(idle).When("Walk").WithExitTime(1f);
        var (animator, _) = Make(c);
        animator.Speed = animatorSpeed;
        animator.Play("Attack");
        // The condition holds from the start, so only the exit time can keep the animator in
        // Attack.
        animator.SetBool("Walk", true);
        // The end is bracketed, not hit exactly: for 30 frames the state must still be Attack
        // after 28 and be Idle after 31, which leaves room for rounding and for the frame in which
        // the transition is taken.
        Step(framesToFinish - 2);
        Assert.True(animator.IsInState("Attack"));
        Step(3);
        Assert.True(animator.IsInState("Idle"));
    }

    [Theory]
    [InlineData(AnimatorParameterType.Float, ConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorParameterType.Float, ConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorParameterType.Float, ConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData(AnimatorParameterType.Int, ConditionMode.Equals, 3f, 3f, true)]
    [InlineData(AnimatorParameterType.Int, ConditionMode.NotEqual, 3f, 3f, false)]
    [InlineData(AnimatorParameterType.Bool, ConditionMode.IfNot, 0f, 1f, false)]
    [InlineData(AnimatorParameterType.Bool, ConditionMode.IfNot, 0f, 0f, true)]
    public void ConditionsCompareParameters(AnimatorParameterType type, ConditionMode mode, float threshold, float value, bool moves)
    {
        // The default of 1 would give the opposite outcome in five of the seven rows, so those
        // fail if the set value is ignored. Greater than 0.5 with a value of 0.5, for one, would
        // move on the default but must not move here.
        var c = new AnimatorController().AddParameter("p", type, defaultValue: 1f);
        var a = c.AddState("A");
        var b = c.AddState("B");
        a.AddTransition(b).When("p", mode, threshold);
        var (animator, _) = Make(c);
        switch (type)
        {
            case AnimatorParameterType.Float: animator.SetFloat("p", value); break;
            case AnimatorParameterType.Int: animator.SetInteger("p", (int)value); break;
            default: animator.SetBool("p", value != 0f); break;
        }
        Step(2);
        Assert.Equal(moves ? "B" : "A", animator.CurrentStateName);
    }

    [Fact]
    public void ClipDrivesChildTransformsAndAFloatSetterAndLoops()
    {
        // Starts outside the curve's range of 0 to 10, so a setter that is never called shows up.
        float glow = -1f;
        // No Length is set: the clip has to take its one second from the last key, as the loop
        // check at the end relies on it.
        var clip = new AnimationClip("wave", loop: true)
            .Animate("Body/Arm", TransformChannel.LocalPosition, (0f, Vector3.Zero), (1f, new Vector3(0f, 2f, 0f)))
            .Animate("Body", TransformChannel.LocalEulerAngles, (0f, Vector3.Zero), (1f, new Vector3(0f, 90f, 0f)))
            .AnimateFloat("", _ => v => glow = v, (0f, 0f), (1f, 10f));
        var c = new AnimatorController();
        c.AddState("Wave", clip);
        var (animator, _) = Make(c);
        // The children are made after the controller was assigned, so their paths must still be
        // resolved by the first step.
        var body = new SceneObject("Body", animator.Transform);
        var arm = new SceneObject("Arm", body.Transform);

        Step(15); // 0.25 s
        // A quarter of the way along straight lines: 2 x 0.25 = 0.5, 90 x 0.25 = 22.5 degrees and
        // 10 x 0.25 = 2.5.
        Assert.Equal(0.5f, arm.Transform.LocalPosition.Y, 0.001f);
        Assert.Equal(22.5f, body.Transform.LocalEulerAngles.Y, 0.01f);
        Assert.Equal(2.5f, glow, 0.001f);
        Step(60); // 1.25 s: looped back to a quarter
        Assert.Equal(0.5f, arm.Transform.LocalPosition.Y, 0.01f);
        // NormalizedTime goes on counting through loops: 75 frames of a one-second clip give 1.25,
        // not 0.25.
        Assert.Equal(1.25f, animator.NormalizedTime, 0.001f);
    }

    [Fact]
    public void EventsPassTheirArgumentAndAMissingHandlerWarnsOnce()
    {
        var clip = new AnimationClip("walk", loop: true)
            .AddEvent(0.1f, "Step", integer: 1)
            .AddEvent(0.2f, "Say", text: "hi")
            .AddEvent(0.3f, "Nobody");
        // At 0.5 s a loop takes 30 frames. The 61 frames below end about 0.017 s into the third
        // loop, before its first event at 0.1 s, so each event comes exactly twice.
        clip.Length = 0.5f;
        var c = new AnimatorController();
        c.AddState("Walk", clip);
        var (_, handlers) = Make(c);
        var warnings = new List<string>();
        using (Log.Listen((level, m) => { if (level == LogLevel.Warning) warnings.Add(m); }))
            Step(61); // a little over two loops
        Assert.Equal(["Step 1", "Say hi", "Step 1", "Say hi"], handlers.Calls);
        // The event without a handler came up in both loops, but only its first time may warn.
        Assert.Single(warnings);
        Assert.Contains("Nobody", warnings[0]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SwitchedOffAndOnItReturnsToTheDefaultStateWithParametersCleared(bool byObject)
    {
        // A default other than zero shows that a reset restores the default and does not just
        // clear the value.
        var controller = AttackController().AddParameter("Speed", AnimatorParameterType.Float, 0.5f);
        var (animator, _) = Make(controller);
        Step();
        animator.SetTrigger("Attack");
        Step();
        Assert.True(animator.IsInState("Attack"));
        // Attack's only transition has no condition, so this second trigger stays pending; it is
        // the one that must be gone after the restart.
        animator.SetTrigger("Attack");
        animator.SetBool("Walk", true);
        animator.SetFloat("Speed", 3f);

        if (byObject) animator.SceneObject.SetActive(false);
        else animator.Enabled = false;
        Step();
        if (byObject) animator.SceneObject.SetActive(true);
        else animator.Enabled = true;

        // Checked before any further step, so the reset must already be done once the animator is
        // on again, with StateTime at exactly 0.
        Assert.True(animator.IsInState("Idle"));
        Assert.Equal(0f, animator.StateTime);
        Assert.False(animator.GetTrigger("Attack"));
        Assert.False(animator.GetBool("Walk"));
        Assert.Equal(0.5f, animator.GetFloat("Speed"));
        Step(3);
        Assert.True(animator.IsInState("Idle")); // the old trigger does not fire later
    }

    [Fact]
    public void CopiesShareTheControllerButNotTheirValues()
    {
        var (animator, _) = Make(AttackController());
        animator.SetBool("Walk", true);
        // Made while Walk is true on the source, so the false below shows that the copy starts
        // from the controller's defaults.
        var copy = EngineObject.Instantiate(animator.SceneObject, null, false).GetComponent<Animator>()!;
        Assert.Same(animator.Controller, copy.Controller);
        Assert.False(copy.GetBool("Walk"));
        copy.SetTrigger("Attack");
        // Steps both animators. Only the copy may move, which shows that a trigger belongs to the
        // animator and not to the shared controller.
        Step();
        Assert.True(copy.IsInState("Attack"));
        Assert.True(animator.IsInState("Idle"));
    }

    [Fact]
    public void UnknownNamesWarnAndChangeNothing()
    {
        var (animator, _) = Make(AttackController());
        var warnings = new List<string>();
        using (Log.Listen((level, m) => { if (level == LogLevel.Warning) warnings.Add(m); }))
        {
            animator.Play("Dance");
            animator.SetBool("Run", true);
            animator.SetBool("Run", true);
            animator.SetBool("Attack", true); // a trigger, not a bool
        }
        // Four calls but three warnings: one for Dance, one for Run although it is set twice, and
        // one for setting a trigger as a bool.
        Assert.Equal(3, warnings.Count);
        Assert.True(animator.IsInState("Idle"));
        Assert.False(animator.GetTrigger("Attack"));
    }
}
