/*
 * Builds two places beside the street: a fenced garden with its nurse, and a round fight stage.
 * The two public methods don't depend on each other. Each makes a scene object under the given
 * root, adds ground, shapes, colliders and obstacles through the shared Diorama, then hands the
 * points and objects it made to a component, Nurse or FightingArea. Positions are worked out in
 * map space from the MapLayout constants, so a change to those moves everything here together. The
 * two private mesh methods supply the nurse's body and one stage decor per element, and the class
 * itself holds no state.
 */
using System.Globalization;
using System.Numerics;
using CouchMonsters.Engine;
using static CouchMonsters.MapLayout;

namespace CouchMonsters;

/// <summary>The nursery's fenced garden with its nurse, and the fight stage with its spots, camera path and element decors.</summary>
public static class StageBuilder
{
    /// <summary>The nursery: a fenced garden open to the street by a gate, a hut, a pond; the nurse at the gate.</summary>
    public static SceneObject Nursery(Diorama d, MapTheme theme, MapMaterials mats, Transform root)
    {
        var nursery = new SceneObject("nursery", root);
        nursery.AddComponent<Nursery>();
        float cx = (NURSERY_LEFT + NURSERY_RIGHT) * 0.5f, cz = (NURSERY_NEAR + NURSERY_FAR) * 0.5f;
        // The ground reaches 0.2 past the garden's left side. Its centre and its width are both
        // taken from this value, so the right edge stays exactly on NURSERY_RIGHT.
        float left = NURSERY_LEFT - 0.2f;
        d.Ground(nursery.Transform, Surfaces.GRASS, new Vector3((left + NURSERY_RIGHT) * 0.5f, 0f, cz), new Vector2(NURSERY_RIGHT - left, NURSERY_FAR - NURSERY_NEAR));
        var s = d.S;
        // The lawn lies at 0.01 rather than 0, so that it doesn't share a plane with anything at
        // ground level.
        s.Plane(new Vector2(NURSERY_RIGHT - NURSERY_LEFT, NURSERY_FAR - NURSERY_NEAR), 4, 4, Matrix4x4.CreateTranslation(cx, 0.01f, cz), Color.Lerp(Color.FromHex("#7CCB5B"), theme.Foliage, 0.3f));

        // The fence all round, with the gate towards the street.
        var fence = Color.Lerp(theme.Trim, Color.White, 0.3f);
        var nl = new Vector3(NURSERY_LEFT, 0f, NURSERY_NEAR);
        var nr = new Vector3(NURSERY_RIGHT, 0f, NURSERY_NEAR);
        var fl = new Vector3(NURSERY_LEFT, 0f, NURSERY_FAR);
        var fr = new Vector3(NURSERY_RIGHT, 0f, NURSERY_FAR);
        // This piece stays open while the fence, the gate posts, the beam and the heart are added.
        // It is closed by hand before the hut opens a piece of its own, so moving a line across
        // the Dispose changes which piece is open when it runs.
        var fencing = d.Piece("nursery fence", nl);
        Props.Fence(d, nl, nr, fence);
        Props.Fence(d, fl, fr, fence);
        Props.Fence(d, nr, fr, fence);
        // The left side is fenced in two runs that leave z 18 to 21 open. The gate posts, the beam
        // and the nurse's posNusery point repeat these numbers or their middle, 19.5, so a moved
        // gate has to be changed in all of them.
        Props.Fence(d, nl, new Vector3(NURSERY_LEFT, 0f, 18f), fence);
        Props.Fence(d, new Vector3(NURSERY_LEFT, 0f, 21f), fl, fence);
        const float h = 2f;
        // The near, far and back sides each get one box along their whole length. The side with
        // the gate gets none here, which leaves the opening free to walk through.
        d.Collider("nursery near", new Vector3(cx, 0f, NURSERY_NEAR), new Vector3(NURSERY_RIGHT - NURSERY_LEFT, h, 0.3f));
        d.Collider("nursery far", new Vector3(cx, 0f, NURSERY_FAR), new Vector3(NURSERY_RIGHT - NURSERY_LEFT, h, 0.3f));
        d.Collider("nursery back", new Vector3(NURSERY_RIGHT, 0f, cz), new Vector3(0.3f, h, NURSERY_FAR - NURSERY_NEAR));
        // Gate posts and a heart over the gate.
        for (int k = 0; k < 2; k++)
            s.BevelledBox(new Vector3(0.35f, 2.4f, 0.35f), 0.1f, Matrix4x4.CreateTranslation(NURSERY_LEFT, 1.2f, k == 0 ? 18f : 21f), theme.Accent);
        // The beam is centred between the posts and spans z 17.85 to 21.15, past both post
        // centres. Its underside is at 2.3 and the posts end at 2.4, so they meet without a gap.
        s.BevelledBox(new Vector3(0.3f, 0.4f, 3.3f), 0.12f, Matrix4x4.CreateTranslation(NURSERY_LEFT, 2.5f, 19.5f), theme.Accent);
        // Two spheres only 0.3 apart overlap into the heart's lobes, evenly about the gate's
        // middle at 19.5.
        s.Sphere(0.28f, 9, 6, Matrix4x4.CreateTranslation(NURSERY_LEFT - 0.05f, 3.05f, 19.35f), Color.FromHex("#FF6F91"));
        s.Sphere(0.28f, 9, 6, Matrix4x4.CreateTranslation(NURSERY_LEFT - 0.05f, 3.05f, 19.65f), Color.FromHex("#FF6F91"));
        fencing.Dispose();
        // A hut in the back corner, a pond, toys.
        var hut = new Vector3(NURSERY_RIGHT - 2.2f, 0f, NURSERY_FAR - 2.2f);
        var hutSize = new Vector3(3f, 2.4f, 3f);
        var hutPiece = d.Piece("nursery hut", hut);
        d.S.Box(hutSize, Matrix4x4.CreateTranslation(hut + new Vector3(0f, 1.2f, 0f)), Color.Lerp(theme.Wall, Color.White, 0.3f));
        Buildings.Gable(d, Diorama.At(hut, -90f), hutSize, Color.FromHex("#FF8FAB"), theme.Snowy);
        // The door's centre is 1.52 out from the hut's middle, where the wall ends at 1.5. At 0.1
        // thick it stands 0.07 proud of the wall instead of sharing its plane.
        d.S.BevelledBox(new Vector3(0.1f, 1.4f, 0.9f), 0.05f, Matrix4x4.CreateTranslation(hut + new Vector3(-1.52f, 0.7f, 0f)), theme.Trim);
        hutPiece.Dispose();
        // The collider is 0.1 wider than the walls on each side, while the obstacle below keeps
        // the hut's own footprint.
        d.Collider("hut", hut, hutSize + new Vector3(0.2f, 0f, 0.2f));
        d.Obstacle(nursery.Transform, hut, new Vector2(hutSize.X, hutSize.Z));
        // The water is an object of its own because it needs the water material. Its mesh is built
        // round the origin and moved by its transform, whereas the stone rim below has its place
        // baked in, so the two positions must be kept the same.
        var pond = MeshBuilder.Build("pond", m => m.Cylinder(1.3f, 0.02f, 24, Matrix4x4.CreateScale(1.3f, 1f, 1f)));
        var water = Diorama.Movable("pond", nursery.Transform, pond, mats.Water, isStatic: true);
        water.Transform.Position = new Vector3(NURSERY_RIGHT - 2.4f, 0.04f, NURSERY_NEAR + 2.2f);
        // The scale comes before the translation, so the rim is stretched about its own middle.
        // The other way round, its position would be multiplied by 1.3 as well.
        s.Torus(1.35f, 0.18f, 24, 6, Matrix4x4.CreateScale(1.3f, 1f, 1f) * Matrix4x4.CreateTranslation(NURSERY_RIGHT - 2.4f, 0.05f, NURSERY_NEAR + 2.2f), Color.FromHex("#B8B8C8"));
        d.Obstacle(nursery.Transform, new Vector3(NURSERY_RIGHT - 2.4f, 0f, NURSERY_NEAR + 2.2f), new Vector2(3.8f, 3f));
        s.Sphere(0.35f, 10, 7, Matrix4x4.CreateTranslation(cx, 0.35f, cz + 1f), theme.Accent);
        s.Sphere(0.25f, 9, 6, Matrix4x4.CreateTranslation(cx - 1.5f, 0.25f, cz - 1.5f), theme.Roof);
        Props.Flowers(d, new Vector3(NURSERY_LEFT + 1.2f, 0f, NURSERY_NEAR + 1.2f), theme.Accent, Color.White, theme.Foliage);

        // The nurse stands on the street by the gate; her points are inside the garden.
        var nurseObject = new SceneObject("nurse", nursery.Transform);
        nurseObject.Transform.Position = new Vector3(STREET_RIGHT - 1f, 0f, 22.2f);
        nurseObject.Transform.Rotation = Rotation.Euler(0f, -90f, 0f);
        var nurse = nurseObject.AddComponent<Nurse>();
        var body = Diorama.Movable("model", nurseObject.Transform, NurseMesh(), mats.Solid);
        body.CastBlobShadow = true;
        body.BlobShadowSize = 0.7f;
        nurse.meshes = [body];
        NurseAnimation.Attach(nurseObject);
        // The two roaming points are in opposite corners, clear of the hut: its front wall is 3.7
        // from the right fence and the second point is 4.5 from it, which leaves 0.8 between them.
        var roamA = Diorama.Point("posRoaming0", nursery.Transform, new Vector3(NURSERY_LEFT + 1.5f, 0f, NURSERY_NEAR + 1.5f), 0f);
        var roamB = Diorama.Point("posRoaming1", nursery.Transform, new Vector3(NURSERY_RIGHT - 4.5f, 0f, NURSERY_FAR - 1.5f), 0f);
        nurse.posRoaming = [roamA, roamB];
        nurse.posNusery = Diorama.Point("posNusery", nursery.Transform, new Vector3(NURSERY_LEFT + 1f, 0f, 19.5f), 90f);
        d.ObstacleCircle(nursery.Transform, nurseObject.Transform.Position, 0.35f);
        // The collider sits on the nurse herself, so the street's aiming ray finds her.
        var nurseBody = nurseObject.AddComponent<BoxCollider>();
        // Half the height is used as the centre's y, so the box runs from her feet at 0 up to 1.7.
        // Change both together or it will float or sink.
        nurseBody.Size = new Vector3(0.6f, 1.7f, 0.6f);
        nurseBody.Center = new Vector3(0f, 0.85f, 0f);
        nurseBody.Friction = 0f;
        return nursery;
    }

