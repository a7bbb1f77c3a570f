using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// Something that receives pan gestures. Deltas and distances are screen pixels divided by
/// <see cref="BVBehaviour.ScreenScaleH"/>; the press position is in plain screen pixels.
/// Every operation is empty here; subclasses override the ones they need, in this slot order.
/// </summary>
public class Movable : BVBehaviour
{
    public virtual void GesturePanDelta(float x, float y) { }

    public virtual void GesturePanDelta(float x, float y, PanGesture gesture) { }

    public virtual void GesturePanDeltaX(float x) { }

    public virtual void GesturePanDeltaX(float x, PanGesture gesture) { }

    public virtual void GesturePanDeltaY(float y) { }

    public virtual void GesturePanDeltaY(float y, PanGesture gesture) { }

    public virtual void GesturePanDown() { }

    public virtual void GesturePanDown(PanGesture gesture) { }

    public virtual void GesturePanDown(float x, float y) { }

    public virtual void GesturePanUp() { }

    public virtual void GesturePanUp(PanGesture gesture) { }

    public virtual void GesturePanDistance(float distanceX, float distanceY) { }
}
