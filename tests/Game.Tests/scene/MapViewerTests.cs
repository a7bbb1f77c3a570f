using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>The viewer that shows the map in play from a named spot, as the --map and --spot options use it.</summary>
public class MapViewerTests : GameHarness
{
    private Transform Camera => BVBehaviour.cam.bvCamera.Transform;

    private void Show(int? map, string? spot)
    {
        Build();
        MapTemplates.FillArenaTables(BVBehaviour.resourcesManager);
        MapViewer.Attach(map, spot);
        Step(2);
    }

    [Theory]
    [InlineData("playerPos", true)]
    [InlineData("street", true)]
    [InlineData("streetFar", false)] // a view raised over the street: the camera sits on it
    [InlineData("fightingArea/cameraSpots/cameraSpot1", false)]
    [InlineData("specialAttackSpot", false)]
    [InlineData("playerSpot", true)] // in the arena area, which the viewer makes
    public void TheCameraStandsOnTheNamedSpotOfTheChosenMap(string spot, bool atEyeHeight)
    {
        Show(2, spot);
        Assert.StartsWith("Map2", Game.map!.Name);
        var target = MapViewer.Find(Game.map, spot)!;
        // Someone standing on the spot looks from eye height in the spot's own frame (a spot may look down a little).
        var expected = target.Position + (atEyeHeight ? Vector3.Transform(new Vector3(0f, MapLayout.EYE_HEIGHT, 0f), target.Rotation) : Vector3.Zero);
        Assert.True(Vector3.Distance(expected, Camera.Position) < 1e-3f, $"camera at {Camera.Position}, spot at {expected}");
        Assert.True(Rotation.Angle(target.Rotation, Camera.Rotation) < 0.1f);
        Assert.NotNull(BVBehaviour.cam.bvCamera);
        Assert.Empty(Errors());
    }

    [Fact]
    public void TheFarStreetViewHasTheWholeStreetInFrameFromNearEndToFarEnd()
    {
        Show(0, "streetFar");
        var camera = BVBehaviour.cam.bvCamera;
        float x = MapLayout.StreetCentreX;
        var near = camera.WorldToViewportPoint(new Vector3(x, 0f, MapLayout.STREET_NEAR + 2f));
        var far = camera.WorldToViewportPoint(new Vector3(x, 0f, MapLayout.STREET_FAR - 1f));
        Assert.True(near.Z > 0f && far.Z > 0f, "both ends are before the camera");
        Assert.InRange(near.Y, 0f, 1f);
        Assert.InRange(far.Y, 0f, 1f);
        Assert.InRange(near.X, 0f, 1f);
        Assert.InRange(far.X, 0f, 1f);
        // The street runs up a good part of the frame instead of lying in a thin band at the horizon.
        Assert.True(far.Y - near.Y > 0.3f, $"the street takes {far.Y - near.Y:0.00} of the frame's height");
    }

    [Fact]
    public void AnUnknownSpotOrMapIsLoggedAndThePlayerSpotOfTheLevelMapIsShown()
    {
        Show(42, "nowhere");
        Assert.Contains(Errors(), e => e.Contains("no map 42", StringComparison.Ordinal));
        Assert.True(Logged("no spot \"nowhere\""));
        Assert.StartsWith("Map0", Game.map!.Name);
        var spot = Game.map.playerPos;
        var expected = spot.Position + Vector3.Transform(new Vector3(0f, MapLayout.EYE_HEIGHT, 0f), spot.Rotation);
        Assert.True(Vector3.Distance(expected, Camera.Position) < 1e-3f);
    }

    [Fact]
    public void TheCameraTakesTheMapSkyAsBackgroundAndFog()
    {
        Show(5, null);
        var camera = BVBehaviour.cam.bvCamera;
        Assert.Equal(MapThemes.CityDusk.Sky, camera.BackgroundColor);
        var settings = RenderWorld.Of(Runtime).Settings;
        Assert.True(settings.FogEnabled);
        Assert.Null(settings.FogColor); // fog fades into the camera's background
        Assert.Equal(MapThemes.CityDusk.AmbientSky, settings.AmbientSky);
    }
}