    /// <summary>
    /// The nurse is modelled with her feet at 0 and her face towards +Z, so the turn given to her
    /// scene object decides where she looks.
    /// </summary>
    private static Mesh NurseMesh() => MeshBuilder.Build("nurse", b =>
    {
        var white = Color.FromHex("#FFFFFF");
        var pink = Color.FromHex("#FF8FB1");
        var skin = Color.FromHex("#FFD7B5");
        b.Cone(0.42f, 1f, 14, Matrix4x4.CreateTranslation(0f, 0.5f, 0f), pink);
        b.Capsule(0.24f, 0.8f, 12, 3, Matrix4x4.CreateTranslation(0f, 0.95f, 0f), white);
        b.Sphere(0.27f, 12, 9, Matrix4x4.CreateTranslation(0f, 1.52f, 0f), skin);
        // The hair is flattened and set 0.04 back, so the face shows in front of it. At the eyes
        // the head's surface is at about z 0.25 and the hair's at about 0.23.
        b.Sphere(0.29f, 12, 8, Matrix4x4.CreateScale(1f, 0.8f, 1f) * Matrix4x4.CreateTranslation(0f, 1.6f, -0.04f), Color.FromHex("#8A4B2F"));
        b.RoundedBox(new Vector3(0.34f, 0.16f, 0.2f), 0.04f, 1, Matrix4x4.CreateTranslation(0f, 1.82f, 0.02f), white);
        // Two crossed bars make the cap's emblem. The cap's front is at z 0.12 and the bars reach
        // 0.135, so they stand just clear of it.
        b.Box(new Vector3(0.1f, 0.03f, 0.02f), Matrix4x4.CreateTranslation(0f, 1.83f, 0.125f), pink);
        b.Box(new Vector3(0.03f, 0.1f, 0.02f), Matrix4x4.CreateTranslation(0f, 1.83f, 0.125f), pink);
        b.Sphere(0.04f, 6, 4, Matrix4x4.CreateTranslation(-0.09f, 1.55f, 0.24f), Color.FromHex("#2B2B3A"));
        b.Sphere(0.04f, 6, 4, Matrix4x4.CreateTranslation(0.09f, 1.55f, 0.24f), Color.FromHex("#2B2B3A"));
        // Each arm is tilted about its own middle and then moved to the shoulder. The opposite
        // angles and x offsets make the pair mirror each other.
        b.Capsule(0.07f, 0.55f, 8, 3, Matrix4x4.CreateFromQuaternion(Rotation.Euler(0f, 0f, 20f)) * Matrix4x4.CreateTranslation(-0.3f, 1.0f, 0f), white);
        b.Capsule(0.07f, 0.55f, 8, 3, Matrix4x4.CreateFromQuaternion(Rotation.Euler(0f, 0f, -20f)) * Matrix4x4.CreateTranslation(0.3f, 1.0f, 0f), white);
    });

