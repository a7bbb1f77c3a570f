using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// The UI of one runtime. In the input phase it drains the pointer: the topmost active, pointer-blocking element of
/// the screen canvases under a new touch takes that whole touch (press, release, click when released on the same
/// element, or a drag for a slider or a scrolling list); a touch that starts on no element goes to the registered
/// pan gestures instead. At the end of the frame it lays the canvases out (only what changed) so the platform can
/// draw them.
/// World canvases are drawn but take no touches.
/// </summary>
public sealed class UISystem : IFrameSystem
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<PanGesture> _gestures = new();
    private readonly List<Button> _animating = new();
    private readonly LayoutPass _layoutPass;

    // The touch in progress.
    private bool _touchDown;
    private bool _touchOnUI;
    private int _touchId;
    private Vector2 _pressPosition, _lastPosition;
    private IPointerTarget? _pressed;
    private IDragTarget? _dragTarget;
    private bool _dragging;

    private long _checkedFrame = -1, _checkedLayoutStamp = -1, _checkedStructureStamp = -1;

    internal UISystem(Runtime runtime)
    {
        _runtime = runtime;
        _layoutPass = new LayoutPass(this);
        runtime.AddSystem(FramePhase.Input, this);
        // Laid out after the frame's destructions (later than LateUpdate and the tweens), so the platform never draws
        // an element destroyed this frame and every change made during the frame is in the picture.
        runtime.AddSystem(FramePhase.EndOfFrame, _layoutPass);
    }

    public Screen Screen { get; } = new();

    public PointerSource Pointer { get; } = new();

    /// <summary>Active canvases: screen canvases in drawing order (ascending sort order), then world canvases.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>True while the touch in progress started on a UI element.</summary>
    public bool TouchIsOnUI => _touchDown && _touchOnUI;

    internal long LayoutStamp { get; private set; }

    internal long StructureStamp { get; private set; }

    /// <summary>Adds a gesture recogniser; it hears every touch that does not start on the UI.</summary>
    public void AddGesture(PanGesture gesture)
    {
        if (!_gestures.Contains(gesture)) _gestures.Add(gesture);
    }

    public void RemoveGesture(PanGesture gesture)
    {
        if (_gestures.Remove(gesture)) gesture.Reset();
    }

    /// <summary>Whether a screen position (pixels, origin bottom-left) lies on an element that blocks the pointer.</summary>
    public bool IsOverUI(Vector2 position)
    {
        // PERF: the layout was checked this frame already; check again only if a UI setting or activation changed since.
        if (_checkedFrame != _runtime.FrameCount || _checkedLayoutStamp != LayoutStamp || _checkedStructureStamp != StructureStamp)
            EnsureLayout();
        return HitTest(position, out _, out _);
    }

    /// <summary>
    /// What a tap at a screen position (pixels, origin bottom-left) would press: the topmost element there that
    /// blocks the pointer, when it is an interactable target (a button, a toggle...); null when the tap would reach
    /// nothing pressable, or an element covering it.
    /// </summary>
    public Component? PressTargetAt(Vector2 position)
    {
        EnsureLayout();
        if (!HitTest(position, out var layout, out int node)) return null;
        var target = layout!.PointerTargetAt(node, out bool interactable);
        return interactable ? target as Component : null;
    }

    public void Run(Runtime runtime)
    {
        EnsureLayout();
        var screenSize = new Vector2(Screen.Width, Screen.Height);
        for (int i = 0; i < _gestures.Count; i++) _gestures[i].ScreenSize = screenSize;
        while (Pointer.TryDequeue(out var sample))
        {
            switch (sample.Kind)
            {
                case PointerEventKind.Down: Down(sample); break;
                case PointerEventKind.Move: Move(sample); break;
                case PointerEventKind.Up: Up(sample, cancelled: false); break;
                case PointerEventKind.Cancel: Up(sample, cancelled: true); break;
            }
        }
        StepSquashes(runtime.UnscaledDeltaTime);
    }

    /// <summary>Stores <paramref name="value"/> and, only when it differs from what was there, marks the layout of <paramref name="c"/>'s runtime as changed.</summary>
    internal static void SetAndMark<T>(ref T field, T value, Component c)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkLayoutChanged(c);
    }

    internal static void MarkLayoutChanged(Component c)
    {
        if (c.SceneObject?.Runtime.UIOrNull is { } ui) ui.LayoutStamp++;
    }

    internal static void MarkStructureChanged(Component c)
    {
        if (c.SceneObject?.Runtime.UIOrNull is { } ui)
        {
            ui.StructureStamp++;
            ui.LayoutStamp++;
        }
    }

    internal static UISystem? ForCanvas(Canvas c) => c.SceneObject?.Runtime.UIOrNull;

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        SortCanvases();
        StructureStamp++;
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        StructureStamp++;
    }

    internal void SortCanvases()
    {
        // Insertion sort: stable, no allocation, and the list is short.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(_canvases[j], c) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    internal void Animate(Button button)
    {
        if (!_animating.Contains(button)) _animating.Add(button);
    }

    /// <summary>Screen pixels per canvas unit at a rectangle (canvas scale times the scales above it).</summary>
    internal Vector2 PixelsPerUnit(UIRect rect)
    {
        var canvas = rect.SceneObject.GetComponentInParent<Canvas>();
        return canvas is null ? Vector2.One : canvas.Layout.ScaleAt(rect);
    }

    /// <summary>Lays out every canvas whose content changed since the last layout.</summary>
    public void EnsureLayout()
    {
        for (int i = 0; i < _canvases.Count; i++) _canvases[i].Layout.Update(Screen);
        _checkedFrame = _runtime.FrameCount;
        _checkedLayoutStamp = LayoutStamp;
        _checkedStructureStamp = StructureStamp;
    }

    private static int Compare(Canvas a, Canvas b)
    {
        if (a.Mode != b.Mode) return a.Mode == CanvasMode.Screen ? -1 : 1;
        return a.SortOrder.CompareTo(b.SortOrder);
    }

    private bool HitTest(Vector2 p, out CanvasLayout? layout, out int node)
    {
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (c.Mode != CanvasMode.Screen) continue;
            node = c.Layout.HitTest(p);
            if (node >= 0)
            {
                layout = c.Layout;
                return true;
            }
        }
        layout = null;
        node = -1;
        return false;
    }

    private void Down(PointerSample s)
    {
        if (_touchDown) return; // one finger
        _touchDown = true;
        _touchId = s.TouchId;
        _pressPosition = _lastPosition = s.Position;
        _pressed = null;
        _dragTarget = null;
        _dragging = false;
        _touchOnUI = HitTest(s.Position, out var layout, out int node);
        if (!_touchOnUI)
        {
            for (int i = 0; i < _gestures.Count; i++) _gestures[i].TouchDown(s.Position, s.TouchId);
            return;
        }
        var target = layout!.PointerTargetAt(node, out bool interactable);
        if (target is not null && interactable) _pressed = target;
        _dragTarget = layout.DragTargetAt(node);
        var e = Event(s.Position);
        _pressed?.OnPointerDown(e);
        if (_dragTarget is { DragsAtOnce: true })
        {
            _dragging = true;
            _dragTarget.OnBeginDrag(e);
        }
    }

    private void Move(PointerSample s)
    {
        if (!_touchDown || s.TouchId != _touchId) return;
        if (!_touchOnUI)
        {
            for (int i = 0; i < _gestures.Count; i++) _gestures[i].TouchMove(s.Position, s.TouchId);
            _lastPosition = s.Position;
            return;
        }
        var e = Event(s.Position);
        _lastPosition = s.Position;
        if (_dragTarget is null || !Alive(_dragTarget)) return;
        if (!_dragging)
        {
            if (Vector2.Distance(s.Position, _pressPosition) < ((_dragTarget as ScrollView)?.DragThreshold ?? 0f)) return;
            _dragging = true;
            if (_pressed is not null && !ReferenceEquals(_pressed, _dragTarget))
            {
                // The press became a scroll: the button lets go without a click.
                if (Alive(_pressed)) _pressed.OnPointerUp(e);
                _pressed = null;
            }
            _dragTarget.OnBeginDrag(e);
        }
        _dragTarget.OnDrag(e);
    }

    private void Up(PointerSample s, bool cancelled)
    {
        if (!_touchDown || s.TouchId != _touchId) return;
        if (!_touchOnUI)
        {
            _touchDown = false;
            for (int i = 0; i < _gestures.Count; i++) _gestures[i].TouchUp(s.Position, s.TouchId, cancelled);
            return;
        }
        if (s.Position != _lastPosition) Move(s);
        _touchDown = false;
        var e = Event(s.Position);
        if (_dragging && _dragTarget is not null && Alive(_dragTarget)) _dragTarget.OnEndDrag(e);
        if (_pressed is not null && Alive(_pressed))
        {
            _pressed.OnPointerUp(e);
            if (!cancelled && HitTest(s.Position, out var layout, out int node))
            {
                var under = layout!.PointerTargetAt(node, out bool interactable);
                if (ReferenceEquals(under, _pressed) && interactable) _pressed.OnPointerClick(e);
            }
        }
        _pressed = null;
        _dragTarget = null;
        _dragging = false;
    }

    private PointerEventData Event(Vector2 position) => new(position, _pressPosition, position - _lastPosition, _touchId);

    private static bool Alive(object target) => target is not Behaviour b || b.IsActiveAndEnabled;

    private void StepSquashes(float realDelta)
    {
        for (int i = _animating.Count - 1; i >= 0; i--)
        {
            var b = _animating[i];
            if (!EngineObject.IsAlive(b) || !b.StepSquash(realDelta)) _animating.RemoveAt(i);
        }
    }

    private sealed class LayoutPass(UISystem ui) : IFrameSystem
    {
        public void Run(Runtime runtime) => ui.EnsureLayout();
    }
}
