using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// For looking at the stats bar (<c>--hit N</c>): once the team has grown in on its couches, stands the camera
/// before the last team monster (the back row, where the number rises against the wall) and strikes it for N with a critical hit on a shield, so a screenshot a few
/// frames later shows the number rising with both signs.
/// </summary>
public sealed class StatsBarViewer : Behaviour
{
    /// <summary>Frames the team gets to grow in before the hit.</summary>
    public const int WAIT_FRAMES = 75;

    public int damage = 7;

    private int _frames;
    private bool _done;

    public static StatsBarViewer? Attach(int? damage)
    {
        if (damage is not { } d) return null;
        var viewer = new SceneObject("StatsBarViewer").AddComponent<StatsBarViewer>();
        viewer.damage = d;
        return viewer;
    }

    protected override void LateUpdate()
    {
        if (_done || ++_frames < WAIT_FRAMES) return;
        var player = BVBehaviour.player;
        if (player.monsters.Count == 0)
        {
            Log.Warn("StatsBarViewer: the saved team is empty; there is no monster to hit.");
            _done = true;
            return;
        }
        _done = true;
        var monster = player.monsters[^1];
        var bar = monster.statsBar.Transform;
        var camera = BVBehaviour.cam.bvCamera.Transform;
        // Closer along the player's own line of sight, so the bar faces the camera as it does from the player's spot.
        var toEyes = camera.Position - bar.Position;
        toEyes.Y = 0f;
        camera.Position = bar.Position + Vector3.Normalize(toEyes) * 2.4f + new Vector3(0f, 0.25f, 0f);
        camera.LookAt(bar.Position + new Vector3(0f, 0.4f, 0f));
        for (int i = 0; i < player.hands.Length; i++) player.hands[i].SceneObject.SetActive(false);
        monster.statsBar.LoseHp(damage, true, true);
    }
}
