using System.Diagnostics;
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The species and their models, for the code that assembles the monster templates and the catalogue.
/// <list type="bullet">
/// <item><see cref="Species"/>: the 59 species of "Data/Species", index by index.</item>
/// <item><see cref="Build"/>: makes a species' model under a parent (a template's or a live one) and returns
/// its <see cref="MonsterModel"/>; see that class for the objects, bones and renderers it holds.</item>
/// <item><see cref="Portrait"/>: the species' portrait sprite, drawn from its model into a picture by the
/// current runtime's <see cref="MonsterPortraits"/> over the first frames (blank until then).</item>
/// </list>
/// The table is read and the meshes are shaped once per process and resource folder, on worker threads
/// started by <see cref="Preload"/> (so the work overlaps the window's creation); the first read waits for them
/// if they are still being made. <see cref="Defer"/> reads the table at once but holds the shaping back until
/// <see cref="StartDeferred"/>; a model read before then is shaped on the reading thread, alone.
/// </summary>
public static class MonsterModels
{
    private static readonly Dictionary<string, Work> Works = new(StringComparer.Ordinal);

    /// <summary>Starts reading the table and shaping every species of the resource folder in the background.</summary>
    public static void Preload(string resourceFolder) => Start(resourceFolder, deferred: false).BeginShaping();

    /// <summary>
    /// Starts reading the table of the resource folder in the background and holds the shaping back: a first frame
    /// that shows no monster (a fresh install's title) should not share the cores with it.
    /// </summary>
    public static void Defer(string resourceFolder) => Start(resourceFolder, deferred: true);

    /// <summary>Starts every shaping held back by <see cref="Defer"/>.</summary>
    public static void StartDeferred()
    {
        Work[] all;
        lock (Works) all = [.. Works.Values];
        for (int i = 0; i < all.Length; i++) all[i].BeginShaping();
    }

    /// <summary>The species of the current runtime's resources, 59 in index order.</summary>
    public static Species[] Species => Current.Species;

    /// <summary>The shaped model data of species <paramref name="index"/> (null and a log line outside 0 to 58).</summary>
    public static MonsterBody? Body(int index)
    {
        var work = Current;
        if ((uint)index < (uint)work.Count) return work.Body(index);
        Log.Error($"MonsterModels: there is no species {index} (0 to {work.Count - 1}).");
        return null;
    }

    /// <summary>Whether the models of the current runtime's species are shaped, so that reading one does not wait.</summary>
    public static bool Shaped => Current.IsShaped;

    /// <summary>Milliseconds the reading threads waited for models still being shaped, or shaped them themselves.</summary>
    public static double WaitedMs => Current.WaitedMs;

    /// <summary>Milliseconds the background work took.</summary>
    public static double ShapeMs => Current.ShapeMs;

    /// <summary>
    /// Makes the model of species <paramref name="index"/> as a child "Model" of <paramref name="parent"/>, at
    /// its origin; part of the template when the parent is a template. Null (with a log line) for an unknown index.
    /// </summary>
    public static MonsterModel? Build(int index, Transform parent)
    {
        var body = Body(index);
        return body is null ? null : MonsterModelBuilder.Instantiate(body, Current.Controller(index), parent);
    }

    /// <summary>The portrait of species <paramref name="index"/> (null outside 0 to 58).</summary>
    public static Sprite? Portrait(int index) => MonsterPortraits.Of(Runtime.Current).Get(index);

    private static Work Current => Start(Runtime.Current.Resources.RootFolder, deferred: false);

    // The folder's work, made on first use; one not held back starts shaping at once.
    private static Work Start(string folder, bool deferred)
    {
        folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        Work? work;
        lock (Works)
        {
            if (!Works.TryGetValue(folder, out work))
            {
                work = new Work(folder, deferred);
                Works[folder] = work;
            }
        }
        if (!work.Deferred) work.BeginShaping();
        return work;
    }

    /// <summary>One folder's table and shapes, made on worker threads; each species is shaped once, by whichever thread needs it first.</summary>
    private sealed class Work
    {
        private readonly Task<Species[]> _table;
        private readonly Lazy<Task> _shaping;
        private readonly AnimatorController?[] _controllers = new AnimatorController?[SpeciesTable.COUNT];
        private readonly Lock _gate = new();
        private Species[]? _species;
        private Lazy<MonsterBody>[]? _bodies;
        private long _waitedTicks;

        public Work(string folder, bool deferred)
        {
            Deferred = deferred;
            _table = Task.Run(() => SpeciesTable.Load(new ResourceLibrary(folder)));
            _shaping = new Lazy<Task>(() => Task.Run(ShapeAll), LazyThreadSafetyMode.ExecutionAndPublication);
        }

        /// <summary>Made by <see cref="Defer"/>: the background shaping waits for <see cref="BeginShaping"/>.</summary>
        public bool Deferred { get; }

        public double WaitedMs => TimeSpan.FromTicks(Interlocked.Read(ref _waitedTicks)).TotalMilliseconds;

        public double ShapeMs { get; private set; }

        public Species[] Species => _species ?? ReadTable();

        public int Count => Species.Length;

        public bool IsShaped => _shaping.IsValueCreated && _shaping.Value.IsCompleted;

        /// <summary>Starts shaping every species in the background unless it started already.</summary>
        public void BeginShaping() => _ = _shaping.Value;

