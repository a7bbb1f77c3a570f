/*
 * Checks the footstep sounds by swapping the game's audio output for a recorder and reading which
 * clips were started. WalkerOn comes first in the tests: it starts the game, installs the recorder
 * and stands a walker on its own block of ground. Some tests then call FootstepSound by hand,
 * while another lets a monster model's walk animation cause the steps. The recorder is shared
 * within a test, so it is cleared before the stretch that is to be counted.
 */
using System.Numerics;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class AnimationEventTests : GameHarness
{
    private readonly RecordingAudioOutput _audio = new();

    public AnimationEventTests()
    {
        // Set in the constructor so that sound effects are already on when WalkerOn calls Start.
        Config = new BVConfig { SoundEffect = true };
    }

    // A walker standing on a patch of ground far from the map, tagged and layered as given.
    private AnimationEvent WalkerOn(string tag, int layer)
    {
        Start();
        // The street's trainers and their monsters walk and step too: only the walker is listened to here.
        BVBehaviour.game.map!.Transform.Find("streetLife")!.SceneObject.SetActive(false);
        // Installed only after Start, so sounds sent to the earlier output during startup are not
        // in the record.
        Runtime.Audio.Output = _audio;
        var ground = new SceneObject("Ground") { Tag = tag, Layer = layer };
        ground.Transform.Position = new Vector3(1000f, -0.1f, 0f);
        // A box 0.2 high centred at y = -0.1 has its top at y = 0, exactly where the walker's feet
        // are put.
        ground.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.2f, 4f);
        var walker = new SceneObject("Walker").AddComponent<AnimationEvent>();
        walker.Transform.Position = new Vector3(1000f, 0f, 0f);
        Step();
        return walker;
    }

    /// <summary>
    /// Forty steps are enough to hear all four clips: with even, independent picks, the chance of
    /// missing one is about 4 x 0.75^40, or 0.00004.
    /// </summary>
    [Theory]
    [InlineData(Surfaces.CONCRETE, Surfaces.GROUND_LAYER)]
    [InlineData(Surfaces.WOOD, Surfaces.FLOOR_LAYER)]
    [InlineData(Surfaces.GRASS, Surfaces.GROUND_LAYER)]
    [InlineData(Surfaces.SAND, Surfaces.GROUND_LAYER)]
    [InlineData(Surfaces.SNOW, Surfaces.GROUND_LAYER)]
    [InlineData(Surfaces.STONE, Surfaces.FLOOR_LAYER)]
    public void AFootstepPlaysOneOfTheFourSoundsOfTheGroundUnderfootQuietly(string surface, int layer)
    {
        var walker = WalkerOn(surface, layer);
        var heard = new HashSet<string>();

        for (int i = 0; i < 40; i++)
        {
            // Cleared each round so that Single proves one call starts exactly one sound.
            _audio.Starts.Clear();
            walker.FootstepSound();
            Step(3);
            var start = Assert.Single(_audio.Starts);
            heard.Add(start.Clip);
            Assert.Equal(AnimationEvent.FOOTSTEP_VOLUME, start.Mix.Gain, 3);
            Assert.InRange(start.Mix.Pitch, 0.8f, 1.2f);
        }

        // Comparing sets fails on a clip that was never heard as well as on one outside numbers 1
        // to 4.
        Assert.Equal(Enumerable.Range(1, 4).Select(n => "Footstep_" + surface + n).ToHashSet(), heard);
    }

    [Fact]
    public void AWalkingMonsterStepsOnTheGroundUnderIt()
    {
        var walker = WalkerOn(Surfaces.SAND, Surfaces.GROUND_LAYER);
        var model = MonsterModels.Build(0, walker.Transform)!;
        _audio.Starts.Clear();

        // Nothing calls FootstepSound here: the flag starts the walk, and one second of it (60
        // frames) has to give three to five steps.
        model.animator!.SetBool(MonsterAnimations.WALK, true);
        Step(60);

        Assert.InRange(_audio.Starts.Count(s => s.Clip.StartsWith("Footstep_Sand", StringComparison.Ordinal)), 3, 5);
        Assert.All(_audio.Starts, s => Assert.StartsWith("Footstep_Sand", s.Clip, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row breaks one condition only: the first two have a walkable layer with a tag that has
    /// no footsteps, the last a good tag on the wrong layer.
    /// </summary>
    [Theory]
    [InlineData("Mud", Surfaces.GROUND_LAYER)]
    [InlineData(SceneObject.Untagged, Surfaces.GROUND_LAYER)]
    [InlineData(Surfaces.GRASS, Surfaces.SOLID_LAYER)]
    public void AFootstepOnOtherGroundOrOffTheWalkableLayersIsSilent(string tag, int layer)
    {
        var walker = WalkerOn(tag, layer);

        walker.FootstepSound();
        Step(3);

        Assert.Empty(_audio.Starts);
    }
}
