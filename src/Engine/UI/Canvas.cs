using System.Numerics;

namespace CouchMonsters.Engine;

public enum CanvasMode { Screen, World }

/// <summary>
/// The root of a UI tree. A screen canvas lays its children out on a 1248 x 2688 reference screen and scales that
/// to the window so the whole reference area stays visible at any aspect (scale = min(width / 1248, height / 2688),
/// centred). A world canvas sits in the 3D scene at its Transform, its rectangle (the canvas object's
/// <see cref="UIRect"/> size, around its pivot) measured in canvas units of <see cref="UnitsPerPixel"/> world units,
/// optionally turned each frame to face <see cref="FaceCamera"/>. After each layout the canvas holds what to draw:
/// <see cref="DrawItems"/> and <see cref="TextLines"/>, rebuilt only when something under it changed.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 1248f;
    public const float ReferenceHeight = 2688f;

    [Serialized] private CanvasMode _mode;
    [Serialized] private int _sortOrder;
    [Serialized] private float _unitsPerPixel = 0.01f;

    /// <summary>The camera (or any transform) a world canvas turns to face; null leaves its rotation alone.</summary>
    public Transform? FaceCamera;

    internal readonly CanvasLayout Layout;

    public Canvas() => Layout = new CanvasLayout(this);

    public CanvasMode Mode
    {
        get => _mode;
        set { _mode = value; UISystem.MarkStructureChanged(this); }
    }

    /// <summary>Screen canvases draw in ascending order, and the highest takes the finger first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            _sortOrder = value;
            UISystem.ForCanvas(this)?.SortCanvases();
        }
    }

    /// <summary>World units per canvas unit on a world canvas.</summary>
    public float UnitsPerPixel
    {
        get => _unitsPerPixel;
        set => UISystem.SetAndMark(ref _unitsPerPixel, value, this);
    }

    /// <summary>Screen pixels per reference pixel (screen canvas) after the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>Where the reference area's lower-left corner lies on the screen, in pixels.</summary>
    public Vector2 ScreenOffset { get; internal set; }

    /// <summary>A world canvas's placement: canvas units (x, y, 0) to world space, row-vector convention.</summary>
    public Matrix4x4 WorldMatrix => Matrix4x4.CreateScale(_unitsPerPixel, _unitsPerPixel, _unitsPerPixel) * Transform.LocalToWorldMatrix;

    public ReadOnlySpan<UIDrawItem> DrawItems => Layout.Items;

    public ReadOnlySpan<UITextLine> TextLines => Layout.Lines;

    /// <summary>Rises every time the draw lists are rebuilt.</summary>
    public int DrawVersion => Layout.Version;

    protected override void OnEnable() => Runtime.UI.Register(this);

    protected override void OnDisable() => Runtime.FindService<UISystem>()?.Unregister(this);

    /// <summary>Lays the canvas out now if anything changed (the UI system does this every frame).</summary>
    public void ForceLayout() => Layout.Update(Runtime.UI.Screen, force: true);
}
