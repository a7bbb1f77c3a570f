namespace CouchMonsters;

/// <summary>
/// Something that receives pan gestures. Deltas and distances are screen pixels divided by
/// <see cref="BVBehaviour.ScreenScaleH"/>; the press position is in plain screen pixels.
/// Every operation is empty here; subclasses override the ones they need.
/// </summary>
public class Movable : BVBehaviour
{
    // TODO: the six overloads that also receive the pan gesture arrive with the engine's gesture recogniser.
    public virtual void GesturePanDelta(float x, float y) { }

    public virtual void GesturePanDeltaX(float x) { }

    public virtual void GesturePanDeltaY(float y) { }

    public virtual void GesturePanDown() { }

    public virtual void GesturePanDown(float x, float y) { }

    public virtual void GesturePanUp() { }

    public virtual void GesturePanDistance(float distanceX, float distanceY) { }
}
