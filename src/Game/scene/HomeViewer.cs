using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// For looking at the home screen in play (<c>--home MODE</c>), once the team has grown in on its couches:
/// "select" aims at the second team monster, so its outline and the pet menu show; "throw" also throws it a candy;
/// "out" takes it out along the map's path to the street; "drag" draws a finger's trail over the screen while the head turns with it; "walk" sends the whole team walking
/// about the room after the player while the trail is drawn. A save with no team gets a small one first (use a
/// fresh <c>--data-dir</c>). The window's own mouse stays the finger, so the trail is drawn the way the trail
/// receiver draws it rather than through the pointer.
/// </summary>
public sealed class HomeViewer : Behaviour
{
    /// <summary>Frames the team gets to grow in first.</summary>
    public const int WAIT_FRAMES = 75;

    private static readonly int[] DEMO_TEAM = [0, 2, 4, 6, 8, 10];

    public string mode = "select";

    private int _frames;
    private bool _started;
    private Transform? _trail;

    public static HomeViewer? Attach(string? mode)
    {
        if (string.IsNullOrWhiteSpace(mode)) return null;
        var data = BVBehaviour.dataManager;
        if (!data.HasKey(Player.MONSTER_TEAM) || data.GetArray<int>(Player.MONSTER_TEAM, "[]") is not { Length: > 0 })
            data.SetArray(Player.MONSTER_TEAM, DEMO_TEAM);
        var viewer = new SceneObject("HomeViewer").AddComponent<HomeViewer>();
        viewer.mode = mode.Trim().ToLowerInvariant();
        return viewer;
    }

    protected override void LateUpdate()
    {
        _frames++;
        if (_frames == 2) BVBehaviour.game.state = Game.States.Playing;
        if (!_started && _frames >= WAIT_FRAMES) Begin();
        if (_started && (mode == "drag" || mode == "walk")) Draw(_frames - WAIT_FRAMES);
    }

    private void Begin()
    {
        _started = true;
        var player = BVBehaviour.player;
        if (player.monsters.Count == 0)
        {
            Log.Warn("HomeViewer: the team is empty; there is nothing to look at.");
            return;
        }
        var home = player.stateManager.homeState;
        if (mode == "walk")
        {
            var follow = player.stateManager.outState.followPoint;
            follow.LocalPosition = new Vector3(0f, 0f, 3f);
            foreach (var m in player.monsters) m.ActivateOut(follow);
            return;
        }
        if (mode == "drag") return;
        var monster = player.monsters[Math.Min(1, player.monsters.Count - 1)];
        Aim(monster.Transform.Position + new Vector3(0f, 0.45f, 0f));
        if (mode == "throw")
        {
            player.candies = Math.Max(player.candies, 1);
            // The candy button's press, a frame after the selection has opened the pet menu.
            home.InvokeCallback(0.1f, () => BVBehaviour.game.menuPet.bCandy.Click());
        }
        if (mode == "out") home.InvokeCallback(0.1f, () => BVBehaviour.game.menuPet.bGoOut.Click());
    }

    private static void Aim(Vector3 point)
    {
        var player = BVBehaviour.player.Transform;
        for (int i = 0; i < 3; i++)
        {
            var eye = BVBehaviour.cam.bvCamera.Transform.Position;
            var d = Vector3.Normalize(point - eye);
            player.LocalEulerAngles = new Vector3(-MathF.Asin(d.Y) * 180f / MathF.PI, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, 0f);
        }
    }

    // A finger drawing slow loops over the screen: the head turns with it and the trail follows it on the plane
    // one unit in front of the camera, as the trail receiver places it.
    private void Draw(int frame)
    {
        var camera = BVBehaviour.cam.bvCamera;
        _trail ??= Runtime.FindFirst<TrailUI>()?.trailRenderer.Transform;
        if (_trail == null) return;
        float t = frame / 60f;
        float w = Runtime.ScreenWidth, h = Runtime.ScreenHeight;
        var finger = new Vector2(w * (0.5f + 0.3f * MathF.Sin(t * 2.2f)), h * (0.45f + 0.18f * MathF.Sin(t * 4.4f)));
        var velocity = new Vector2(w * 0.3f * 2.2f * MathF.Cos(t * 2.2f), h * 0.18f * 4.4f * MathF.Cos(t * 4.4f)) / 60f;
        BVBehaviour.player.stateManager.homeState.Turn(velocity.X * 0.05f, velocity.Y * 0.05f);
        var ray = camera.ScreenPointToRay(new Vector3(finger.X, finger.Y, 0f));
        var eye = camera.Transform;
        var normal = eye.Forward;
        float along = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(along) < 1e-6f) return;
        float distance = Vector3.Dot(normal, eye.Position + normal - ray.Origin) / along;
        _trail.Position = ray.GetPoint(distance);
    }
}
