using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// Owns the game's one pan gesture and hands its notifications to every gesture receiver: on its first frame
/// the receivers are all the active <see cref="Movable"/> components under the game object (the game object
/// included) in hierarchy order, and <see cref="AddMovable"/> appends more. Lives on the game object.
/// Press positions are plain screen pixels; deltas and distances are divided by <see cref="BVBehaviour.ScreenScaleH"/>.
/// </summary>
public class PanController : BVBehaviour
{
    private List<Movable> _movables = new();
    private PanGesture? _pan;
    private Action<PanGesture>? _handler;

    /// <summary>The one pan gesture of the game (begins on touch, without minimum travel).</summary>
    public PanGesture? pan => _pan;

    protected override void Awake()
    {
        base.Awake();
        var ui = Runtime.UI;
        if (_pan != null) ui.RemoveGesture(_pan);
        _handler ??= OnPan;
        _pan = new PanGesture { MinimumTravel = 0f };
        _pan.AddListener(_handler);
        ui.AddGesture(_pan);
    }

    protected override void Start()
    {
        var found = new List<Movable>();
        SceneObject.GetComponentsInChildren(found);
        // Receivers added before the first frame (AddMovable) stay, after the ones found here.
        found.AddRange(_movables);
        _movables = found;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_pan != null) Runtime.UI.RemoveGesture(_pan);
    }

    /// <summary>Appends a receiver; one added twice hears every notification twice.</summary>
    public void AddMovable(Movable movable) => _movables.Add(movable);

    private void OnPan(PanGesture pan)
    {
        switch (pan.State)
        {
            case GestureState.Began:
                var p = pan.FocusPosition;
                for (int i = 0; i < _movables.Count; i++)
                {
                    var m = _movables[i];
                    m.GesturePanDown(p.X, p.Y);
                    m.GesturePanDown();
                    m.GesturePanDown(pan);
                }
                break;
            case GestureState.Executing:
                float s = ScreenScaleH();
                float dx = pan.DeltaTranslation.X / s, dy = pan.DeltaTranslation.Y / s;
                var distance = pan.DistanceFromStart / s;
                for (int i = 0; i < _movables.Count; i++)
                {
                    var m = _movables[i];
                    m.GesturePanDistance(distance.X, distance.Y);
                    m.GesturePanDelta(dx, dy);
                    m.GesturePanDelta(dx, dy, pan);
                    m.GesturePanDeltaX(dx);
                    m.GesturePanDeltaX(dx, pan);
                    m.GesturePanDeltaY(dy);
                    m.GesturePanDeltaY(dy, pan);
                }
                break;
            case GestureState.Ended:
            case GestureState.Cancelled:
                // A touch the system took away (the window lost focus, the pointer left it) ends the drag like a
                // release, so no receiver is left believing the finger is still down.
                for (int i = 0; i < _movables.Count; i++)
                {
                    var m = _movables[i];
                    m.GesturePanUp();
                    m.GesturePanUp(pan);
                }
                break;
        }
    }
}