    /// <summary>
    /// The fight stage beside the street: a round platform, the two monsters' spots facing each other, the
    /// centre the camera ends on, the special-attack camera spot, the camera's approach path from the street
    /// and one decor per element (only Normal shown at first).
    /// </summary>
    public static FightingArea FightingArea(Diorama d, MapTheme theme, MapMaterials mats, Transform root)
    {
        var go = new SceneObject("fightingArea", root);
        go.Transform.Position = StageCentre;
        var area = go.AddComponent<FightingArea>();
        var c = StageCentre;
        d.Ground(go.Transform, theme.StreetSurface == Surfaces.SAND ? Surfaces.SAND : Surfaces.STONE,
            new Vector3((STAGE_LEFT - 0.2f + STAGE_RIGHT) * 0.5f, 0f, c.Z), new Vector2(STAGE_RIGHT - STAGE_LEFT + 0.2f, STAGE_FAR - STAGE_NEAR));
        var s = d.S;
        s.Plane(new Vector2(STAGE_RIGHT - STAGE_LEFT, STAGE_FAR - STAGE_NEAR), 4, 4, Matrix4x4.CreateTranslation((STAGE_LEFT + STAGE_RIGHT) * 0.5f, 0.01f, c.Z), Color.Lerp(theme.Street, Color.White, 0.15f));
        // The discs all start at the ground, and each smaller one ends 0.01 higher, at 0.06, 0.07
        // and 0.08. This keeps the inner ones visible on top. The white line also ends at 0.08,
        // but it only shares that height with the white middle disc, so the overlap can't be seen.
        s.Cylinder(5.2f, 0.06f, 40, Matrix4x4.CreateTranslation(c + new Vector3(0f, 0.03f, 0f)), Color.Lerp(theme.Trim, Color.White, 0.2f));
        s.Cylinder(4.8f, 0.07f, 40, Matrix4x4.CreateTranslation(c + new Vector3(0f, 0.035f, 0f)), theme.Accent);
        s.Cylinder(1.2f, 0.08f, 24, Matrix4x4.CreateTranslation(c + new Vector3(0f, 0.04f, 0f)), Color.White);
        s.Box(new Vector3(9.4f, 0.08f, 0.25f), Matrix4x4.CreateTranslation(c + new Vector3(0f, 0.04f, 0f)), Color.White);
        // Corner posts with pennants.
        for (int i = 0; i < 4; i++)
        {
            // The parity of i picks the left or right side and i below 2 the near one, so 0 is
            // near left and 3 is far right.
            var p = c + new Vector3(i % 2 == 0 ? -5.6f : 5.6f, 0f, i < 2 ? -5.6f : 5.6f);
            // A post that would fall outside the stage's left edge, or within 0.5 of it, is pulled
            // in to 0.6. This comes first because the piece, flag, obstacle and collider all use
            // the corrected place.
            if (p.X < STAGE_LEFT + 0.5f) p.X = STAGE_LEFT + 0.6f;
            using var post = d.Piece("stage post", p);
            s.Cylinder(0.12f, 3f, 10, Matrix4x4.CreateTranslation(p + new Vector3(0f, 1.5f, 0f)), theme.Trim);
            // The cloth reaches along the stage's side, so that its face is turned to the street.
            Props.Flag(d, p + new Vector3(0f, 2.95f, 0f), Vector3.UnitY, 0.6f, i < 2 ? Vector3.UnitZ : -Vector3.UnitZ, theme.Trim, i % 2 == 0 ? theme.Accent : theme.Roof);
            d.ObstacleCircle(go.Transform, p, 0.2f);
            d.Collider("post", p, new Vector3(0.25f, 3f, 0.25f));
        }

        // The spots are 5.2 apart along z, either side of the white line, and their half-turn
        // difference makes the monsters face each other. The offsets are added to c, so these are
        // map positions even though the parent already stands at StageCentre.
        area.monsterSpot = Diorama.Point("monsterSpot", go.Transform, c + new Vector3(0f, 0f, -2.6f), 0f);
        area.enemySpot = Diorama.Point("enemySpot", go.Transform, c + new Vector3(0f, 0f, 2.6f), 180f);
        area.centerSpot = Diorama.Point("centerSpot", go.Transform, c + new Vector3(0f, 0.6f, 0f), 0f);
        area.specialAttackSpot = Diorama.Looking("specialAttackSpot", go.Transform, c + new Vector3(4.2f, 2.4f, -3.8f), c + new Vector3(0f, 0.6f, 0.4f));
        var cameraSpots = new SceneObject("cameraSpots", go.Transform).Transform;
        // The camera path starts on the street, swings in over the stage's near edge (a metre short of its corner
        // post, whose pennant hangs the other way, and clear of the kerbside) and ends behind the player's monster.
        Vector3[] path = [new(StreetCentreX, 2.9f, STAGE_NEAR - 2f), new(STAGE_LEFT + 0.6f, 3.4f, STAGE_NEAR + 0.4f), c + new Vector3(-1.6f, 2.7f, -6.4f)];
        var spots = new Transform[path.Length];
        for (int i = 0; i < path.Length; i++)
        {
            // Each spot but the last looks at the point halfway between the next spot and the
            // stage's centre, so the view turns inwards as the camera advances. Spot 1, for
            // example, looks at c + (-0.8, 1.35, -3.2). The last has no next spot and looks at the
            // same point as centerSpot.
            var look = i + 1 < path.Length ? path[i + 1] + (c - path[i + 1]) * 0.5f : c + new Vector3(0f, 0.6f, 0f);
            spots[i] = Diorama.Looking("cameraSpot" + i.ToString(CultureInfo.InvariantCulture), cameraSpots, path[i], look);
        }
        area.cameraSpots = spots;

        var themes = new SceneObject("themes", go.Transform).Transform;
        // The array is indexed by the element's number, which relies on the elements counting up
        // from 0 with COUNT after them. All the decors are built now, and changing the element
        // only means switching which one is active.
        area.themes = new SceneObject[(int)Elements.COUNT];
        for (int e = 0; e < (int)Elements.COUNT; e++)
        {
            var element = (Elements)e;
            var decor = Diorama.Movable(element.ToString(), themes, StageDecor(element, c, theme), mats.Solid);
            decor.Transform.Position = Vector3.Zero; // the decor's mesh is in map space
            decor.SceneObject.SetActive(element == Elements.Normal);
            area.themes[e] = decor.SceneObject;
        }
        return area;
    }

