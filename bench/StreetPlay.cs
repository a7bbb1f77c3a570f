using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Bench;

/// <summary>The village street in play, as the street benchmarks start from: a team of two, the game past its title.</summary>
internal static class StreetPlay
{
    public static Runtime Start()
    {
        Log.ConsoleLevel = LogLevel.Error;
        var runtime = new Runtime(new ManualClock(1.0 / 60.0)) { Preferences = new PreferencesStore() };
        runtime.Preferences.SetString("MONSTER_TEAM1", "[0,2]");
        GameScene.Build(runtime, new BVConfig());
        runtime.Step(10);
        BVBehaviour.game.state = Game.States.Playing;
        return runtime;
    }
}
