/*
 * Feeds presses, moves and releases to a PanGesture and checks which states its listeners hear and
 * with what movement. The Pointer helper steps frames by itself, whereas input given to
 * Runtime.Pointer waits until Step runs, which is how several events are put into one frame.
 * RecordPan supplies a gesture and a log with one text per notification, the movement added while
 * executing.
 */
using System.Numerics;
using CouchMonsters.Engine.Tests.UI;

namespace CouchMonsters.Engine.Tests.Input;

public class PanGestureTests : UIFixture
{
    [Fact]
    public void TapGivesBeganAndEndedWithoutMovement()
    {
        var (_, log) = RecordPan();
        Step();
        Pointer.Tap(new Vector2(300, 400));
        Assert.Equal(["Began", "Ended"], log);
    }

    [Fact]
    public void HundredPixelDragOnHalfHeightScreenIsTwoHundredReferenceUnits()
    {
        Runtime.Screen.SetSize(622, 1344);
        var pan = new PanGesture();
        Vector2 scaledDelta = Vector2.Zero, scaledDistance = Vector2.Zero, focus = Vector2.Zero;
        pan.AddListener(p =>
        {
            // At a height of 1344 the scale is 1344 / 2688 = 0.5, so 100 pixels become 100 / 0.5 =
            // 200 units.
            float scaleH = p.ScreenSize.Y / 2688f;
            if (p.State == GestureState.Began) focus = p.FocusPosition;
            if (p.State != GestureState.Executing) return;
            // Deltas have to be added up over the frames, while the distance from the start is
            // already a total and is overwritten.
            scaledDelta += p.DeltaTranslation / scaleH;
            scaledDistance = p.DistanceFromStart / scaleH;
        });
        Runtime.UI.AddGesture(pan);
        Pointer.Drag(new Vector2(300, 500), new Vector2(300, 600), frames: 4);

        Assert.Equal(new Vector2(300, 500), focus); // the press position stays in plain pixels
        Assert.Equal(200f, scaledDelta.Y, 3);
        Assert.Equal(200f, scaledDistance.Y, 3);
        Assert.Equal(0f, scaledDelta.X, 3);
    }

    [Fact]
    public void EachMoveReportsOnlyTheMovementSinceThePreviousNotification()
    {
        var (pan, log) = RecordPan();
        Pointer.Press(new Vector2(10, 10));
        Pointer.MoveTo(new Vector2(15, 10));
        Pointer.MoveTo(new Vector2(15, 10)); // no movement, no notification
        Runtime.Pointer.MoveTo(new Vector2(20, 12));
        Runtime.Pointer.MoveTo(new Vector2(25, 30)); // two moves in one frame fold into one
        Step();
        // From the press at (10, 10) to (25, 30) is (15, 20); the last frame's share is measured
        // from (15, 10), hence 10,20 in the log.
        Assert.Equal(new Vector2(15, 20), pan.DistanceFromStart);
        Pointer.Release();
        Assert.Equal(["Began", "Executing 5,0", "Executing 10,20", "Ended"], log);
    }

    [Fact]
    public void ListenersAreCalledInRegistrationOrder()
    {
        var pan = new PanGesture();
        var order = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // The loop variable is shared by the closures; without this copy all three listeners
            // would add 3.
            int n = i;
            pan.AddListener(_ => order.Add(n));
        }
        Runtime.UI.AddGesture(pan);
        Pointer.Tap(new Vector2(1, 1));
        Assert.Equal([0, 1, 2, 0, 1, 2], order);
    }

    [Fact]
    public void PressAndReleaseWithinOneFrameAreBothSeen()
    {
        var (_, log) = RecordPan();
        Runtime.Pointer.Press(new Vector2(50, 50));
        Runtime.Pointer.MoveTo(new Vector2(60, 50));
        Runtime.Pointer.Release();
        Step();
        Assert.Equal(["Began", "Executing 10,0", "Ended"], log);
    }

    [Fact]
    public void CancelledTouchEndsAsCancelledAndARemovedGestureHearsNothing()
    {
        var (pan, log) = RecordPan();
        Pointer.Press(new Vector2(5, 5));
        Runtime.Pointer.Cancel();
        Step();
        Assert.Equal(["Began", "Cancelled"], log);

        Runtime.UI.RemoveGesture(pan);
        Pointer.Tap(new Vector2(5, 5));
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void MinimumTravelDelaysTheBeginning()
    {
        var (pan, log) = RecordPan();
        // The drag moves 10 pixels a frame: after the first nothing is reported, at 20 the pan
        // begins and hands over the whole 20, and the last frame adds 10.
        pan.MinimumTravel = 20;
        Pointer.Drag(new Vector2(0, 0), new Vector2(30, 0), frames: 3);
        Assert.Equal(["Began", "Executing 20,0", "Executing 10,0", "Ended"], log);
    }
}
