using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>
/// A player's hands for the whole-game tests: turning the head at home until something sits in the middle of the
/// screen, and walking the street towards a point, only through the finger and the keys the game reads.
/// </summary>
public static class Aiming
{
    /// <summary>Where the selection ray should meet <paramref name="target"/>: the middle of its collider, else a little above its feet.</summary>
    public static Vector3 AimPoint(Component target)
    {
        if (target.SceneObject.GetComponentInChildren<Collider>() is not { } collider) return target.Transform.Position + new Vector3(0f, 0.45f, 0f);
        var (min, max) = collider.Bounds;
        return (min + max) * 0.5f;
    }

    /// <summary>
    /// At home: short drags from the middle of the screen turn the head until <paramref name="target"/> sits under
    /// the middle, or <paramref name="done"/> holds; gives up after <paramref name="tries"/> drags.
    /// </summary>
    public static bool LookAt(GameHarness h, Component target, Func<bool> done, int tries = 150)
    {
        var r = h.Runtime;
        var centre = new Vector2(r.ScreenWidth / 2f, r.ScreenHeight / 2f);
        for (int i = 0; i < tries; i++)
        {
            if (done()) return true;
            if (target.IsDestroyed || BVBehaviour.player.stateManager.currentState is not PlayerHomeState) return false;
            var screen = BVBehaviour.cam.bvCamera.WorldToScreenPoint(AimPoint(target));
            var towards = screen.Z > 0f ? centre - new Vector2(screen.X, screen.Y) : new Vector2(200f, 0f);
            if (towards.Length() > 120f) towards = Vector2.Normalize(towards) * 120f;
            if (towards.Length() < 4f)
            {
                h.Step(10);
                continue;
            }
            h.Finger.Drag(centre, centre - towards * 0.5f, 8);
            h.Step(3);
        }
        return done();
    }

    /// <summary>The signed turn in degrees (positive to the right) that faces the player towards <paramref name="goal"/> on the ground.</summary>
    public static float TurnTowards(Vector3 goal)
    {
        var t = BVBehaviour.player.Transform;
        var to = goal - t.Position;
        var forward = t.Forward;
        float want = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        float have = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        float turn = want - have;
        while (turn > 180f) turn -= 360f;
        while (turn < -180f) turn += 360f;
        return turn;
    }

    /// <summary>Level distance from the player to <paramref name="goal"/>.</summary>
    public static float DistanceTo(Vector3 goal)
    {
        var d = goal - BVBehaviour.player.Transform.Position;
        return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
    }

    /// <summary>
    /// Out on the map: turns towards <paramref name="goal"/> and walks at it, with A/D and W when
    /// <paramref name="keys"/> is set and with drags otherwise (sideways to turn, held upwards to walk), until the
    /// player is within <paramref name="near"/>, <paramref name="done"/> holds, the player leaves the out state or
    /// <paramref name="maxFrames"/> have passed. Answers whether it got there.
    /// </summary>
    public static bool WalkTo(GameHarness h, Vector3 goal, float near, Func<bool> done, int maxFrames, bool keys)
    {
        var r = h.Runtime;
        var state = BVBehaviour.player.stateManager;
        long end = r.FrameCount + maxFrames;
        var stick = new Vector2(r.ScreenWidth / 2f, r.ScreenHeight / 4f);
        while (r.FrameCount < end)
        {
            if (done()) return true;
            if (state.currentState is not PlayerOutState) return false;
            float turn = TurnTowards(goal);
            float distance = DistanceTo(goal);
            // Far off, a rough heading will do; close by, the middle of the screen has to meet the goal.
            float slack = distance < 12f ? 2f : 6f;
            if (distance <= near && MathF.Abs(turn) <= slack) return true;
            if (MathF.Abs(turn) > slack)
            {
                if (keys)
                {
                    var key = turn > 0f ? Key.D : Key.A;
                    r.Keys.Set(key, true);
                    h.Step(Math.Clamp((int)MathF.Round(MathF.Abs(turn) / PlayerOutState.KEY_TURN_SPEED * 60f), 1, 120));
                    r.Keys.Set(key, false);
                }
                else
                {
                    // A drag of dx pixels turns dx x SENSITIVITY / (scale x 0.1) degrees; at most a fifth of the screen per drag.
                    float perPixel = PlayerOutState.SENSITIVITY / (r.ScreenHeight / BVBehaviour.REFERENCE_HEIGHT * 0.1f);
                    float dx = Math.Clamp(turn / perPixel, -r.ScreenWidth / 5f, r.ScreenWidth / 5f);
                    h.Finger.Drag(stick, stick + new Vector2(dx, 0f), 6);
                }
                h.Step();
                continue;
            }
            if (distance <= near) return true;
            int walk = Math.Clamp((int)((distance - near) / 4f * 60f), 5, 45);
            if (keys)
            {
                r.Keys.Set(Key.W, true);
                h.Step(walk);
                r.Keys.Set(Key.W, false);
            }
            else
            {
                h.Finger.Drag(stick, stick + new Vector2(0f, r.ScreenHeight * 0.09f), 6, release: false);
                h.Step(walk);
                if (r.Pointer.IsDown) r.Pointer.Release();
            }
            h.Step();
        }
        return done();
    }
}
