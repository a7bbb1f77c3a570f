namespace CouchMonsters.Engine;

/// <summary>
/// What the scene asks the platform to draw: the enabled renderers, cameras and lights, and the scene's
/// lighting settings. One per runtime; components join it in OnEnable and leave in OnDisable, so the
/// platform walks plain lists each frame.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<Light> _lights = [];
    private readonly List<Room> _rooms = [];
    private readonly List<Camera> _renderRequests = [];

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>Enabled cameras, ordered by depth (lowest draws first) then by the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Light> Lights => _lights;

    public RenderSettings Settings { get; } = new();

    /// <summary>Rises whenever the set of static renderers or one of their materials changes: merged geometry must be rebuilt.</summary>
    public int StaticVersion { get; private set; }

    private readonly Runtime _runtime;

    private RenderWorld(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Pixel size of the screen that cameras without a target draw into: the runtime's screen, which the platform sets each frame.</summary>
    public int ScreenWidth
    {
        get => _runtime.ScreenWidth;
        set => _runtime.ScreenWidth = value;
    }

    public int ScreenHeight
    {
        get => _runtime.ScreenHeight;
        set => _runtime.ScreenHeight = value;
    }

    public static RenderWorld Of(Runtime runtime) => runtime.GetService(static rt => new RenderWorld(rt));

    /// <summary>The render world of the current runtime.</summary>
    public static RenderWorld Current => Of(Runtime.Current);

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera; null when none is enabled.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].CompareTag(Camera.MainCameraTag)) return _cameras[i];
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>The first enabled directional light, which lights the scene; null for ambient light alone.</summary>
    public Light? MainLight => _lights.Count > 0 ? _lights[0] : null;

    internal void Add(MeshRenderer r)
    {
        if (r.RegisteredIndex >= 0) return;
        r.RegisteredIndex = _renderers.Count;
        _renderers.Add(r);
        if (r.Static) StaticVersion++;
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r.RegisteredIndex;
        if (i < 0 || i >= _renderers.Count || _renderers[i] != r) return;
        // Swap-remove: the order of renderers does not matter, the platform sorts what needs sorting.
        int last = _renderers.Count - 1;
        _renderers[i] = _renderers[last];
        _renderers[i].RegisteredIndex = i;
        _renderers.RemoveAt(last);
        r.RegisteredIndex = -1;
        if (r.Static) StaticVersion++;
    }

    internal static void NoteStaticChange(MeshRenderer r)
    {
        if (!r.Static || r.RegisteredIndex < 0) return;
        Of(r.SceneObject.Runtime).StaticVersion++;
    }

    /// <summary>Call after changing the static flag or mesh of an enabled renderer, so merged geometry is rebuilt.</summary>
    public void MarkStaticDirty() => StaticVersion++;

    internal void Add(Camera c)
    {
        if (_cameras.Contains(c)) return;
        int at = _cameras.Count;
        while (at > 0 && _cameras[at - 1].Depth > c.Depth) at--;
        _cameras.Insert(at, c);
    }

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Resort(Camera c)
    {
        if (!_cameras.Remove(c)) return;
        Add(c);
    }

    /// <summary>Cameras asked to draw once (<see cref="Camera.RenderOnce"/>); the platform draws and clears them.</summary>
    public IReadOnlyList<Camera> RenderRequests => _renderRequests;

    internal void RequestRender(Camera c)
    {
        if (!_renderRequests.Contains(c)) _renderRequests.Add(c);
    }

    internal void CancelRender(Camera c) => _renderRequests.Remove(c);

    /// <summary>Called by the platform after it drew the requested cameras.</summary>
    public void ClearRenderRequests()
    {
        for (int i = 0; i < _renderRequests.Count; i++) _renderRequests[i].RenderDone();
        _renderRequests.Clear();
    }

    internal void Add(Light l)
    {
        if (!_lights.Contains(l)) _lights.Add(l);
    }

    internal void Remove(Light l) => _lights.Remove(l);

    /// <summary>The enclosed spaces whose insides are drawn only when seen (see <see cref="Room"/>).</summary>
    public IReadOnlyList<Room> Rooms => _rooms;

    internal void Add(Room r)
    {
        if (!_rooms.Contains(r)) _rooms.Add(r);
        StaticVersion++;
    }

    internal void Remove(Room r)
    {
        if (_rooms.Remove(r)) StaticVersion++;
    }
}
