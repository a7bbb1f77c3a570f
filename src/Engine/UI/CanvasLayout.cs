using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// The cached layout of one canvas: its live objects flattened in hierarchy order (parents before children, later
/// siblings later), their rectangles, and the draw lists. The flat list is rebuilt only when the hierarchy under the
/// canvas changed (checked each frame by comparing parents, child counts, sibling slots and component counts); the
/// rectangles and draw lists only when a UI setting, a transform, or the screen changed.
/// </summary>
internal sealed class CanvasLayout
{
    private struct Node
    {
        public Transform T;
        public UIRect? Rect;
        public Graphic? Graphic;
        public PanelGroup? Group;
        public LayoutGroup? LayoutGroup;
        public IPointerTarget? Pointer;
        public IDragTarget? Drag;
        public bool ClipsChildren;
        public int Parent;
        public int SiblingIndex;
        public int ChildCount;
        public int ActiveChildren;
        public int ComponentCount;
        public int TransformVersion;
        // Results of the last layout.
        public Rect LayoutRect;
        public Rect Drawn;
        public Rect Hit;
        public float Sx, Sy, Tx, Ty;
        public float Alpha;
        public bool Interactable;
        public bool Blocks;
        public bool Clipped;
        public Rect Clip;
    }

    private readonly Canvas _canvas;
    private Node[] _nodes = new Node[16];
    private int _count;
    private UIDrawItem[] _items = new UIDrawItem[16];
    private int _itemCount;
    private UITextLine[] _lines = new UITextLine[16];
    private int _lineCount;
    private UIRect[] _scratch = new UIRect[16];
    private readonly DrawBatching _batching = new();
    private bool _built;
    private long _layoutStamp = -1;
    private int _screenVersion = -1;
    private long _structureStamp = -1;

    public CanvasLayout(Canvas canvas) => _canvas = canvas;

    public ReadOnlySpan<UIDrawItem> Items => new(_items, 0, _itemCount);

    public ReadOnlySpan<UITextLine> Lines => new(_lines, 0, _lineCount);

    public int Version { get; private set; }

    /// <summary>Brings the layout up to date; cheap when nothing changed.</summary>
    public void Update(Screen screen, bool force = false)
    {
        var ui = _canvas.SceneObject.Runtime.UI;
        if (!_built || ui.StructureStamp != _structureStamp || !StillValid()) Build(ui);
        if (_canvas.Mode == CanvasMode.World && _canvas.FaceCamera is { } cam && EngineObject.IsAlive(cam))
        {
            var want = cam.Rotation;
            if (_canvas.Transform.Rotation != want) _canvas.Transform.Rotation = want;
        }
        bool transformsMoved = TransformsMoved();
        if (force || transformsMoved || ui.LayoutStamp != _layoutStamp || screen.Version != _screenVersion)
        {
            _layoutStamp = ui.LayoutStamp;
            _screenVersion = screen.Version;
            Compute(screen);
        }
    }

