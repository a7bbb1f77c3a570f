/*
 * Builds the street's pickups and burst effects in code and publishes them by name. Register adds
 * both sets to a catalogue, while Template looks a pickup up directly; whichever runs first builds
 * the pickup templates, and both then share the same cached objects. Pickup assembles the physics
 * and the look around a mesh from one of the mesh builders, with KindColor giving the main colour
 * so that a pickup and its sparkle match. Sizes and offsets in the mesh builders are local to the
 * pickup's root, which is also the centre of its colliders.
 */
using System.Globalization;
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The pickups, badges and effects of the street, built by code and put in the catalogue under the names the
/// trainers, boxes and articles ask for: "CandyDroppable", "CookieDroppable", "XpDroppable", "BigXpDroppable",
/// the badges "BadgeWood", "BadgeWater" and "BadgeRock" (the Rock badge is a pickup of kind BadgeEarth), the
/// articles' items, every kind's "&lt;kind&gt;DroppableEffect" sparkle and the trainers' "PuffEffect". Each
/// pickup is one vertex-coloured mesh with a small solid box that lands on the ground and a larger trigger
/// sphere that the player walks into.
/// </summary>
public static class WorldProps
{
    /// <summary>Layer of the pickups' bodies (kept off the selection rays' layer).</summary>
    public const int PICKUP_LAYER = 12;

    /// <summary>
    /// These names serve as the catalogue key, the name Template searches for and the template
    /// object's own name. The names of the other pickups come from Duo.
    /// </summary>
    [TemplateName(nameof(ResourcesManager.templates))] public const string SHIELD_DROPPABLE = "ShieldDroppable";
    [TemplateName(nameof(ResourcesManager.templates))] public const string BOOST_DROPPABLE = "BoostDroppable";
    [TemplateName(nameof(ResourcesManager.templates))] public const string ADOPTION_DROPPABLE = "AdoptionDroppable";
    [TemplateName(nameof(ResourcesManager.templates))] public const string SKIN_DROPPABLE = "SkinDroppable";

    /// <summary>Each kind's colour: its pickup's main colour and its sparkle.</summary>
    public static Color KindColor(ItemType type) => type switch
    {
        ItemType.Candy => Color.FromHex("#FF5FA2"),
        ItemType.Cookie => Color.FromHex("#C98A4B"),
        ItemType.Xp => Color.FromHex("#4FE3C1"),
        ItemType.BigXp => Color.FromHex("#FFD23F"),
        ItemType.Shield => Color.FromHex("#4C8DFF"),
        ItemType.Boost => Color.FromHex("#FF5A36"),
        ItemType.BadgeWood => Color.FromHex("#6CC04A"),
        ItemType.BadgeWater => Color.FromHex("#3BA7FF"),
        ItemType.BadgeEarth => Color.FromHex("#B98A5E"),
        ItemType.Adoption => Color.FromHex("#FFF1C9"),
        ItemType.Skin => Color.FromHex("#B46CFF"),
        _ => Color.White,
    };

    /// <summary>
    /// Null until first needed, then kept in static fields, so every catalogue passed to Register
    /// receives the same template objects and a change to one template shows in all of them.
    /// </summary>
    private static (string Name, SceneObject Template)[]? _templates;
    private static (string Name, SceneObject Template)[]? _effects;
    private static Material? _material;

    /// <summary>
    /// One white material shared by the pickups. Their colours are in the mesh vertices, so
    /// changing this material's colour would affect all of them.
    /// </summary>
    private static Material Material => _material ??= new Material(Color.White, "Pickups");

    /// <summary>Adds the pickups and badges to the catalogue's templates and the sparkles and puff to its effects.</summary>
    public static void Register(ResourcesManager catalogue)
    {
        // Trainers and monsters walk by moving their objects, which nothing pushes back: one stepping over a pickup or a
        // box's piece pressed it through the ground. They pass through each other instead (a pickup is taken by its trigger).
        Physics.IgnoreLayerCollision(PICKUP_LAYER, MonsterTemplates.LAYER);
        _templates ??= BuildTemplates();
        _effects ??= BuildEffects();
        // The existing entries are copied first and the new ones appended, so what the catalogue
        // already held stays in place. Nothing checks for names already there: a second call with
        // the same catalogue adds each entry again.
        var templates = new List<Dictionary>(catalogue.templates);
        for (int i = 0; i < _templates.Length; i++) templates.Add(new Dictionary(_templates[i].Name, _templates[i].Template));
        catalogue.templates = [.. templates];
        var fx = new List<Dictionary>(catalogue.FX);
        for (int i = 0; i < _effects.Length; i++) fx.Add(new Dictionary(_effects[i].Name, _effects[i].Template));
        catalogue.FX = [.. fx];
    }

