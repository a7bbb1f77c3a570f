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
/// started by <see cref="Preload"/> (the game calls it on its first line, so the work overlaps the window's
/// creation); the first read waits for them if they are still being made.
/// </summary>
public static class MonsterModels
{
    private static readonly Dictionary<string, Work> Works = new(StringComparer.Ordinal);

    /// <summary>Starts reading the table and shaping every species of the resource folder in the background.</summary>
    public static void Preload(string resourceFolder) => Start(resourceFolder);

    /// <summary>The species of the current runtime's resources, 59 in index order.</summary>
    public static Species[] Species => Current.Species;

    /// <summary>The shaped model data of species <paramref name="index"/> (null and a log line outside 0 to 58).</summary>
    public static MonsterBody? Body(int index)
    {
        var bodies = Current.Bodies;
        if ((uint)index < (uint)bodies.Length) return bodies[index];
        Log.Error($"MonsterModels: there is no species {index} (0 to {bodies.Length - 1}).");
        return null;
    }

    /// <summary>Milliseconds the main thread waited for the background work on its first read (0 when it was done).</summary>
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

    private static Work Current => Start(Runtime.Current.Resources.RootFolder);

    private static Work Start(string folder)
    {
        folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        lock (Works)
        {
            if (!Works.TryGetValue(folder, out var work))
            {
                work = new Work(folder);
                Works[folder] = work;
            }
            return work;
        }
    }

    /// <summary>One folder's table and shapes, made on worker threads.</summary>
    private sealed class Work
    {
        private readonly Task<(Species[] Species, MonsterBody[] Bodies)> _task;
        private readonly AnimatorController?[] _controllers = new AnimatorController?[SpeciesTable.COUNT];
        private (Species[] Species, MonsterBody[] Bodies)? _done;

        public Work(string folder)
        {
            _task = Task.Run(() =>
            {
                var clock = Stopwatch.StartNew();
                var species = SpeciesTable.Load(new ResourceLibrary(folder));
                var bodies = new MonsterBody[species.Length];
                Parallel.For(0, species.Length, i => bodies[i] = MonsterShaper.Shape(species[i]));
                ShapeMs = clock.Elapsed.TotalMilliseconds;
                return (species, bodies);
            });
        }

        public double WaitedMs { get; private set; }

        public double ShapeMs { get; private set; }

        public Species[] Species => Done.Species;

        public MonsterBody[] Bodies => Done.Bodies;

        private (Species[] Species, MonsterBody[] Bodies) Done
        {
            get
            {
                if (_done is { } done) return done;
                var clock = Stopwatch.StartNew();
                try
                {
                    // The first read needs the models; they started at start-up and are usually done by now.
#pragma warning disable RS0030
                    _done = _task.GetAwaiter().GetResult();
#pragma warning restore RS0030
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Error("MonsterModels: the species could not be shaped (" + e.Message + "); every species gets a plain default body.");
                    var species = SpeciesTable.Parse("");
                    var bodies = new MonsterBody[species.Length];
                    for (int i = 0; i < species.Length; i++) bodies[i] = MonsterShaper.Shape(species[i]);
                    _done = (species, bodies);
                }
                WaitedMs = clock.Elapsed.TotalMilliseconds;
                Log.Info(FormattableString.Invariant($"MonsterModels: {_done.Value.Bodies.Length} species shaped in {ShapeMs:F1} ms on worker threads; the main thread waited {WaitedMs:F1} ms for them."));
                return _done.Value;
            }
        }

        // Controllers hold no per-object state: one per species, made on the main thread on first use.
        public AnimatorController Controller(int index)
        {
            lock (_controllers) return _controllers[index] ??= MonsterAnimations.Build(Bodies[index]);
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
        var bodyRenderer = Renderer(root.Transform, "BodyMesh", body.BodyMesh, body.FarBodyMesh, bodyMaterial, bones);
        var detailRenderer = Renderer(root.Transform, "DetailMesh", body.DetailMesh, body.FarDetailMesh, detailMaterial, bones);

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

    private static MeshRenderer Renderer(Transform parent, string name, Mesh mesh, Mesh far, Material material, Transform[] bones)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        if (far != mesh)
        {
            r.LodMesh = far;
            r.LodDistance = MonsterBody.LOD_DISTANCE;
        }
        r.SharedMaterial = material;
        r.Bones = bones;
        return r;
    }
}
