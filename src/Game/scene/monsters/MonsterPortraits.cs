using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// Draws the species' portraits from their models into pictures, a few per frame, in a small studio far below
/// the world: each portrait's model stands alone before its own camera, which draws once into the portrait's
/// texture; the model and camera go once it is drawn. The sprites exist from the start (blank until drawn), so
/// menus can hold them at once, but a portrait is drawn only once a screen has shown its sprite: a player who
/// never opens a list of monsters pays for none of the 59 pictures (about 70 MB of pictures, models and meshes).
/// Where nothing draws (headless), the studio notices that its first pictures stay undrawn and stops.
/// </summary>
public sealed class MonsterPortraits : Behaviour
{
    public const int SIZE = 256;
    /// <summary>Portraits drawn per frame.</summary>
    public const int PER_FRAME = 8;

    private static readonly Vector3 StudioAt = new(0f, -400f, 0f);
    private const float SPACING = 6f;
    private const int PATIENCE = 4;

    private RenderTexture?[] _pictures = [];
    // The portraits staged before their camera (or drawn already), by species.
    private readonly bool[] _staged = new bool[SpeciesTable.COUNT];
    private readonly List<(int Index, SceneObject Model, Camera Camera)> _batch = [];
    private int _next;
    private int _waited;
    private bool _stopped;
    private int _frames;

    /// <summary>The studio of <paramref name="runtime"/>, made on first use.</summary>
    public static MonsterPortraits Of(Runtime runtime) => runtime.GetService(static rt =>
    {
        var previous = Runtime.CurrentOrNull;
        rt.MakeCurrent();
        try
        {
            var studio = new SceneObject("PortraitStudio").AddComponent<MonsterPortraits>();
            studio.Transform.Position = StudioAt;
            return studio;
        }
        finally
        {
            previous?.MakeCurrent();
        }
    });

    /// <summary>How many portraits have been drawn.</summary>
    public int Drawn { get; private set; }

    /// <summary>Whether every portrait has been drawn.</summary>
    public bool IsDone => Drawn >= SpeciesTable.COUNT;

    public Sprite? Get(int index)
    {
        if ((uint)index >= SpeciesTable.COUNT) return null;
        if (_pictures.Length == 0) _pictures = new RenderTexture?[SpeciesTable.COUNT];
        return (_pictures[index] ??= new RenderTexture(SIZE, SIZE, "Portrait" + index.ToString(System.Globalization.CultureInfo.InvariantCulture))).Sprite;
    }

    protected override void Update()
    {
        // The first frame is the game's to show: the studio starts on the next one, once the models are shaped
        // (they may be held back until then), so that no frame waits for them.
        if (_stopped || _frames++ == 0 || (_next == 0 && !MonsterModels.Shaped)) return;
        if (_batch.Count > 0 && !Collect()) return;
        if (_pictures.Length == 0) return;
        // From where the last round stopped, the shown portraits that are not drawn yet, a few a frame.
        int slot = 0;
        for (int k = 0; k < SpeciesTable.COUNT && slot < PER_FRAME; k++)
        {
            int index = (_next + k) % SpeciesTable.COUNT;
            if (_staged[index] || _pictures[index] is not { WasShown: true }) continue;
            _staged[index] = true;
            Stage(index, slot++);
            _next = (index + 1) % SpeciesTable.COUNT;
        }
    }

    // Removes the drawn models of the batch; false while some are still waiting for their picture.
    private bool Collect()
    {
        bool waiting = false;
        for (int i = 0; i < _batch.Count; i++)
            if (_batch[i].Camera.TargetTexture is { RenderCount: 0 }) waiting = true;
        if (waiting && ++_waited < PATIENCE) return false;
        if (waiting)
        {
            // Nothing draws in this runtime (headless): no portrait will ever be drawn.
            _stopped = true;
            Log.Info("MonsterPortraits: nothing draws the portraits here; they stay blank.");
        }
        for (int i = 0; i < _batch.Count; i++)
        {
            if (_batch[i].Camera.TargetTexture is { RenderCount: > 0 }) Drawn++;
            EngineObject.Destroy(_batch[i].Model);
            EngineObject.Destroy(_batch[i].Camera.SceneObject);
        }
        _batch.Clear();
        _waited = 0;
        return !_stopped;
    }

    private void Stage(int index, int slot)
    {
        Get(index);
        var place = new SceneObject("Portrait" + index, Transform);
        place.Transform.LocalPosition = new Vector3(slot * SPACING, 0f, 0f);
        var model = MonsterModels.Build(index, place.Transform);
        if (model == null) return;

        // Frame the whole model from the front, a little from the right and above.
        var body = MonsterModels.Body(index)!;
        var b = body.BodyMesh.Bounds;
        var all = Bounds.FromMinMax(Vector3.Min(b.Min, body.DetailMesh.Bounds.Min), Vector3.Max(b.Max, body.DetailMesh.Bounds.Max));
        var centre = place.Transform.Position + all.Center + new Vector3(0f, 0.02f, 0f);
        float radius = MathF.Max(all.Extents.X, MathF.Max(all.Extents.Y, all.Extents.Z)) * 1.15f;
        const float fov = 30f;
        float distance = radius / MathF.Tan(fov * 0.5f * Rotation.Deg2Rad) + radius * 0.3f;
        var from = Vector3.Normalize(new Vector3(0.45f, 0.28f, 1f));
        var cameraObject = new SceneObject("PortraitCamera" + index, Transform);
        cameraObject.Transform.Position = centre + from * distance;
        cameraObject.Transform.Rotation = Rotation.LookRotation(-from);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.NearClip = 0.05f;
        camera.FarClip = distance + radius * 2f;
        // A clear background: the portrait sits in round rings and discs, where a square of colour would show.
        camera.BackgroundColor = new Color(1f, 1f, 1f, 0f);
        camera.TargetTexture = _pictures[index];
        camera.Enabled = false;
        camera.RenderOnce();
        _batch.Add((index, place, camera));
    }
}
