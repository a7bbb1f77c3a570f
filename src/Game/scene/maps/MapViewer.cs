using System.Globalization;
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// Shows the map in play from a named spot: adds the key light, and whenever the game places a new map copy,
/// lights the scene with the map's atmosphere (its sky is also the camera rig's day colour) and puts the
/// view on a named spot of the map: the player stands on a spot where someone stands ("playerPos",
/// "views/street", a couch) and looks from its eyes, and the camera sits exactly on a camera spot
/// ("cameraSpot1", "specialAttackSpot").
/// A spot of the arena area ("playerSpot") makes the map's arena area first, as going to the arena does.
/// </summary>
public sealed class MapViewer : Behaviour
{
    public const string DEFAULT_SPOT = "playerPos";

    /// <summary>The map's group of named views ("street", "streetFar", "shopView"...).</summary>
    public const string VIEWS = "views";

    /// <summary>The name or path (under the map, then under the game's trash) of the spot to look from.</summary>
    public string spot = DEFAULT_SPOT;

    private Camera? _camera;
    private Light? _light;
    private Map? _shown;

    /// <summary>
    /// Adds the viewer to the scene built by the game scene; with <paramref name="mapNumber"/> the game plays
    /// that map instead of the level's (an unknown number is logged and ignored). Call before the first frame.
    /// </summary>
    public static MapViewer Attach(int? mapNumber, string? spotName)
    {
        var viewer = new SceneObject("MapViewer").AddComponent<MapViewer>();
        viewer.spot = string.IsNullOrWhiteSpace(spotName) ? DEFAULT_SPOT : spotName;
        if (mapNumber is { } n)
        {
            string path = ResourcesManager.PATH_MAP + "Map" + n.ToString(CultureInfo.InvariantCulture);
            var template = n >= 0 && Resources.Exists<SceneObject>(path) ? Resources.LoadTemplate(path) : null;
            if (template?.GetComponent<Map>() is { } map) BVBehaviour.resourcesManager.mapLast = map;
            else Log.Error($"MapViewer: there is no map {n} (maps 0 to {MapTemplates.COUNT - 1}); showing the level's map.");
        }
        return viewer;
    }

    protected override void Awake()
    {
        var rig = BVBehaviour.cam;
        if (rig.bvCamera == null)
        {
            var cameraObject = new SceneObject("Camera", rig.Transform) { Tag = Camera.MainCameraTag };
            rig.bvCamera = cameraObject.AddComponent<Camera>();
        }
        _camera = rig.bvCamera;
        PortraitProjection.Apply(_camera);
        var sun = new SceneObject("Sun");
        _light = sun.AddComponent<Light>();
    }

    protected override void LateUpdate()
    {
        var map = BVBehaviour.game.map;
        if (map == null || map == _shown || _camera is null) return;
        _shown = map;
        if (map.GetComponent<MapAtmosphere>() is { } atmosphere)
        {
            atmosphere.Apply(_camera, _light);
            BVBehaviour.cam.dayColor = atmosphere.sky;
        }
        Place(map);
    }

    /// <summary>Puts the camera on the spot named <see cref="spot"/> of <paramref name="map"/>, or on the player's spot when there is none.</summary>
    public void Place(Map map)
    {
        var target = Find(map, spot);
        if (target == null)
        {
            // Not on the map: perhaps in the arena area ("playerSpot", "bossDoor"), made as going to the arena makes it.
            map.CreateOrActivateArenaArea();
            target = Find(map, spot);
        }
        if (target == null)
        {
            Log.Warn($"MapViewer: no spot \"{spot}\" in {map.Name}; looking from {DEFAULT_SPOT}.");
            target = map.playerPos;
        }
        // A named view above the ground ("views/streetFar") is where the camera itself sits, as a camera spot is.
        bool raisedView = target.Parent?.Name == VIEWS && target.Position.Y > MapLayout.EYE_HEIGHT;
        bool cameraSpot = target.Name.StartsWith("cameraSpot", StringComparison.Ordinal) || target.Name == "specialAttackSpot" || raisedView;
        var camera = BVBehaviour.cam.bvCamera.Transform;
        if (cameraSpot)
        {
            camera.SetPositionAndRotation(target.Position, target.Rotation);
            return;
        }
        // Someone stands here: the player does, and looks from its eyes.
        BVBehaviour.cam.ResetToPlayerSpot();
        BVBehaviour.player.Transform.SetPositionAndRotation(target.Position, target.Rotation);
    }

    /// <summary>A transform by path ("fightingArea/centerSpot") or by name anywhere under the map, then under the game's trash.</summary>
    public static Transform? Find(Map map, string name)
    {
        var root = map.Transform;
        var found = root.Find(name) ?? root.FindDeep(name);
        if (found != null) return found;
        var trash = BVBehaviour.game.trash;
        return trash == null ? null : trash.Find(name) ?? trash.FindDeep(name);
    }
}
