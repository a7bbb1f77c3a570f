using System.Numerics;
using CouchMonsters.Engine;
using static CouchMonsters.MapLayout;

namespace CouchMonsters;

/// <summary>
/// What lives on a map's street besides its buildings: the trainers on their spots, each with a body, three
/// looks, its warning and its generosity; the boxes on the box spots; the articles on the shops' stands; the
/// shops' sliding doors; two passers-by; a scrolling ticker over each shop and a sunflower that turns to the
/// player. The arena's boss stands on its boss spot behind the boss door.
/// </summary>
public static class StreetLife
{
    /// <summary>Trainers per map, each starting on one of the trainers' destinations.</summary>
    public static readonly int[] TrainerSpots = [1, 3, 4, 6, 8, 9];

    // Per trainer: its build, how much more XP and how much more often it drops, and whether it stands still.
    private static readonly (PersonBuild Build, float Xp, float Drop, bool Static)[] Trainers =
    [
        (PersonBuild.Slim, 1f, 1f, false), (PersonBuild.Sturdy, 1.5f, 1f, false), (PersonBuild.Kid, 1f, 2f, false),
        (PersonBuild.Slim, 1f, 1.5f, true), (PersonBuild.Sturdy, 2f, 1f, false), (PersonBuild.Kid, 1f, 3f, false),
    ];

    private static Mesh? _crate, _plank, _exclamation, _sunflower;
    private static Material? _propMaterial;

    private static Material PropMaterial => _propMaterial ??= new Material(Color.White, "Street props");

    /// <summary>Adds the street's life to the map template being built (before <paramref name="d"/> is finished).</summary>
    public static void AddTo(Diorama d, MapTheme theme, Map map, int number)
    {
        var root = d.Root;
        var life = new SceneObject("streetLife", root).Transform;
        for (int i = 0; i < TrainerSpots.Length; i++)
        {
            var spot = map.botSpots.GetChild(TrainerSpots[i]);
            var t = Trainers[i];
            var looks = new[] { (i * 3 + number) % People.Looks.Length, (i * 3 + number + 1) % People.Looks.Length, (i * 3 + number + 5) % People.Looks.Length };
            var duo = Trainer(WorldProps.Numbered("Trainer", i), life, spot.Position, spot.Rotation, t.Build, looks);
            duo.generosityXp = t.Xp;
            duo.generosityDrop = t.Drop;
            duo.isStatic = t.Static;
            if (t.Static) duo.trainer!.GetComponent<NavAgent>()!.Enabled = false;
        }
        for (int i = 0; i < map.boxesParent.ChildCount; i++)
        {
            var spot = map.boxesParent.GetChild(i);
            BuildBox(WorldProps.Numbered("Box", i), spot, theme);
            d.ObstacleCircle(root, spot.Position, 0.6f);
        }
        for (int s = 0; s < map.shops.Transform.ChildCount && s < ShopKinds.Street.Length; s++)
        {
            var shop = map.shops.Transform.GetChild(s);
            DressShop(d, theme, shop);
            var spots = shop.Find("articleSpots");
            var articles = ShopKinds.Street[s].Articles;
            for (int i = 0; spots != null && i < spots.ChildCount && i < articles.Length; i++)
                BuildArticle(spots.GetChild(i), articles[i].Item, articles[i].Price, articles[i].Index);
        }
        PassersBy(d, life, number);
    }

    /// <summary>The boss of an arena: a standing trainer of the arena's element on its spot, watched by the door.</summary>
    public static Duo AddBoss(Transform parent, Transform bossSpot, BossDoor door, Elements element)
    {
        var look = element switch { Elements.Wood => 5, Elements.Water => 6, _ => 7 };
        var duo = Trainer("Boss", parent, bossSpot.Position, bossSpot.Rotation, PersonBuild.Sturdy, [look]);
        duo.isBoss = true;
        duo.isStatic = true;
        duo.element = element;
        duo.generosityXp = 2f;
        duo.generosityDrop = 2f;
        duo.trainer!.GetComponent<NavAgent>()!.Enabled = false;
        duo.trainer.Transform.LocalScale = new Vector3(1.15f, 1.15f, 1.15f);
        door.boss = duo;
        return duo;
    }

