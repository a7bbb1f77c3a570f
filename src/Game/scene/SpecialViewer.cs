using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// For looking at a special attack (<c>--special INDEX</c>): on the fighting area of the map in play, stands species
/// INDEX at the long attack distance from an opponent, puts the camera on the area's special-attack spot at night,
/// and launches the species' special <see cref="LAUNCH_FRAME"/> frames in; its blow lands 135 frames (2.25 s) later,
/// so <c>--frames 165</c> shows the peak.
/// </summary>
public sealed class SpecialViewer : Behaviour
{
    public const int LAUNCH_FRAME = 30;

    public int index;

    private int _frames;
    private MonsterSpecial? _special;

    /// <summary>The launched effect, once it is.</summary>
    public MonsterSpecial? special => _special;

    public static SpecialViewer? Attach(int? index)
    {
        if (index is not { } i) return null;
        var viewer = new SceneObject("SpecialViewer").AddComponent<SpecialViewer>();
        viewer.index = Math.Clamp(i, 0, SpeciesTable.COUNT - 1);
        return viewer;
    }

    protected override void LateUpdate()
    {
        ++_frames;
        if (_frames == 2) BVBehaviour.game.state = Game.States.Playing;
        if (_frames != LAUNCH_FRAME) return;
        var map = BVBehaviour.game != null ? BVBehaviour.game.map : null;
        if (map == null || map.fightingArea == null)
        {
            Log.Warn("SpecialViewer: no map with a fighting area is in play.");
            return;
        }
        var area = map.fightingArea;
        area.SceneObject.SetActive(true);
        var enemyAt = area.enemySpot.Position;
        var toEnemy = enemyAt - area.monsterSpot.Position;
        toEnemy.Y = 0f;
        var facing = Rotation.LookRotation(Vector3.Normalize(toEnemy));
        var at = enemyAt - Vector3.Normalize(toEnemy) * SpecialTemplates.TARGET_DISTANCE;

        var monster = Stand(index, at, facing, MonsterModels.Species[index].fightScale);
        Stand((index + 17) % 56, enemyAt, Rotation.LookRotation(-Vector3.Normalize(toEnemy)), MonsterModels.Species[(index + 17) % 56].fightScale);
        if (monster?.animator != null) monster.animator.Play(MonsterAnimations.SPECIAL, 0.1f);

        // From beside the two, a little behind the attacker, so both the charge and the blow are in view.
        var cam = BVBehaviour.cam;
        var camera = cam.bvCamera.Transform;
        var mid = (at + enemyAt) * 0.5f;
        var side = Vector3.Transform(Vector3.UnitX, facing);
        var back = Vector3.Transform(-Vector3.UnitZ, facing);
        camera.Position = mid + side * 4f + back * 1.5f + new Vector3(0f, 1.8f, 0f);
        camera.Rotation = Rotation.LookRotation(mid + new Vector3(0f, 1f, 0f) - camera.Position);
        cam.NightMode();
        var player = BVBehaviour.player;
        for (int i = 0; i < player.hands.Length; i++) player.hands[i].SceneObject.SetActive(false);

        var template = MonsterTemplates.Species(index)?.specialTemplate;
        if (template == null) return;
        var copy = Instantiate(template, at, facing, BVBehaviour.game!.trash);
        _special = copy.GetComponent<MonsterSpecial>();
        _special?.LaunchCharge();
    }

    private static MonsterModel? Stand(int species, Vector3 at, Quaternion facing, float scale)
    {
        var holder = new SceneObject("Staged" + species).Transform;
        holder.SetPositionAndRotation(at, facing);
        holder.LocalScale = new Vector3(scale);
        var model = MonsterModels.Build(species, holder);
        if (model != null) model.CastShadow = true;
        return model;
    }
}
