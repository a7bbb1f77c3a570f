using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// For looking at a special attack (<c>--special INDEX</c>): on the fighting area of the map in play, stands species
/// INDEX at the long attack distance from an opponent, puts the camera on the area's special-attack spot at night,
/// and launches the species' special <see cref="LAUNCH_FRAME"/> frames in; its blow lands 135 frames (2.25 s) later,
/// so <c>--frames 170</c> shows the blow just after it strikes.
/// </summary>
public sealed class SpecialViewer : Behaviour
{
    public const int LAUNCH_FRAME = 30;

    public int index;

    /// <summary>Seconds between launches when above 0 (for frame figures over a long run); below 0 the two only stand there.</summary>
    public float every;

    private int _frames;
    private MonsterSpecial? _special;

    /// <summary>The launched effect, once it is.</summary>
    public MonsterSpecial? special => _special;

    public static SpecialViewer? Attach(int? index, float? every = null)
    {
        if (index is not { } i) return null;
        var viewer = new SceneObject("SpecialViewer").AddComponent<SpecialViewer>();
        viewer.index = Math.Clamp(i, 0, SpeciesTable.COUNT - 1);
        viewer.every = every ?? 0f;
        return viewer;
    }

    protected override void LateUpdate()
    {
        ++_frames;
        if (_frames == 2) BVBehaviour.game.state = Game.States.Playing;
        if (_frames == LAUNCH_FRAME) Stage();
        // Bytes the main thread allocates while the effect plays out, after the frame that launched it.
        if (_frames == LAUNCH_FRAME + 1) _allocated = GC.GetAllocatedBytesForCurrentThread();
        // The figure is logged when the run ends: building the line here would count in the run's own frame figures.
        if (_frames == LAUNCH_FRAME + 1 + MEASURED_FRAMES) _measured = GC.GetAllocatedBytesForCurrentThread() - _allocated;
        else if (_frames > LAUNCH_FRAME && every > 0f && _staged && Runtime.GameTime >= _nextLaunch) LaunchAgain();
    }

    protected override void OnApplicationQuit()
    {
        if (_measured >= 0)
            Log.Info(FormattableString.Invariant($"SpecialViewer: {_measured} B allocated over the {MEASURED_FRAMES} frames after the launch."));
    }

    private const int MEASURED_FRAMES = 200;
    private long _allocated;
    private long _measured = -1;
    private bool _staged;
    private Vector3 _at;
    private Quaternion _facing;
    private double _nextLaunch;
    private SceneObject? _template;

    private void Stage()
    {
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

        // Over the attacker's shoulder, looking down the line of the attack, so the charge and the blow are both in view.
        var cam = BVBehaviour.cam;
        var camera = cam.bvCamera.Transform;
        var mid = (at + enemyAt) * 0.5f;
        var side = Vector3.Transform(Vector3.UnitX, facing);
        var back = Vector3.Transform(-Vector3.UnitZ, facing);
        camera.Position = at + back * 2.6f + side * 1.4f + new Vector3(0f, 2.4f, 0f);
        camera.Rotation = Rotation.LookRotation(mid + new Vector3(0f, -0.4f, 0f) - camera.Position);
        cam.NightMode();
        var player = BVBehaviour.player;
        for (int i = 0; i < player.hands.Length; i++) player.hands[i].SceneObject.SetActive(false);

        _staged = true;
        _at = at;
        _facing = facing;
        if (every >= 0f) LaunchAgain();
    }

    private void LaunchAgain()
    {
        // Built once: each call of the catalogue builds the species anew, and the pool knows a template by its identity.
        var template = _template ??= MonsterTemplates.Species(index)?.specialTemplate;
        if (template == null) return;
        // Launched as the fight launches it: from the pool, so a repeat re-uses the copy that has played out.
        var game = BVBehaviour.game!;
        var pool = EffectPool.Of(game);
        // A launch plays out in about four seconds: quicker repeats need a second copy, made with the first.
        if (_special == null) pool.Prepare(template, every > 0f && every < 4.5f ? 2 : 1);
        if (game.trash != null) _special = pool.Launch(template, _at, _facing, game.trash);
        _nextLaunch = Runtime.GameTime + every;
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
