using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>
/// Each map's sky as the player sees it: a gradient that differs from top to horizon, given to the camera with
/// the map's fog; a horizon ring that stays beyond everything the player walks among, seen from every view
/// spot; clouds that drift while the horizon stays put; and the whole of it in two cheap draws.
/// </summary>
public class SkyTests : GameHarness
{
    public static TheoryData<int> Maps()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < MapTemplates.COUNT; i++) data.Add(i);
        return data;
    }

    private static readonly string[] ViewSpots = ["street", "streetFar", "stageView", "nurseryView", "shopView", "colosseum", "homeDoor"];

    private Map Show(int number)
    {
        Build();
        MapTemplates.FillArenaTables(BVBehaviour.resourcesManager);
        MapViewer.Attach(number, "street");
        Step(2);
        Assert.NotNull(Game.map);
        Physics.SyncTransforms();
        return Game.map!;
    }

    private static float Difference(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    [Theory]
    [MemberData(nameof(Maps))]
    public void TheCameraGetsTheMapsGradientSkyAndFogIntoIt(int number)
    {
        var map = Show(number);
        var camera = BVBehaviour.cam.bvCamera;
        var sky = camera.Sky;
        Assert.NotNull(sky);
        // The day's fade of the background ends on the sky's horizon colour, so the sky is shown untinted.
        RunUntil(() => camera.BackgroundColor == sky!.Horizon, 300);
        Assert.Same(map.GetComponent<MapAtmosphere>()!.gradient, sky);
        // The gradient reads as one: the zenith clearly differs from the horizon, which is the background.
        Assert.True(Difference(sky!.Top, sky.Horizon) > 0.15f, $"top {sky.Top} and horizon {sky.Horizon} are too alike");
        // Away from the sun's glow the formula gives the horizon's colour level and the top's straight up.
        var away = new Vector3(-sky.SunDirection.X, 0f, -sky.SunDirection.Z);
        Assert.True(Difference(sky.Horizon, sky.Evaluate(away, withSun: false)) < 1e-3f);
        Assert.True(Difference(sky.Top, sky.Evaluate(Vector3.UnitY, withSun: false)) < 0.02f);
        var settings = RenderWorld.Of(Runtime).Settings;
        var theme = MapThemes.All[number];
        Assert.True(settings.FogEnabled);
        Assert.Equal(theme.FogStart, settings.FogStart);
        Assert.Equal(theme.FogEnd, settings.FogEnd);
        Assert.True(settings.FogStart < settings.FogEnd);
        Assert.Null(settings.FogColor); // fog takes the sky's colours
        Assert.Empty(Errors());
    }

    [Fact]
    public void TheSunsDiscAndGlowBrightenTheSkyOnlyTowardsTheSun()
    {
        var sky = SkyBuilder.Gradient(MapThemes.CityDusk);
        var toSun = sky.SunDirection;
        var away = new Vector3(-toSun.X, toSun.Y, -toSun.Z);
        Assert.True(Difference(sky.Evaluate(toSun), sky.Evaluate(toSun, withSun: false)) > 0.05f, "no disc at the sun");
        Assert.True(Difference(sky.Evaluate(away), sky.Evaluate(away, withSun: false)) < 1e-4f, "a disc away from the sun");
        // The glow: the sky is brighter near the sun than at the same height on the far side.
        var near = sky.Evaluate(toSun, withSun: false);
        var far = sky.Evaluate(away, withSun: false);
        Assert.True(near.R + near.G + near.B > far.R + far.G + far.B + 0.05f);
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void TheHorizonStandsBeyondEverythingOnTheMapFromEverySpot(int number)
    {
        var map = Show(number);
        map.CreateOrActivateArenaArea();
        Physics.SyncTransforms();
        var horizon = map.Transform.FindDeep(SkyBuilder.HORIZON)!.GetComponent<MeshRenderer>()!;
        var mesh = horizon.Mesh!;
        var toWorld = horizon.Transform.LocalToWorldMatrix;

        // The nearest part of the horizon that stands out of the ground, round the ring's middle.
        float nearest = float.MaxValue;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var p = Vector3.Transform(mesh.Positions[i], toWorld);
            if (p.Y < 0.5f) continue;
            nearest = MathF.Min(nearest, Flat(p - SkyBuilder.Centre));
        }
        Assert.True(nearest >= SkyBuilder.INNER_RADIUS - 0.01f, $"the horizon comes within {nearest} m");

        // Every solid, ground and wall of the map and its arena area lies well inside that (the land plane aside).
        float farthest = 0f;
        string what = "";
        foreach (var collider in Runtime.FindAll<BoxCollider>())
        {
            var b = collider.Bounds;
            if (b.Max.X - b.Min.X > 150f || b.Max.Z - b.Min.Z > 150f) continue;
            for (int c = 0; c < 4; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, 0f, (c & 2) == 0 ? b.Min.Z : b.Max.Z);
                float d = Flat(corner - SkyBuilder.Centre);
                if (d > farthest) { farthest = d; what = collider.SceneObject.Name; }
            }
        }
        Assert.True(farthest + 10f < nearest, $"{what} reaches {farthest} m from the ring's middle, the horizon starts at {nearest} m");

        // From each view spot the horizon is farther than the far end of the map behind it.
        foreach (var name in ViewSpots)
        {
            var spot = MapViewer.Find(map, name);
            Assert.NotNull(spot);
            Assert.True(Flat(spot!.Position - SkyBuilder.Centre) + 40f < nearest, $"{name} is too near the horizon");
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void SkyAndHorizonDrawInTwoMeshesWithinTheirTriangleBudget(int number)
    {
        var map = Show(number);
        var sky = map.Transform.Find(SkyBuilder.SKY)!;
        var renderers = sky.SceneObject.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(2, renderers.Length);
        int triangles = 0;
        foreach (var r in renderers)
        {
            Assert.True(r.SharedMaterial!.Backdrop, $"{r.SceneObject.Name} would be fogged into a flat wall");
            Assert.False(r.CastBlobShadow);
            triangles += r.Mesh!.TriangleCount;
        }
        Assert.InRange(triangles, 600, 6000);
    }

    [Fact]
    public void CloudsDriftRoundTheMapWhileTheHorizonStays()
    {
        var map = Show(0);
        var clouds = map.Transform.FindDeep(SkyBuilder.CLOUDS)!;
        var horizon = map.Transform.FindDeep(SkyBuilder.HORIZON)!;
        var before = clouds.Rotation;
        var horizonBefore = horizon.LocalToWorldMatrix;
        Step(60);
        float turned = Rotation.Angle(before, clouds.Rotation);
        Assert.InRange(turned, SkyBuilder.DRIFT_SPEED * 0.3f, SkyBuilder.DRIFT_SPEED * 3f);
        Assert.Equal(horizonBefore, horizon.LocalToWorldMatrix);
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