    /// <summary>The topmost element under a screen position that blocks the pointer: its node, or -1.</summary>
    public int HitTest(Vector2 p)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var n = ref _nodes[i];
            if (n.Graphic is null || !n.Hit.Contains(p)) continue;
            if (!n.Graphic.BlocksPointer || !n.Blocks || !n.Graphic.IsActiveAndEnabled) continue;
            if (n.Clipped && !n.Clip.Contains(p)) continue;
            return i;
        }
        return -1;
    }

    /// <summary>The nearest press target at or above a node, and whether it may act now.</summary>
    public IPointerTarget? PointerTargetAt(int node, out bool interactable)
    {
        for (int i = node; i >= 0; i = _nodes[i].Parent)
        {
            if (_nodes[i].Pointer is { } p && IsOn(p))
            {
                interactable = p.IsInteractable && _nodes[i].Interactable;
                return p;
            }
        }
        interactable = false;
        return null;
    }

    public IDragTarget? DragTargetAt(int node)
    {
        for (int i = node; i >= 0; i = _nodes[i].Parent)
            if (_nodes[i].Drag is { } d && IsOn(d) && d.IsInteractable && _nodes[i].Interactable) return d;
        return null;
    }

    /// <summary>Screen pixels per canvas unit at a node (its own scale included).</summary>
    public Vector2 ScaleAt(UIRect rect)
    {
        for (int i = 0; i < _count; i++)
            if (ReferenceEquals(_nodes[i].Rect, rect)) return new Vector2(_nodes[i].Sx, _nodes[i].Sy);
        return new Vector2(_canvas.ScaleFactor, _canvas.ScaleFactor);
    }

    private static bool IsOn(object target) => target is not Behaviour b || b.IsActiveAndEnabled;

    private bool StillValid()
    {
        for (int i = 0; i < _count; i++)
        {
            ref var n = ref _nodes[i];
            var t = n.T;
            if (t.IsDestroyed || !t.SceneObject.ActiveInHierarchy) return false;
            if (t.ChildCount != n.ChildCount || t.SceneObject.ComponentCount != n.ComponentCount) return false;
            if (i > 0)
            {
                var parent = _nodes[n.Parent].T;
                if (!ReferenceEquals(t.Parent, parent) || n.SiblingIndex >= parent.ChildCount || !ReferenceEquals(parent.GetChild(n.SiblingIndex), t)) return false;
            }
            if (CountActiveChildren(t) != n.ActiveChildren) return false;
        }
        return true;
    }

    private bool TransformsMoved()
    {
        bool moved = false;
        for (int i = 0; i < _count; i++)
        {
            int v = _nodes[i].T.Version;
            if (v == _nodes[i].TransformVersion) continue;
            _nodes[i].TransformVersion = v;
            moved = true;
        }
        return moved;
    }

    private static int CountActiveChildren(Transform t)
    {
        int active = 0;
        for (int c = 0; c < t.ChildCount; c++)
            if (t.GetChild(c).SceneObject.ActiveSelf) active++;
        return active;
    }

    private void Build(UISystem ui)
    {
        _structureStamp = ui.StructureStamp;
        _built = true;
        int before = _count;
        _count = 0;
        Add(_canvas.Transform, -1, 0);
        // The slots a smaller tree no longer uses would otherwise keep destroyed objects (and all they hold) alive.
        if (_count < before) Array.Clear(_nodes, _count, before - _count);
        _layoutStamp = -1; // lay out again
    }

    private void Add(Transform t, int parent, int siblingIndex)
    {
        if (_count == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        int index = _count++;
        ref var n = ref _nodes[index];
        n = default;
        n.T = t;
        n.Parent = parent;
        n.SiblingIndex = siblingIndex;
        n.ChildCount = t.ChildCount;
        n.ActiveChildren = CountActiveChildren(t);
        n.ComponentCount = t.SceneObject.ComponentCount;
        n.TransformVersion = t.Version;
        var so = t.SceneObject;
        for (int c = 0; c < so.ComponentCount; c++)
        {
            var comp = so.GetComponentAt(c);
            // Graphics, groups and layouts mark the structure changed when switched on or off, so disabled ones
            // can be left out; press and drag targets are checked for being enabled when a touch reaches them.
            bool on = comp is not Behaviour b || b.IsActiveAndEnabled;
            switch (comp)
            {
                case UIRect r: n.Rect = r; break;
                case Graphic g when on: n.Graphic ??= g; break;
                case PanelGroup pg when on: n.Group = pg; break;
                case LayoutGroup lg when on: n.LayoutGroup = lg; break;
            }
            if (comp is IPointerTarget p) n.Pointer ??= p;
            if (comp is IDragTarget d) n.Drag ??= d;
            if (comp is ScrollView && on) n.ClipsChildren = true;
        }
        for (int c = 0; c < t.ChildCount; c++)
        {
            var child = t.GetChild(c);
            if (!child.SceneObject.ActiveSelf) continue;
            if (child.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) continue; // a canvas of its own
            Add(child, index, c);
        }
    }

    private void Compute(Screen screen)
    {
        int itemsBefore = _itemCount;
        _itemCount = 0;
        _lineCount = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var n = ref _nodes[i];
            if (i == 0) ComputeRoot(ref n, screen);
            else ComputeChild(ref n, ref _nodes[n.Parent], i);
            if (n.Rect is { } rect)
            {
                rect.LayoutRect = n.LayoutRect;
                rect.DrawnRect = n.Drawn;
            }
            if (n.Graphic is { } g) Emit(ref n, g);
        }
        // Items past the count would keep the graphics of a larger tree (destroyed ones too) alive.
        if (_itemCount < itemsBefore) Array.Clear(_items, _itemCount, itemsBefore - _itemCount);
        _batching.Reorder(ref _items, _itemCount, _lines);
        Version++;
    }

    private void ComputeRoot(ref Node n, Screen screen)
    {
        if (_canvas.Mode == CanvasMode.Screen)
        {
            float s = MathF.Min(screen.Width / Canvas.ReferenceWidth, screen.Height / Canvas.ReferenceHeight);
            var offset = new Vector2((screen.Width - Canvas.ReferenceWidth * s) * 0.5f, (screen.Height - Canvas.ReferenceHeight * s) * 0.5f);
            _canvas.ScaleFactor = s;
            _canvas.ScreenOffset = offset;
            n.LayoutRect = new Rect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
            n.Sx = n.Sy = s;
            n.Tx = offset.X;
            n.Ty = offset.Y;
        }
        else
        {
            Vector2 size = n.Rect?.SizeDelta ?? new Vector2(100, 100);
            Vector2 pivot = n.Rect?.Pivot ?? new Vector2(0.5f, 0.5f);
            _canvas.ScaleFactor = 1f;
            _canvas.ScreenOffset = Vector2.Zero;
            n.LayoutRect = new Rect(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y);
            n.Sx = n.Sy = 1f;
            n.Tx = n.Ty = 0f;
        }
        ArrangeChildren(ref n, 0);
        n.Drawn = Apply(ref n, n.LayoutRect);
        n.Hit = n.Drawn;
        n.Alpha = n.Group?.Alpha ?? 1f;
        n.Interactable = n.Group?.Interactable ?? true;
        n.Blocks = n.Group?.BlocksPointer ?? true;
        n.Clipped = false;
    }

    private void ComputeChild(ref Node n, ref Node parent, int self)
    {
        n.LayoutRect = n.Rect is { } r ? r.Place(parent.LayoutRect) : parent.LayoutRect;
        if (n.LayoutGroup is not null)
        {
            // The group reads its own width, may resize itself to fit its content, then is placed again.
            ArrangeChildren(ref n, self);
            n.LayoutRect = n.Rect is { } fitted ? fitted.Place(parent.LayoutRect) : parent.LayoutRect;
        }
        // The Transform's local position moves the element (and its children) from its laid-out place, in canvas units:
        // tweens and game code slide UI elements through it.
        Vector3 lp = n.T.LocalPosition;
        if (lp.X != 0f || lp.Y != 0f) n.LayoutRect = new Rect(n.LayoutRect.X + lp.X, n.LayoutRect.Y + lp.Y, n.LayoutRect.Width, n.LayoutRect.Height);

        // Own scale (Transform and press squash) around the pivot.
        Vector3 ls = n.T.LocalScale;
        float k = n.Rect?.VisualScale ?? 1f;
        float kx = ls.X * k, ky = ls.Y * k;
        Vector2 pivot = n.Rect?.Pivot ?? new Vector2(0.5f, 0.5f);
        float px = n.LayoutRect.X + n.LayoutRect.Width * pivot.X, py = n.LayoutRect.Y + n.LayoutRect.Height * pivot.Y;
        n.Sx = parent.Sx * kx;
        n.Sy = parent.Sy * ky;
        n.Tx = parent.Tx + parent.Sx * px * (1f - kx);
        n.Ty = parent.Ty + parent.Sy * py * (1f - ky);
        n.Drawn = Apply(ref n, n.LayoutRect);
        // The press squash is only a look: the element keeps taking touches over its full size.
        n.Hit = k == 1f ? n.Drawn : Grow(n.Drawn, pivot, 1f / k);

        if (n.Group is { } g)
        {
            bool ignore = g.IgnoreParentGroups;
            n.Alpha = (ignore ? 1f : parent.Alpha) * g.Alpha;
            n.Interactable = (ignore || parent.Interactable) && g.Interactable;
            n.Blocks = (ignore || parent.Blocks) && g.BlocksPointer;
        }
        else
        {
            n.Alpha = parent.Alpha;
            n.Interactable = parent.Interactable;
            n.Blocks = parent.Blocks;
        }
        n.Clipped = parent.Clipped || parent.ClipsChildren;
        n.Clip = parent.ClipsChildren ? (parent.Clipped ? parent.Clip.Intersect(parent.Drawn) : parent.Drawn) : parent.Clip;
    }

    private void ArrangeChildren(ref Node n, int self)
    {
        if (n.LayoutGroup is not { } group || n.Rect is not { } rect) return;
        rect.LayoutRect = n.LayoutRect;
        int count = 0;
        for (int c = self + 1; c < _count; c++)
        {
            if (_nodes[c].Parent != self) continue;
            if (_nodes[c].Rect is not { } childRect) continue;
            if (count == _scratch.Length) Array.Resize(ref _scratch, count * 2);
            _scratch[count++] = childRect;
        }
        group.Arrange(rect, new ReadOnlySpan<UIRect>(_scratch, 0, count));
        Array.Clear(_scratch, 0, count); // holds no child past its arrangement: a destroyed one must be free to go
    }

    private static Rect Grow(Rect r, Vector2 pivot, float k)
    {
        float px = r.X + r.Width * pivot.X, py = r.Y + r.Height * pivot.Y;
        return new Rect(px + (r.X - px) * k, py + (r.Y - py) * k, r.Width * k, r.Height * k);
    }

    private static Rect Apply(ref Node n, Rect r) => new(r.X * n.Sx + n.Tx, r.Y * n.Sy + n.Ty, r.Width * n.Sx, r.Height * n.Sy);

    private void Emit(ref Node n, Graphic g)
    {
        if (!g.IsActiveAndEnabled) return;
        Color color = g.Color * g.Tint;
        color = color.WithAlpha(color.A * n.Alpha);
        if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var item = ref _items[_itemCount++];
        item = default;
        item.Source = g;
        item.Color = color;
        item.Rect = n.Drawn;
        item.Clipped = n.Clipped;
        item.ClipRect = n.Clip;
        if (g is Image img)
        {
            var sprite = img.Sprite;
            item.Kind = UIDrawKind.Image;
            item.Sprite = sprite;
            item.ImageType = img.Type;
            item.FillMethod = img.FillMethod;
            item.FillOrigin = img.FillOrigin;
            item.FillClockwise = img.FillClockwise;
            item.FillAmount = Mathf.Clamp01(img.FillAmount);
            // A bordered picture filled along one axis draws as a nine-slice too: it needs its borders on screen.
            bool sliced = img.Type == ImageType.Sliced || (img.Type == ImageType.Filled && img.FillMethod != FillMethod.Radial360);
            if (sprite is { HasBorder: true } && sliced)
                item.Border = new Vector4(sprite.Border.X * n.Sx, sprite.Border.Y * n.Sy, sprite.Border.Z * n.Sx, sprite.Border.W * n.Sy);
            if (sprite is not null && img.PreserveAspect && img.Type != ImageType.Sliced) item.Rect = FitAspect(n.Drawn, sprite.Aspect);
        }
        else if (g is Text text)
        {
            item.Kind = UIDrawKind.Text;
            item.Font = text.Font;
            text.EnsureLayout(n.LayoutRect.Width, n.LayoutRect.Height);
            item.FirstLine = _lineCount;
            item.LineCount = text.LineCount;
            float size = text.ResolvedSize * n.Sy;
            for (int l = 0; l < text.LineCount; l++)
            {
                if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
                ref var line = ref _lines[_lineCount++];
                line.Text = text.LineText(l);
                line.X = n.Drawn.X + text.LineX(l) * n.Sx;
                line.Top = n.Drawn.Y + text.LineTop(l) * n.Sy;
                line.Width = text.LineWidth(l) * n.Sx;
                line.Size = size;
                line.Color = color;
            }
        }
    }

    /// <summary>The largest rectangle of the given aspect (width / height) inside <paramref name="r"/>, centred.</summary>
    internal static Rect FitAspect(Rect r, float aspect)
    {
        if (r.Height <= 0 || aspect <= 0) return r;
        float w = r.Width, h = r.Height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }
}