        /// <summary>The model of species <paramref name="index"/> (0 to <see cref="Count"/> - 1), shaped now if no worker has yet.</summary>
        public MonsterBody Body(int index)
        {
            var body = Bodies()[index];
            if (body.IsValueCreated) return body.Value;
            long started = Stopwatch.GetTimestamp();
            var value = body.Value;
            Interlocked.Add(ref _waitedTicks, Stopwatch.GetElapsedTime(started).Ticks);
            return value;
        }

        private void ShapeAll()
        {
            var clock = Stopwatch.StartNew();
            var bodies = Bodies();
            Parallel.For(0, bodies.Length, i => _ = bodies[i].Value);
            ShapeMs = clock.Elapsed.TotalMilliseconds;
            Log.Info(FormattableString.Invariant($"MonsterModels: {bodies.Length} species shaped in {ShapeMs:F1} ms on worker threads; the reading threads waited {WaitedMs:F1} ms for them."));
        }

        private Species[] ReadTable()
        {
            lock (_gate)
            {
                if (_species is { } known) return known;
                try
                {
#pragma warning disable RS0030 // started with the work; reading the table takes a few milliseconds
                    _species = _table.GetAwaiter().GetResult();
#pragma warning restore RS0030
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Error("MonsterModels: the species could not be read (" + e.Message + "); every species gets a plain default body.");
                    _species = SpeciesTable.Parse("");
                }
                return _species;
            }
        }

        private Lazy<MonsterBody>[] Bodies()
        {
            if (Volatile.Read(ref _bodies) is { } known) return known;
            var species = Species;
            lock (_gate)
            {
                if (_bodies is { } made) return made;
                var bodies = new Lazy<MonsterBody>[species.Length];
                for (int i = 0; i < bodies.Length; i++)
                {
                    var one = species[i];
                    int index = i;
                    bodies[i] = new Lazy<MonsterBody>(() => Shape(one, index), LazyThreadSafetyMode.ExecutionAndPublication);
                }
                Volatile.Write(ref _bodies, bodies);
                return bodies;
            }
        }

        // A species whose shaping fails gets the plain default body of its place.
        private static MonsterBody Shape(Species species, int index)
        {
            try
            {
                return MonsterShaper.Shape(species);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"MonsterModels: species {index} could not be shaped ({e.Message}); it gets a plain default body.");
                return MonsterShaper.Shape(SpeciesTable.Default(index));
            }
        }

        // Controllers hold no per-object state: one per species, made on the main thread on first use.
        public AnimatorController Controller(int index)
        {
            lock (_controllers) return _controllers[index] ??= MonsterAnimations.Build(Body(index));
        }
    }
}

/// <summary>Makes the scene objects of a model from its shaped data (see <see cref="MonsterModel"/> for the layout).</summary>
public static class MonsterModelBuilder
{
    public static MonsterModel Instantiate(MonsterBody body, AnimatorController controller, Transform parent)
    {
        var root = new SceneObject(MonsterModel.MODEL, parent);
        var bones = new Transform[MonsterBody.BONES];
        for (int i = 0; i < bones.Length; i++)
        {
            int p = MonsterBody.Parents[i];
            var bone = (MonsterBone)i;
            var t = new SceneObject(bone.ToString(), p < 0 ? root.Transform : bones[p]).Transform;
            t.LocalPosition = body.LocalRest(bone);
            bones[i] = t;
        }
        bones[(int)MonsterBone.Stars].LocalScale = Vector3.Zero;

        var mouth = new SceneObject(MonsterModel.MOUTH_SPOT, bones[(int)MonsterBone.Head]).Transform;
        mouth.LocalPosition = body.Mouth - body.Rest[(int)MonsterBone.Head];

        var species = body.Species;
        var bodyMaterial = new Material(species.color, species.name + " body");
        if (species.isLegendary) bodyMaterial.Emission = species.color * 0.14f;
        var detailMaterial = new Material(Color.White, species.name + " details");
        if (species.isLegendary) detailMaterial.Emission = new Color(0.06f, 0.05f, 0.02f);
        var bodyRenderer = Renderer(root.Transform, "BodyMesh", body.BodyMesh, body.FarBodyMesh, body.FarthestBodyMesh, bodyMaterial, bones);
        var detailRenderer = Renderer(root.Transform, "DetailMesh", body.DetailMesh, body.FarDetailMesh, body.FarthestDetailMesh, detailMaterial, bones);

        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        root.AddComponent<MonsterAnimationSound>();
        root.AddComponent<AnimationEvent>();
        var outline = root.AddComponent<Outline>();
        outline.Enabled = false;
        var model = root.AddComponent<MonsterModel>();
        model.index = species.index;
        model.animator = animator;
        model.mouthSpot = mouth;
        model.renderers = [bodyRenderer, detailRenderer];
        model.outline = outline;
        return model;
    }

    private static MeshRenderer Renderer(Transform parent, string name, Mesh mesh, Mesh far, Mesh farthest, Material material, Transform[] bones)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        if (far != mesh)
        {
            r.LodMesh = far;
            r.LodDistance = MonsterBody.LOD_DISTANCE;
        }
        if (farthest != far)
        {
            r.FarLodMesh = farthest;
            r.FarLodDistance = MonsterBody.FARTHEST_DISTANCE;
        }
        r.SharedMaterial = material;
        r.Bones = bones;
        return r;
    }
}