    /// <summary>The pickup template named <paramref name="name"/> (built on first use).</summary>
    public static Droppable Template(string name)
    {
        // Lets a pickup be asked for before Register has run; a later Register reuses this array
        // instead of building a second set.
        _templates ??= BuildTemplates();
        for (int i = 0; i < _templates.Length; i++)
            if (_templates[i].Name == name) return _templates[i].Template.GetComponent<Droppable>()!;
        // The match is exact, including case, and covers pickups only: an effect's name such as
        // Duo.PUFF_EFFECT also ends here.
        throw new ArgumentException("no pickup template " + name, nameof(name));
    }

    /// <summary>
    /// The first item of each entry is the lookup key and the second is the template carrying the
    /// matching ItemType. A new pickup needs an entry here, and a colour in KindColor if it is not
    /// to have a white sparkle.
    /// </summary>
    private static (string, SceneObject)[] BuildTemplates() =>
    [
        (Duo.CANDY_DROPPABLE, Pickup(Duo.CANDY_DROPPABLE, ItemType.Candy, CandyMesh())),
        (Duo.COOKIE_DROPPABLE, Pickup(Duo.COOKIE_DROPPABLE, ItemType.Cookie, CookieMesh())),
        (Duo.XP_DROPPABLE, Pickup(Duo.XP_DROPPABLE, ItemType.Xp, GemMesh("Xp", 0.13f, KindColor(ItemType.Xp)))),
        (Duo.BIG_XP_DROPPABLE, Pickup(Duo.BIG_XP_DROPPABLE, ItemType.BigXp, GemMesh("BigXp", 0.22f, KindColor(ItemType.BigXp)))),
        (Duo.BadgeName(Elements.Wood), Pickup(Duo.BadgeName(Elements.Wood), ItemType.BadgeWood, BadgeMesh("Wood", ItemType.BadgeWood))),
        (Duo.BadgeName(Elements.Water), Pickup(Duo.BadgeName(Elements.Water), ItemType.BadgeWater, BadgeMesh("Water", ItemType.BadgeWater))),
        (Duo.BadgeName(Elements.Rock), Pickup(Duo.BadgeName(Elements.Rock), ItemType.BadgeEarth, BadgeMesh("Rock", ItemType.BadgeEarth))),
        (SHIELD_DROPPABLE, Pickup(SHIELD_DROPPABLE, ItemType.Shield, ShieldMesh())),
        (BOOST_DROPPABLE, Pickup(BOOST_DROPPABLE, ItemType.Boost, BoostMesh())),
        (ADOPTION_DROPPABLE, Pickup(ADOPTION_DROPPABLE, ItemType.Adoption, EggMesh())),
        (SKIN_DROPPABLE, Pickup(SKIN_DROPPABLE, ItemType.Skin, GloveMesh())),
    ];

    private static (string, SceneObject)[] BuildEffects()
    {
        var list = new List<(string, SceneObject)>();
        // Walks the enum by number from 0 up to COUNT, so the kinds must stay contiguous and COUNT
        // must stay after them. A kind added before COUNT gets its sparkle without a change here.
        for (int i = 0; i < (int)ItemType.COUNT; i++)
        {
            var type = (ItemType)i;
            list.Add((Droppable.EffectName(type), Sparkle(Droppable.EffectName(type), KindColor(type))));
        }
        list.Add((Duo.PUFF_EFFECT, Puff()));
        return [.. list];
    }

    /// <summary>A pickup: the mesh, a solid box that falls and lands, the trigger sphere, and its body.</summary>
    public static SceneObject Pickup(string name, ItemType type, Mesh mesh)
    {
        var root = SceneObject.CreateTemplate(name);
        // The layer is what makes the collision rule set in Register apply to this body; on
        // another layer, walking monsters and trainers could press it into the ground.
        root.Layer = PICKUP_LAYER;
        var d = root.AddComponent<Droppable>();
        d.itemType = type;
        // The mesh sits on a child, leaving the root with the Droppable, the colliders and the
        // body.
        var look = new SceneObject("Model", root.Transform);
        look.AddComponent<MeshFilter>().Mesh = mesh;
        var r = look.AddComponent<MeshRenderer>();
        r.SharedMaterial = Material;
        r.CastBlobShadow = true;
        r.BlobShadowSize = 0.35f;
        var solid = root.AddComponent<BoxCollider>();
        solid.Size = new Vector3(0.25f, 0.25f, 0.25f);
        // The trigger blocks nothing. With a radius of 0.6 against the solid box's half width of
        // 0.125, it is entered well before the player would touch the box.
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = 0.6f;
        trigger.IsTrigger = true;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.Drag = 0.5f;
        // Without this the box could tip over on landing and leave the model lying on its side.
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        return root;
    }