    /// <summary>A trainer: the <see cref="Duo"/>, its body with agent, aiming collider and outline, its monster's spot and its warning.</summary>
    public static Duo Trainer(string name, Transform parent, Vector3 position, Quaternion rotation, PersonBuild build, int[] looks)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        var duo = o.AddComponent<Duo>();
        var body = People.Build("Body", o.Transform, build, looks);
        body.Layer = MonsterTemplates.LAYER;
        var agent = body.AddComponent<NavAgent>();
        agent.Speed = 1.4f;
        agent.AngularSpeed = 240f;
        agent.StoppingDistance = 0f;
        float h = People.Height(build);
        // The aim reaches up to eye height whatever the build: the walking view looks 7 degrees down, so the centre
        // ray passes over a kid's head from nearer than about 4 m (and a sturdy trainer's from nearer than 1.5 m),
        // and the challenge would close as the player walks up to it.
        float aimHeight = MathF.Max(h, AIM_HEIGHT);
        var aim = body.AddComponent<CapsuleCollider>();
        aim.Radius = 0.4f;
        aim.Height = aimHeight;
        aim.Center = new Vector3(0f, aimHeight * 0.5f, 0f);
        var outline = body.AddComponent<Outline>();
        outline.Enabled = false;
        duo.outline = outline;
        duo.trainer = body;
        var pose = body.Transform.Find(People.POSE)!;
        duo.skins = new SceneObject[pose.ChildCount];
        for (int i = 0; i < pose.ChildCount; i++) duo.skins[i] = pose.GetChild(i).SceneObject;
        duo.monsterSpot = Diorama.Point("monsterSpot", body.Transform, Vector3.Zero, 0f);
        duo.monsterSpot.LocalPosition = new Vector3(0.9f, 0f, 0.5f);
        duo.warning = Warning(body.Transform, h + 0.45f);
        return duo;
    }

    // A red "!" over the head with a burst of yellow sparks; hidden until the challenge.
    private static ParticleEmitter Warning(Transform parent, float height)
    {
        var o = new SceneObject("Warning", parent);
        o.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var sparks = o.AddComponent<ParticleEmitter>();
        sparks.PlayOnAwake = false;
        sparks.OneBurst(14, 0.6f, 0.15f, 1.8f, 0.1f, 0.5f, 0f, Color.FromHex("#FFD23F"), SimulationSpace.Local);
        _exclamation ??= MeshBuilder.Build("Exclamation", b =>
        {
            b.Capsule(0.09f, 0.42f, 12, 4, Matrix4x4.CreateTranslation(0f, 0.18f, 0f), Color.FromHex("#FF3B3B"));
            b.Sphere(0.09f, 12, 8, Matrix4x4.CreateTranslation(0f, -0.18f, 0f), Color.FromHex("#FF3B3B"));
        });
        var mark = Diorama.Movable("Mark", o.Transform, _exclamation, PropMaterial);
        mark.Transform.LocalPosition = Vector3.Zero;
        o.SetActive(false);
        return sparks;
    }

    /// <summary>Height of the aim volume of a box and of a trainer shorter than the player's eyes.</summary>
    public const float AIM_HEIGHT = MapLayout.EYE_HEIGHT;

    /// <summary>A wooden crate whose pieces lie hidden inside it until it breaks.</summary>
    public static Box BuildBox(string name, Transform spot, MapTheme theme)
    {
        var o = new SceneObject(name, spot);
        o.Layer = MonsterTemplates.LAYER;
        var box = o.AddComponent<Box>();
        // The aim reaches up to eye height: the walking view looks 7 degrees down, so the centre ray passes over a
        // knee-high crate from nearer than 7 m and the panel would close as the player walks up to it.
        var aim = o.AddComponent<BoxCollider>();
        aim.Size = new Vector3(0.9f, AIM_HEIGHT, 0.9f);
        aim.Center = new Vector3(0f, AIM_HEIGHT * 0.5f, 0f);
        var outline = o.AddComponent<Outline>();
        outline.Enabled = false;
        box.outline = outline;
        var wood = Color.FromHex("#D9A066");
        var dark = Color.FromHex("#A8713F");
        _crate ??= MeshBuilder.Build("Crate", b =>
        {
            b.BevelledBox(new Vector3(0.86f, 0.86f, 0.86f), 0.05f, Matrix4x4.CreateTranslation(0f, 0.43f, 0f), wood);
            for (int k = -1; k <= 1; k += 2)
            {
                b.Box(new Vector3(0.9f, 0.1f, 0.9f), Matrix4x4.CreateTranslation(0f, 0.43f + k * 0.36f, 0f), dark);
                b.Box(new Vector3(0.1f, 0.84f, 0.9f), Matrix4x4.CreateTranslation(k * 0.4f, 0.43f, 0f), dark);
            }
            b.Box(new Vector3(0.08f, 1.1f, 0.9f), Matrix4x4.CreateRotationZ(0.78f) * Matrix4x4.CreateTranslation(0f, 0.43f, 0f), dark);
        });
        var model = Diorama.Movable("model", o.Transform, _crate, PropMaterial);
        // Its shadow anchors it to the ground, and goes with it when it breaks.
        model.CastBlobShadow = true;
        model.BlobShadowSize = 1.3f;
        box.model = model.SceneObject;
        _plank ??= MeshBuilder.Build("Plank", b =>
        {
            b.Box(new Vector3(0.42f, 0.4f, 0.08f), null, wood);
            b.Box(new Vector3(0.44f, 0.06f, 0.1f), Matrix4x4.CreateTranslation(0f, 0.17f, 0f), dark);
        });
        var fractures = new SceneObject("fractures", o.Transform);
        int n = 0;
        for (int y = 0; y < 2; y++)
            for (int side = 0; side < 4; side++)
            {
                float yaw = side * 90f;
                var dir = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, yaw, 0f));
                var right = Vector3.Transform(Vector3.UnitX, Rotation.Euler(0f, yaw, 0f));
                var piece = Diorama.Movable(WorldProps.Numbered("piece", n++), fractures.Transform, _plank, PropMaterial);
                piece.Transform.LocalPosition = dir * 0.4f + right * (y == 0 ? -0.2f : 0.2f) + new Vector3(0f, 0.22f + y * 0.42f, 0f);
                piece.Transform.LocalRotation = Rotation.Euler(0f, yaw, 0f);
                var c = piece.SceneObject.AddComponent<BoxCollider>();
                c.Size = new Vector3(0.42f, 0.4f, 0.08f);
                piece.SceneObject.Layer = WorldProps.PICKUP_LAYER;
                var rb = piece.SceneObject.AddComponent<Rigidbody>();
                rb.Mass = 2f;
            }
        fractures.SetActive(false);
        box.fractures = fractures;
        return box;
    }

    /// <summary>An article on a shop's stand: its item turning slowly over the stand, its price on a sign above.</summary>
    public static Article BuildArticle(Transform spot, string item, int price, int index)
    {
        var o = new SceneObject("Article", spot);
        o.Layer = MonsterTemplates.LAYER;
        var article = o.AddComponent<Article>();
        article.price = price;
        article.index = index;
        var template = WorldProps.Template(item);
        article.droppable = template;
        var aim = o.AddComponent<BoxCollider>();
        aim.Size = new Vector3(0.8f, 0.8f, 0.8f);
        aim.Center = new Vector3(0f, 0.4f, 0f);
        var outline = o.AddComponent<Outline>();
        outline.Enabled = false;
        article.outline = outline;
        var shown = Diorama.Movable("articleObject", o.Transform, template.SceneObject.Transform.Find("Model")!.SceneObject.GetComponent<MeshFilter>()!.Mesh!, PropMaterial);
        shown.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        shown.Transform.LocalScale = new Vector3(1.8f, 1.8f, 1.8f);
        article.articleObject = shown.SceneObject;

        // The price sign faces the street; a world canvas is read from the side its forward points away from.
        var sign = new SceneObject("PriceSign", o.Transform);
        sign.Transform.LocalPosition = new Vector3(0f, 1.05f, 0f);
        sign.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
        sign.AddComponent<UIRect>().SizeDelta = new Vector2(300f, 120f);
        var canvas = sign.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.World;
        canvas.UnitsPerPixel = 0.004f;
        UIBuilder.Panel(sign.Transform, "Back", UIAnchor.Stretch, Vector2.Zero, Vector2.Zero, new Color(0.13f, 0.1f, 0.2f, 0.85f));
        article.tPrice = UIBuilder.Label(sign.Transform, "Price", price.ToString(System.Globalization.CultureInfo.InvariantCulture), 80f, Color.FromHex("#FFD23F"),
            UIAnchor.Stretch, Vector2.Zero, Vector2.Zero);
        return article;
    }

    // The shop's sliding doors answer its trigger; a ticker scrolls over the door and a sunflower watches the player.
    private static void DressShop(Diorama d, MapTheme theme, Transform shop)
    {
        var trigger = shop.Find("trigger")!;
        var s = trigger.SceneObject.AddComponent<Shop>();
        var doors = shop.Find("doors")!;
        var left = doors.Find("left")!;
        var right = doors.Find("right")!;
        s.doors =
        [
            new SlidingDoor { door = left, xInitial = -Buildings.DOOR_CLOSED_X, xDestination = -Buildings.DOOR_OPEN_X },
            new SlidingDoor { door = right, xInitial = Buildings.DOOR_CLOSED_X, xDestination = Buildings.DOOR_OPEN_X },
        ];

        var ticker = MeshBuilder.Build("Ticker", b => b.Box(new Vector3(2.3f, 0.28f, 0.06f), null, Color.White));
        var material = new Material(Color.White, "Ticker") { Texture = TickerTexture(theme.Accent), Unlit = true, TextureScale = new Vector2(6f, 1f) };
        var band = Diorama.Movable("ticker", shop, ticker, material);
        band.Transform.LocalPosition = new Vector3(0f, 2.72f, 3.05f);
        var stream = band.SceneObject.AddComponent<MaterialStream>();
        stream.scrollSpeed = new Vector2(0.35f, 0f);

        // The sunflower by the door: the stem is scenery, the head turns.
        var foot = Vector3.Transform(new Vector3(1.75f, 0f, 3.6f), Matrix4x4.CreateFromQuaternion(shop.Rotation) * Matrix4x4.CreateTranslation(shop.Position));
        d.S.Cylinder(0.04f, 1.3f, 8, Matrix4x4.CreateTranslation(foot + new Vector3(0f, 0.65f, 0f)), theme.Foliage);
        d.S.Cylinder(0.22f, 0.3f, 12, Matrix4x4.CreateTranslation(foot + new Vector3(0f, 0.15f, 0f)), theme.Trim);
        _sunflower ??= MeshBuilder.Build("Sunflower", b =>
        {
            var face = Matrix4x4.CreateRotationX(MathF.PI / 2f);
            for (int i = 0; i < 12; i++)
            {
                float a = i * MathF.Tau / 12f;
                b.Sphere(0.09f, 6, 4, Matrix4x4.CreateScale(0.6f, 1.4f, 0.3f) * Matrix4x4.CreateRotationZ(a) * Matrix4x4.CreateTranslation(MathF.Sin(-a) * 0.2f, MathF.Cos(a) * 0.2f, 0f), Color.FromHex("#FFD23F"));
            }
            b.Cylinder(0.14f, 0.06f, 12, face, Color.FromHex("#7A4B2E"));
            b.Sphere(0.025f, 6, 4, Matrix4x4.CreateTranslation(-0.05f, 0.03f, 0.04f), Color.Black);
            b.Sphere(0.025f, 6, 4, Matrix4x4.CreateTranslation(0.05f, 0.03f, 0.04f), Color.Black);
        });
        var head = Diorama.Movable("sunflower", shop, _sunflower, PropMaterial);
        head.Transform.Position = foot + new Vector3(0f, 1.35f, 0f);
        head.SceneObject.AddComponent<RotateToward>().rotationSpeed = 1.5f;
        d.ObstacleCircle(d.Root, foot, 0.3f);
    }

    private static Texture TickerTexture(Color accent)
    {
        var t = new Texture(32, 8, "Ticker") { Wrap = TextureWrap.Repeat, Filter = TextureFilter.Point };
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 32; x++)
            {
                // Chevrons pointing along the scroll.
                bool on = ((x + Math.Abs(y - 3.5f)) % 8f) < 4f;
                t.SetPixel(x, y, on ? accent : Color.White);
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>How much room a passer-by takes on the ground: walking monsters and the player keep this far off.</summary>
    public const float PASSER_RADIUS = 0.4f;

    // Two passers-by idling at the street's edges.
    private static void PassersBy(Diorama d, Transform parent, int number)
    {
        (Vector3 At, float Yaw, PersonBuild Build)[] spots =
        [
            (new Vector3(STREET_RIGHT - 0.9f, 0f, 30f), -90f, PersonBuild.Slim),
            (new Vector3(STREET_LEFT + 0.9f, 0f, 13f), 90f, PersonBuild.Kid),
        ];
        for (int i = 0; i < spots.Length; i++)
        {
            var person = People.Build(WorldProps.Numbered("Passer", i), parent, spots[i].Build, [(number + i * 4 + 2) % People.Looks.Length]);
            person.Transform.Position = spots[i].At;
            person.Transform.Rotation = Rotation.Euler(0f, spots[i].Yaw, 0f);
            person.AddComponent<PNJ>().idleAnim = People.IDLE;
            // Walkers steer round the body, the player's own body glides round the capsule, and the mesh keeps paths off the spot.
            person.AddComponent<NavBody>().Radius = PASSER_RADIUS;
            float h = People.Height(spots[i].Build);
            var capsule = person.AddComponent<CapsuleCollider>();
            capsule.Radius = PASSER_RADIUS;
            capsule.Height = h;
            capsule.Center = new Vector3(0f, h * 0.5f, 0f);
            d.ObstacleCircle(d.Root, spots[i].At, PASSER_RADIUS);
        }
    }
}