    /// <summary>The stage's decor for one element, in world space around the stage: bunting, saplings, fountains of crystal, or boulders.</summary>
    private static Mesh StageDecor(Elements element, Vector3 c, MapTheme theme) => MeshBuilder.Build("stage " + element, b =>
    {
        for (int i = 0; i < 8; i++)
        {
            // The half step puts the eight places at 22.5, 67.5 degrees and so on, which keeps
            // them off the corner posts at 45 and off the stage's axes. At 5.9 from the centre
            // they stand outside the platform, whose radius is 5.2.
            float ang = (i + 0.5f) * MathF.PI / 4f;
            var p = c + new Vector3(MathF.Cos(ang) * 5.9f, 0f, MathF.Sin(ang) * 5.9f);
            // Places too near or beyond the stage's left edge are left out rather than moved, so a
            // decor can have fewer than eight ornaments.
            if (p.X < STAGE_LEFT + 1f) continue;
            switch (element)
            {
                case Elements.Normal:
                    b.Cylinder(0.25f, 0.5f, 9, Matrix4x4.CreateTranslation(p + new Vector3(0f, 0.25f, 0f)), theme.Trim);
                    b.Sphere(0.3f, 9, 6, Matrix4x4.CreateTranslation(p + new Vector3(0f, 0.75f, 0f)), i % 2 == 0 ? theme.Accent : theme.Roof);
                    break;
                case Elements.Wood:
                    b.Cylinder(0.12f, 0.9f, 6, Matrix4x4.CreateTranslation(p + new Vector3(0f, 0.45f, 0f)), Color.FromHex("#8A5A3C"));
                    b.Sphere(0.55f, 9, 6, Matrix4x4.CreateTranslation(p + new Vector3(0f, 1.2f, 0f)), Color.FromHex("#46B54A"));
                    break;
                case Elements.Water:
                    b.Cylinder(0.5f, 0.3f, 10, Matrix4x4.CreateTranslation(p + new Vector3(0f, 0.15f, 0f)), Color.FromHex("#B8C8D8"));
                    // The jet is 1.1 tall and centred at 0.85, so it starts at 0.3, exactly the
                    // top of the basin.
                    b.Cone(0.22f, 1.1f, 6, Matrix4x4.CreateTranslation(p + new Vector3(0f, 0.85f, 0f)), Color.FromHex("#5EC8F2"));
                    b.Sphere(0.2f, 8, 5, Matrix4x4.CreateTranslation(p + new Vector3(0.25f, 0.45f, 0.1f)), Color.FromHex("#9BE3FF"));
                    break;
                // Any element without a case of its own gets boulders, including one added to the
                // enum later. The large one is flattened to a half height of 0.48 and centred at
                // 0.4, so it sits slightly in the ground.
                default:
                    b.Sphere(0.6f, 8, 5, Matrix4x4.CreateScale(1.2f, 0.8f, 1f) * Matrix4x4.CreateTranslation(p + new Vector3(0f, 0.4f, 0f)), Color.FromHex("#A0714A"));
                    b.Sphere(0.35f, 6, 4, Matrix4x4.CreateTranslation(p + new Vector3(0.4f, 0.2f, 0.3f)), Color.FromHex("#7E8A94"));
                    break;
            }
        }
    });
}