    private static Mesh CandyMesh() => MeshBuilder.Build("CandyPickup", b =>
    {
        var pink = KindColor(ItemType.Candy);
        b.Sphere(0.11f, 16, 10, null, pink);
        b.Torus(0.112f, 0.024f, 16, 6, Matrix4x4.CreateRotationZ(MathF.PI / 2f), Color.White);
        // Matrices apply from left to right: the cone is turned about its own centre, then moved
        // out. In the reverse order the quarter turn would swing the offset (0.2, 0) round to (0,
        // 0.2), above the ball instead of beside it.
        b.Cone(0.09f, 0.12f, 10, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0.2f, 0f, 0f), Color.FromHex("#FFE36E"));
        b.Cone(0.09f, 0.12f, 10, Matrix4x4.CreateRotationZ(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(-0.2f, 0f, 0f), Color.FromHex("#FFE36E"));
    });

    private static Mesh CookieMesh() => MeshBuilder.Build("CookiePickup", b =>
    {
        // A quarter turn about X carries the Y axis onto Z, so the disc faces along Z and the
        // chips can be laid out in X and Y.
        var face = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        b.Cylinder(0.16f, 0.06f, 20, face, KindColor(ItemType.Cookie));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f + 0.4f;
            // Even chips sit on an outer ring and odd ones on an inner ring. For i = 0 the angle
            // is 0.4 and the radius 0.09, giving about (0.083, 0.035); for i = 1 the radius is
            // 0.05, giving about (0.006, 0.050).
            float rr = i % 2 == 0 ? 0.09f : 0.05f;
            b.Sphere(0.025f, 8, 6, Matrix4x4.CreateTranslation(MathF.Cos(a) * rr, MathF.Sin(a) * rr, 0.03f), Color.FromHex("#4A2C1A"));
        }
    });

    // A faceted gem: a low sphere stretched upwards, with a white glint.
    private static Mesh GemMesh(string name, float size, Color color) => MeshBuilder.Build(name + "Pickup", b =>
    {
        b.Sphere(size, 6, 3, Matrix4x4.CreateScale(1f, 1.35f, 1f), color);
        // The glint's size and offset scale with the gem, so both sizes look alike: 0.13 gives a
        // glint of radius 0.0325, and 0.22 gives 0.055.
        b.Sphere(size * 0.25f, 8, 6, Matrix4x4.CreateTranslation(size * 0.35f, size * 0.55f, size * 0.65f), Color.White);
    });

    private static Mesh BadgeMesh(string name, ItemType kind) => MeshBuilder.Build("Badge" + name + "Pickup", b =>
    {
        var face = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        var color = KindColor(kind);
        b.Cylinder(0.2f, 0.05f, 24, face, Color.FromHex("#FFD23F"));
        // Slightly thicker than the gold disc (0.06 against 0.05), so the coloured face stands
        // proud of it instead of flickering in the same plane.
        b.Cylinder(0.14f, 0.06f, 24, face, color);
        b.Torus(0.2f, 0.02f, 24, 6, face, Color.FromHex("#E0A800"));
        b.Box(new Vector3(0.08f, 0.22f, 0.02f), Matrix4x4.CreateRotationZ(0.3f) * Matrix4x4.CreateTranslation(-0.07f, -0.28f, 0f), color);
        b.Box(new Vector3(0.08f, 0.22f, 0.02f), Matrix4x4.CreateRotationZ(-0.3f) * Matrix4x4.CreateTranslation(0.07f, -0.28f, 0f), color);
        b.Sphere(0.05f, 10, 6, Matrix4x4.CreateTranslation(0f, 0f, 0.04f), Color.White);
    });

    private static Mesh ShieldMesh() => MeshBuilder.Build("ShieldPickup", b =>
    {
        var blue = KindColor(ItemType.Shield);
        b.RoundedBox(new Vector3(0.3f, 0.26f, 0.07f), 0.06f, 2, Matrix4x4.CreateTranslation(0f, 0.05f, 0f), blue);
        // The flattening comes first, while the cone is still centred and unturned; the half turn
        // then flips it and the move puts it under the plate.
        b.Cone(0.15f, 0.18f, 4, Matrix4x4.CreateScale(1f, 1f, 0.25f) * Matrix4x4.CreateRotationZ(MathF.PI) * Matrix4x4.CreateTranslation(0f, -0.08f, 0f), blue);
        // The white cross is 0.08 deep against the plate's 0.07, so it shows 0.005 beyond each
        // face.
        b.Box(new Vector3(0.05f, 0.28f, 0.08f), null, Color.White);
        b.Box(new Vector3(0.24f, 0.05f, 0.08f), Matrix4x4.CreateTranslation(0f, 0.07f, 0f), Color.White);
    });

    private static Mesh BoostMesh() => MeshBuilder.Build("BoostPickup", b =>
    {
        var red = KindColor(ItemType.Boost);
        b.Cone(0.1f, 0.22f, 4, Matrix4x4.CreateRotationZ(-0.35f) * Matrix4x4.CreateTranslation(0.02f, 0.1f, 0f), red);
        // The first cone's angle plus half a turn, with its offset negated, so the two halves
        // mirror each other through the centre.
        b.Cone(0.1f, 0.22f, 4, Matrix4x4.CreateRotationZ(MathF.PI - 0.35f) * Matrix4x4.CreateTranslation(-0.02f, -0.1f, 0f), red);
        b.Sphere(0.06f, 10, 6, null, Color.FromHex("#FFD23F"));
    });

    private static Mesh EggMesh() => MeshBuilder.Build("EggPickup", b =>
    {
        b.Sphere(0.15f, 12, 8, Matrix4x4.CreateScale(1f, 1.3f, 1f), KindColor(ItemType.Adoption));
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            // The remainder makes the heights cycle through -0.02, 0.01 and 0.04, so the spots do
            // not form a level ring. Each is flattened along Z before it is moved.
            b.Sphere(0.035f, 6, 4, Matrix4x4.CreateScale(1f, 1f, 0.4f) * Matrix4x4.CreateTranslation(MathF.Cos(a) * 0.1f, 0.03f * (i % 3) - 0.02f, MathF.Sin(a) * 0.1f + 0.06f), Color.FromHex("#7BD389"));
        }
    });

    private static Mesh GloveMesh() => MeshBuilder.Build("SkinPickup", b =>
    {
        var purple = KindColor(ItemType.Skin);
        b.BevelledBox(new Vector3(0.22f, 0.24f, 0.1f), 0.05f, null, purple);
        // The fingers' centres run from -0.075 to 0.075 in steps of 0.05, twice their radius, so
        // neighbours just touch and the row stays centred on the palm.
        for (int i = 0; i < 4; i++) b.Capsule(0.025f, 0.12f, 8, 3, Matrix4x4.CreateTranslation(-0.075f + i * 0.05f, 0.16f, 0f), purple);
        b.Capsule(0.03f, 0.1f, 8, 3, Matrix4x4.CreateRotationZ(0.9f) * Matrix4x4.CreateTranslation(0.13f, 0.02f, 0f), purple);
        b.Box(new Vector3(0.24f, 0.05f, 0.11f), Matrix4x4.CreateTranslation(0f, -0.12f, 0f), Color.White);
    });

    /// <summary>A burst of sparks in <paramref name="color"/>, upwards, that ends by itself.</summary>
    public static SceneObject Sparkle(string name, Color color)
    {
        var root = SceneObject.CreateTemplate(name);
        root.AddComponent<ParticleEmitter>().OneBurst(16, 0.7f, 0.12f, 2.2f, 0.09f, 0.55f, 0.5f, color);
        // The emitter only stops emitting; this component is what removes the spawned object
        // afterwards.
        root.AddComponent<SelfDestruct>().delay = 1f;
        return root;
    }

    private static SceneObject Puff()
    {
        var root = SceneObject.CreateTemplate(Duo.PUFF_EFFECT);
        var burst = root.AddComponent<ParticleEmitter>();
        burst.Looping = false;
        burst.Duration = 0.8f;
        // With no steady emission and no looping, the 24 particles of the burst at time 0 are all
        // that appear.
        burst.EmissionRate = 0f;
        burst.Bursts = [new ParticleBurst(0f, 24)];
        burst.Shape = EmitterShape.Sphere;
        burst.ShapeRadius = 0.35f;
        burst.StartSpeed = 1.4f;
        burst.StartSize = 0.45f;
        burst.Lifetime = 0.7f;
        // Negative gravity makes the puff drift upwards.
        burst.GravityModifier = -0.15f;
        burst.StartColor = new Color(1f, 1f, 1f, 0.9f);
        // Particles already emitted stay where they are in the world even if the effect's object
        // moves.
        burst.SimulationSpace = SimulationSpace.World;
        // Must outlast the particles: they live 0.7 from a burst at time 0, so 1.5 lets them
        // finish before the object goes.
        root.AddComponent<SelfDestruct>().delay = 1.5f;
        return root;
    }

    /// <summary>Shared name builder for numbered children.</summary>
    public static string Numbered(string prefix, int i) => prefix + i.ToString(CultureInfo.InvariantCulture);
}
