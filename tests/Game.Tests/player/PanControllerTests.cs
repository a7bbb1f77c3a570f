/*
 * Follows a finger's press, drag and release from the pan controller to its receivers, and through
 * the state manager to the current control state. Recorder and RecordingState turn each call into
 * a line of text, so a test compares the whole sequence, order and arguments included. A receiver
 * is either placed under Game before the first step or added with AddMovable; a control state
 * hears gestures only while it is the current one.
 */
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class PanControllerTests : GameHarness
{
    /// <summary>A receiver that writes down every notification it hears, in order.</summary>
    private sealed class Recorder : Movable
    {
        /// <summary>
        /// The ending Pan marks the overload that is also given the gesture, so both overloads of a
        /// call can be told apart.
        /// </summary>
        public readonly List<string> Heard = new();

        public override void GesturePanDelta(float x, float y) => Heard.Add($"Delta({x},{y})");
        public override void GesturePanDelta(float x, float y, PanGesture gesture) => Heard.Add($"DeltaPan({x},{y})");
        public override void GesturePanDeltaX(float x) => Heard.Add($"DeltaX({x})");
        public override void GesturePanDeltaX(float x, PanGesture gesture) => Heard.Add($"DeltaXPan({x})");
        public override void GesturePanDeltaY(float y) => Heard.Add($"DeltaY({y})");
        public override void GesturePanDeltaY(float y, PanGesture gesture) => Heard.Add($"DeltaYPan({y})");
        public override void GesturePanDown() => Heard.Add("Down");
        public override void GesturePanDown(PanGesture gesture) => Heard.Add("DownPan");
        public override void GesturePanDown(float x, float y) => Heard.Add($"DownAt({x},{y})");
        public override void GesturePanUp() => Heard.Add("Up");
        public override void GesturePanUp(PanGesture gesture) => Heard.Add("UpPan");
        public override void GesturePanDistance(float distanceX, float distanceY) => Heard.Add($"Distance({distanceX},{distanceY})");
    }

    /// <summary>A control state that writes down what the state manager forwards to it.</summary>
    private sealed class RecordingState : PlayerBaseState
    {
        public readonly List<string> Heard = new();
        public int Updates;

        public override ControlState kind => ControlState.Home;
        public override void EnterState() => Heard.Add("Enter");
        public override void UpdateState() => Updates++;
        public override void GestureDeltaState(float x, float y, PanGesture pan) => Heard.Add($"Delta({x},{y})");
        public override void GestureDownState(float x, float y) => Heard.Add($"Down({x},{y})");
        public override void GestureUpState() => Heard.Add("Up");
    }

    /// <summary>
    /// Call this between Build and the first Step: the recorder is then picked up from under Game
    /// without AddMovable.
    /// </summary>
    private Recorder UnderGame()
    {
        var recorder = new SceneObject("Recorder", Game.Transform).AddComponent<Recorder>();
        return recorder;
    }

    [Fact]
    public void ATapGivesThreeDownsAndTwoUpsAndNoDelta()
    {
        Build();
        var recorder = UnderGame();
        Step();

        Finger.Tap(new Vector2(300f, 400f));

        Assert.Equal(["DownAt(300,400)", "Down", "DownPan", "Up", "UpPan"], recorder.Heard);
    }

    [Fact]
    public void DeltasAreScaledToTheReferenceHeightAndThePressIsNot()
    {
        Build();
        var recorder = UnderGame();
        // The height of 1344 is half the reference height, so 100 pixels of movement are reported
        // as 200, while the press keeps its raw 100,100.
        Runtime.Screen.SetSize(624, 1344);
        Step();

        // A single frame of movement gives just one round of the seven movement calls.
        Finger.Drag(new Vector2(100f, 100f), new Vector2(100f, 200f), frames: 1);

        Assert.Equal(
        [
            "DownAt(100,100)", "Down", "DownPan",
            "Distance(0,200)", "Delta(0,200)", "DeltaPan(0,200)", "DeltaX(0)", "DeltaXPan(0)", "DeltaY(200)", "DeltaYPan(200)",
            "Up", "UpPan",
        ], recorder.Heard);
    }

    [Fact]
    public void AReceiverAddedLaterHearsWhatFollowsAndOneAddedTwiceHearsItTwice()
    {
        Start();
        var pan = Game.GetComponent<PanController>()!;
        var late = new SceneObject("Late").AddComponent<Recorder>();
        // The press comes before the receiver is added, so it hears no Down. Added twice, it gets
        // the full Up and UpPan pair twice in a row.
        Finger.Press(new Vector2(10f, 10f));
        pan.AddMovable(late);
        pan.AddMovable(late);

        Finger.Release();

        Assert.Equal(["Up", "UpPan", "Up", "UpPan"], late.Heard);
    }

    [Fact]
    public void ATouchTakenAwayEndsTheDragForEveryReceiver()
    {
        Build();
        var recorder = UnderGame();
        Step();
        // The finger stays down and the list is emptied, so only what the cancelled touch causes
        // is left to compare.
        Finger.Drag(new Vector2(100f, 100f), new Vector2(150f, 100f), frames: 2, release: false);
        recorder.Heard.Clear();

        Runtime.Pointer.Cancel();
        Step();

        Assert.Equal(["Up", "UpPan"], recorder.Heard);
        // Back in Possible, the gesture can begin again with the next touch.
        Assert.Equal(GestureState.Possible, Game.GetComponent<PanController>()!.pan!.State);
    }

    [Fact]
    public void TheStateManagerForwardsOnlyToACurrentState()
    {
        Start();
        var stateManager = BVBehaviour.player.stateManager;
        var state = new SceneObject("State", Game.Transform).AddComponent<RecordingState>();

        // The state exists under Game but has not been switched to, so neither the gestures nor
        // the frames may reach it.
        Finger.Drag(new Vector2(100f, 100f), new Vector2(100f, 150f), frames: 1);
        Step(3);
        Assert.Empty(state.Heard);
        Assert.Equal(0, state.Updates);

        // SwitchState calls EnterState, and the player's controlState then follows the state's
        // kind.
        stateManager.SwitchState(state);
        Assert.Equal(ControlState.Home, BVBehaviour.player.controlState);
        Step();
        Finger.Drag(new Vector2(100f, 100f), new Vector2(100f, 150f), frames: 1);

        float s = Runtime.ScreenHeight / BVBehaviour.REFERENCE_HEIGHT;
        // The list holds text, so the expected movement is worked out by the same division to give
        // the same digits. The press is again unscaled.
        Assert.Equal(["Enter", "Down(100,100)", $"Delta(0,{50f / s})", "Up"], state.Heard);
        // Updates come from the one step and from the frames the drag itself runs.
        Assert.True(state.Updates >= 4);

        stateManager.ClearState();
        Assert.Equal(ControlState.None, BVBehaviour.player.controlState);
        // The count is taken after ClearState, so two more frames must leave it as it is.
        int updates = state.Updates;
        Step(2);
        Assert.Equal(updates, state.Updates);
    }
}
