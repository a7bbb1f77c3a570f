using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// A perspective view from its object along the object's forward. Every enabled camera draws each frame,
/// in depth order, into its <see cref="Viewport"/> of the screen (or into <see cref="TargetTexture"/>).
/// Screen positions are pixels with the origin at the bottom left, Y up; viewport positions run 0..1;
/// the z of a screen or viewport point is the distance in front of the camera in world units.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float NearClip = 0.1f;

    public float FarClip = 500f;

    public Color BackgroundColor = new(0.37254903f, 0.8392157f, 1f);

    /// <summary>When false the camera draws over what earlier cameras drew (keeps colour, clears depth).</summary>
    public bool ClearColor = true;

    /// <summary>When set (and the camera clears), a gradient sky is drawn behind everything and fog takes its colours; else the flat background.</summary>
    public SkyGradient? Sky;

    /// <summary>Objects on these layers are drawn (all by default).</summary>
    public int CullingMask = -1;

    /// <summary>The key light this camera draws with while it is enabled (a stage of its own); null: the scene's main light.</summary>
    public Light? Light;

    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture;

    private ViewRect _viewport = ViewRect.Full;
    private float _depth;
    private bool _renderRequested;
    // PERF: the view matrix is kept until the camera's placement changes (conversions run many times a frame).
    private Matrix4x4 _view;
    private int _viewVersion = int.MinValue;

    /// <summary>The enabled main camera of the current runtime (see <see cref="RenderWorld.MainCamera"/>).</summary>
    public static Camera? Main => Runtime.CurrentOrNull is { } rt ? RenderWorld.Of(rt).MainCamera : null;

    public ViewRect Viewport
    {
        get => _viewport;
        set => _viewport = value;
    }

    /// <summary>Drawing order: lower depth draws first, so a higher one draws on top.</summary>
    public float Depth
    {
        get => _depth;
        set
        {
            _depth = value;
            if (IsActiveAndEnabled) RenderWorld.Of(SceneObject.Runtime).Resort(this);
        }
    }

    /// <summary>Pixel size of what the camera draws into: the target texture, else the screen.</summary>
    public int TargetWidth => TargetTexture?.Width ?? RenderWorld.Of(SceneObject.Runtime).ScreenWidth;

    public int TargetHeight => TargetTexture?.Height ?? RenderWorld.Of(SceneObject.Runtime).ScreenHeight;

    /// <summary>The camera's rectangle in pixels of its target: x, y (bottom left), width, height.</summary>
    public Vector4 PixelRect => new(
        _viewport.X * TargetWidth, _viewport.Y * TargetHeight, _viewport.Width * TargetWidth, _viewport.Height * TargetHeight);

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.W > 0f ? r.Z / r.W : 1f;
        }
    }

    /// <summary>World to view space (row-vector convention): the camera at the origin looking along +Z, +Y up.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            if (t.Version == _viewVersion) return _view;
            // Scale of the camera's object does not change what it sees.
            var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            _view = Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
            _viewVersion = t.Version;
            return _view;
        }
    }

    /// <summary>View to clip space for this left-handed engine: depth maps to 0..1 between the clip planes.</summary>
    public Matrix4x4 ProjectionMatrix => Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(
        FieldOfView * (MathF.PI / 180f), Aspect, MathF.Max(NearClip, 1e-4f), MathF.Max(FarClip, NearClip + 1e-3f));

    /// <summary>True while a single render was asked for and not yet done (see <see cref="RenderOnce"/>).</summary>
    public bool RenderRequested => _renderRequested;

    /// <summary>
    /// Asks the platform to draw this camera once at the end of the frame even while it is disabled
    /// (portraits rendered once into their texture and kept).
    /// </summary>
    public void RenderOnce()
    {
        if (_renderRequested) return;
        _renderRequested = true;
        RenderWorld.Of(SceneObject.Runtime).RequestRender(this);
    }

    internal void RenderDone() => _renderRequested = false;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) > 1e-8f ? clip.W : 1e-8f;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, view.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Z, r.Y + v.Y * r.W, v.Z);
    }

    /// <summary>The world point at viewport (x, y) and <paramref name="viewport"/>.Z units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var dir = ViewDirection(viewport.X, viewport.Y);
        return Transform.TransformDirection(dir * viewport.Z) + Transform.Position;
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewport(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => ScreenToViewport(screen);

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Z, r.Y + viewport.Y * r.W, viewport.Z);
    }

    /// <summary>The ray from the camera through viewport (x, y), starting on the near plane.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var dir = ViewDirection(viewport.X, viewport.Y);
        var worldDir = Vector3.Normalize(Transform.TransformDirection(dir));
        var origin = Transform.Position + Transform.TransformDirection(dir * NearClip);
        return new Ray(origin, worldDir);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewport(screen));

    protected override void OnEnable() => RenderWorld.Of(SceneObject.Runtime).Add(this);

    protected override void OnDisable() => RenderWorld.Of(SceneObject.Runtime).Remove(this);

    // A destroyed camera's pending single render is dropped: the platform must never draw a dead camera.
    internal override void OnRemoved()
    {
        base.OnRemoved();
        if (!_renderRequested) return;
        _renderRequested = false;
        RenderWorld.Of(SceneObject.Runtime).CancelRender(this);
    }

    private Vector3 ScreenToViewport(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(r.Z > 0f ? (screen.X - r.X) / r.Z : 0f, r.W > 0f ? (screen.Y - r.Y) / r.W : 0f, screen.Z);
    }

    // The view-space direction through viewport (x, y), scaled so that its z is 1.
    private Vector3 ViewDirection(float vx, float vy)
    {
        float tanHalf = MathF.Tan(FieldOfView * (MathF.PI / 360f));
        return new Vector3((vx * 2f - 1f) * tanHalf * Aspect, (vy * 2f - 1f) * tanHalf, 1f);
    }
}
