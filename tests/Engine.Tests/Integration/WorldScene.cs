using System.Numerics;

namespace CouchMonsters.Engine.Tests.Integration;

/// <summary>
/// A test scene with a floor for walking and a screen canvas for pressing, and builders for an object of
/// each engine area: a creature (body, renderer, animator, sparkles, voice), a walker and a button.
/// </summary>
public class WorldScene : TestScene
{
    public static readonly Vector2 ScreenCentre = new(624, 1344);

    public WorldScene()
    {
        Pointer = new ScriptedPointer(Runtime);
        Floor = new SceneObject("NavFloor").AddComponent<NavMeshArea>();
        Floor.Size = new Vector2(40f, 40f);
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<UIRect>();
        Canvas = canvasObject.AddComponent<Canvas>();
    }

    public ScriptedPointer Pointer { get; }

    public NavMeshArea Floor { get; }

    public Canvas Canvas { get; }

    public PhysicsWorld World => PhysicsWorld.Of(Runtime);

    public RenderWorld Render => RenderWorld.Of(Runtime);

    public static readonly Material Skin = new(Color.Red, "skin");

    public static readonly AudioClip Cry = AudioClip.FromPcm("cry", new float[2000], 1, 1000);

    /// <summary>Swings the "Arm" child from 0 to 90 degrees about X over one second, looping, with a "Beat" event half way.</summary>
    public static readonly AnimatorController Swing = MakeSwing();

    /// <summary>
    /// A creature: a sphere body that does not fall, a mesh renderer with the shared skin, an animator
    /// swinging its "Arm" child, a looping sparkle emitter on its "Sparkles" child, an audio source with the
    /// cry, and a <see cref="Parts"/> behaviour that points at all of them.
    /// </summary>
    public static SceneObject Creature(string name, Vector3 position, bool template = false)
    {
        var root = template ? SceneObject.CreateTemplate(name) : new SceneObject(name);
        root.Transform.Position = position;
        var arm = new SceneObject("Arm", root.Transform);
        var sparkles = new SceneObject("Sparkles", root.Transform);
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = 0.5f;
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        root.AddComponent<MeshFilter>().Mesh = MeshBuilder.Build("ball", b => b.Box(Vector3.One));
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = Skin;
        var animator = root.AddComponent<Animator>();
        animator.Controller = Swing;
        var emitter = sparkles.AddComponent<ParticleEmitter>();
        emitter.EmissionRate = 30f;
        emitter.Lifetime = 1f;
        var voice = root.AddComponent<AudioSource>();
        voice.Clip = Cry;
        voice.Loop = true;
        var parts = root.AddComponent<Parts>();
        parts.Arm = arm.Transform;
        parts.Collider = collider;
        parts.Body = body;
        parts.Renderer = renderer;
        parts.Animator = animator;
        parts.Emitter = emitter;
        parts.Voice = voice;
        return root;
    }

    public static NavAgent Walker(string name, Vector3 position, bool template = false)
    {
        var o = template ? SceneObject.CreateTemplate(name) : new SceneObject(name);
        o.Transform.Position = position;
        return o.AddComponent<NavAgent>();
    }

    /// <summary>A 300 x 300 button with an image at the centre of the screen, under <paramref name="parent"/> (the canvas by default).</summary>
    public Button MakeButton(string name, Transform? parent = null)
    {
        var o = new SceneObject(name, parent ?? Canvas.Transform);
        var r = o.AddComponent<UIRect>();
        r.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        r.SizeDelta = new Vector2(300, 300);
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    public bool IsDrawn(Graphic g)
    {
        Runtime.UI.EnsureLayout();
        var canvases = Runtime.UI.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var items = canvases[c].DrawItems;
            for (int i = 0; i < items.Length; i++)
                if (ReferenceEquals(items[i].Source, g)) return true;
        }
        return false;
    }

    /// <summary>Whether a ray straight down from 5 units above <paramref name="at"/> hits <paramref name="collider"/>.</summary>
    public static bool RayHits(Vector3 at, Collider collider)
        => Engine.Physics.Raycast(at + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f) && ReferenceEquals(hit.Collider, collider);

    public static bool RayHitsAnything(Vector3 at) => Engine.Physics.Raycast(at + new Vector3(0, 5, 0), -Vector3.UnitY, 10f);

    private static AnimatorController MakeSwing()
    {
        var clip = new AnimationClip("swing", loop: true)
            .Animate("Arm", TransformChannel.LocalEulerAngles, (0f, new Vector3(0f, 0f, 0f)), (1f, new Vector3(90f, 0f, 0f)))
            .AddEvent(0.5f, "Beat");
        var c = new AnimatorController("swinger");
        c.AddState("Swing", clip);
        return c;
    }

    /// <summary>Holds references to the parts of its creature, and counts the beats of its animation.</summary>
    public sealed class Parts : Behaviour
    {
        public Transform? Arm;
        public Collider? Collider;
        public Rigidbody? Body;
        public MeshRenderer? Renderer;
        public Animator? Animator;
        public ParticleEmitter? Emitter;
        public AudioSource? Voice;
        public int Beats;

        public void Beat() => Beats++;
    }
}
