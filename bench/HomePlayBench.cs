using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Bench;

/// <summary>
/// Playing at home with a finger on the screen: twelve team monsters walk about the living room after the
/// player's follow point, while a drag goes round in a loop (the head turns with it, the selection ray runs each
/// frame and selects and deselects as monsters pass the centre, the trail follows the finger).
/// </summary>
[MemoryDiagnoser]
public class HomePlayBench
{
    private Runtime _runtime = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Error;
        _runtime = new Runtime(new ManualClock(1.0 / 60.0)) { Preferences = new PreferencesStore() };
        _runtime.Preferences.SetString("MONSTER_TEAM1", "[" + string.Join(",", Enumerable.Range(0, 12)) + "]");
        GameScene.Build(_runtime, new BVConfig());
        _runtime.Step(120);
        if (BVBehaviour.player.monsters.Count != 12) throw new InvalidOperationException("the team did not sit down");
        BVBehaviour.game.state = Game.States.Playing;
        var follow = BVBehaviour.player.stateManager.outState.followPoint;
        follow.LocalPosition = new Vector3(0f, 0f, 3f);
        foreach (var m in BVBehaviour.player.monsters) m.ActivateOut(follow);
        _runtime.Pointer.Press(Finger(0));
        // Warm up: the first loops of the drag, the paths and the selections.
        for (int i = 0; i < 600; i++) Frame();
        int walking = 0;
        foreach (var m in BVBehaviour.player.monsters) if (m.state == MonsterState.Walk) walking++;
        if (walking != 12) throw new InvalidOperationException(walking + " of 12 monsters walk");
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Quit();

    [Benchmark]
    public void WalkingTeamAndDrag()
    {
        _runtime.MakeCurrent();
        Frame();
    }

    private void Frame()
    {
        _runtime.Pointer.MoveTo(Finger(++_frame));
        _runtime.Step();
    }

    // A slow figure of eight across the middle of the screen, about three seconds a loop.
    private Vector2 Finger(int frame)
    {
        float t = frame / 60f;
        return new Vector2(_runtime.ScreenWidth * (0.5f + 0.25f * MathF.Sin(t * 2f)), _runtime.ScreenHeight * (0.5f + 0.1f * MathF.Sin(t * 4f)));
    }
}
