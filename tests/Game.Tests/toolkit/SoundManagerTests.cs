/*
 * Checks the sound manager's effects and music through a recording output in place of a real audio
 * device. A test may adjust Config, then calls Start, which launches the game and attaches the
 * recorder; only then can it ask for sounds. Time moves only when a test calls Step or
 * Runtime.Step, so spacing and play position can be checked exactly. Results are read from three
 * places: the recorder's starts and calls, the log, and the objects found under the sound manager.
 */
using System.Numerics;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class SoundManagerTests : GameHarness
{
    /// <summary>
    /// Has to be a clip of the effects folder, which the catalogue test asserts. Voices are looked
    /// up by "AudioSourceEffects-" plus this name.
    /// </summary>
    private const string Effect = "Punch1";
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the counts start from zero every
    /// time.
    /// </summary>
    private readonly RecordingAudioOutput _output = new();

    public SoundManagerTests()
    {
        Config = new BVConfig { SoundEffect = true, SoundMusic = true };
    }

    private SoundManager Sound => Toolkit.soundManager;

    private BVDataManager Data => Toolkit.dataManager;

    /// <summary>
    /// Hides the harness's Start so that the recorder is attached in every test. The output is
    /// replaced after base.Start(), so what launch itself does with audio is not what these tests
    /// measure.
    /// </summary>
    private new SoundManagerTests Start()
    {
        base.Start();
        Runtime.Audio.Output = _output;
        return this;
    }

    [Fact]
    public void TheCatalogueHoldsBothFoldersUnderTheSoundManager()
    {
        Start();

        Assert.Equal("SoundResourcesManager", Sound.resources.Name);
        Assert.Same(Sound.Transform, Sound.resources.Transform.Parent);
        Assert.Contains(Effect, Sound.resources.effects.Keys);
        Assert.Contains("Home", Sound.resources.musics.Keys);
        Assert.DoesNotContain("Home", Sound.resources.effects.Keys);
        // The count is taken from the loaded catalogue, so adding a clip does not break this
        // check.
        Assert.True(Logged($"[{SoundResourcesManager.PATH_EFFECTS}] : {Sound.resources.effects.Count} AudioClip load !"));
    }

    [Fact]
    public void ARepeatWithinTheSpacingIsDroppedAndOneAfterItPlays()
    {
        Start();

        // Requests fall at 0, 0.01 and 0.05 seconds. The second is dropped and the third plays, so
        // the default spacing must lie between those gaps.
        Sound.PlayEffect(Effect);
        Runtime.Step(0.01);
        Sound.PlayEffect(Effect);
        Runtime.Step(0.01);
        Assert.Equal(1, _output.StartsOf(Effect));

        Runtime.Step(0.03);
        Sound.PlayEffect(Effect);
        Step();
        Assert.Equal(2, _output.StartsOf(Effect));
        // Both one-shots overlap on the one voice of that effect.
        Assert.Equal(1, VoicesNamed("AudioSourceEffects-" + Effect));
        Assert.Equal(2, Runtime.Audio.PlayingVoices);
    }

    [Fact]
    public void TwoKeysOfOneEffectPlayAtOnceOnTwoVoices()
    {
        Start();

        // The last argument is a key, and spacing is kept per key. Of a, b, a with no time between
        // them, the second a is a repeat, which leaves two starts rather than three.
        Sound.PlayEffect(Effect, 1f, "a");
        Sound.PlayEffect(Effect, 1f, "b");
        Sound.PlayEffect(Effect, 1f, "a");
        Step();

        Assert.Equal(2, _output.StartsOf(Effect));
        Assert.Equal(2, VoicesNamed("AudioSourceEffects-" + Effect));
    }

    [Fact]
    public void FrozenGameTimeKeepsTheSpacingFromRunningOut()
    {
        Start();
        Sound.PlayEffect(Effect);
        Runtime.TimeScale = 0f;
        // Thirty steps of 0.02 are 0.6 seconds of real time, far beyond the spacing, yet at time
        // scale 0 the game clock gains nothing and the next request is still dropped.
        for (int i = 0; i < 30; i++) Runtime.Step(0.02);

        Sound.PlayEffect(Effect);
        Step();
        Assert.Equal(1, _output.StartsOf(Effect));

        Runtime.TimeScale = 1f;
        Runtime.Step(0.04);
        Sound.PlayEffect(Effect);
        Step();
        Assert.Equal(2, _output.StartsOf(Effect));
    }

    /// <summary>
    /// Each row turns off one of the two switches, the configuration or the player's setting,
    /// because either alone must silence effects.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void EffectsSwitchedOffPlayNothingLogNothingAndMakeNoVoice(bool configured, bool switchedOn)
    {
        Config.SoundEffect = configured;
        Start();
        Data.SetSoundEffect(switchedOn);

        Sound.PlayEffect(Effect);
        // An unknown name shows that the switches are tested before the lookup; otherwise a "not
        // found" line would be logged.
        Sound.PlayEffect("NoSuchEffect");
        Step();

        Assert.Empty(_output.Starts);
        Assert.False(Logged(SoundManager.LOG_PREFIX));
        Assert.Equal(0, VoicesNamed("AudioSourceEffects-" + Effect));

        // With both switches on the same clip plays, so the empty results above come from the
        // switches and not from a broken setup. It also shows that a change made after Start is
        // honoured.
        Config.SoundEffect = true;
        Data.SetSoundEffect(true);
        Sound.PlayEffect(Effect);
        Step();
        Assert.Equal(1, _output.StartsOf(Effect));
    }

    [Fact]
    public void VolumeAndPitchOfTheRequestReachTheVoice()
    {
        Start();

        Sound.PlayEffect("Select25", 0.5f, 1.2f);
        Step();

        var start = Assert.Single(_output.Starts);
        Assert.Equal(0.5f, start.Mix.Gain, 3);
        Assert.Equal(1.2f, start.Mix.Pitch, 3);
        Assert.False(start.Loop);
    }

    [Fact]
    public void AnUnknownEffectIsLoggedAndMakesNoVoice()
    {
        Start();

        Sound.PlayEffect("NoSuchEffect");
        Sound.StopEffect("NoSuchEffect");
        Step();

        // One line comes from PlayEffect and one from StopEffect.
        Assert.Equal(2, Count("[SOUNDMANAGER] EFFECT NOT FOUND NoSuchEffect"));
        Assert.Equal(0, VoicesNamed("AudioSourceEffects-NoSuchEffect"));
        Assert.Null(Sound.GetEffectAudioSource("NoSuchEffect"));
        Assert.Empty(_output.Starts);
    }

    [Fact]
    public void OnlyALoopingVoiceCanBePausedAndResumed()
    {
        Start();
        // No voice exists for this clip yet, and pausing it is silent. Pausing a voice that exists
        // but does not loop, as below, is logged.
        Sound.PauseEffect("Training");
        Assert.False(Logged(SoundManager.LOG_PREFIX));

        Sound.PlayEffect(Effect);
        Sound.PauseEffect(Effect);
        Assert.Equal(1, Count("[SOUNDMANAGER] EFFECT NOT FOUND OR NOT LOOPING " + Effect));

        Sound.PlayEffect("Training", 1f, 1f, true);
        Step();
        var training = Sound.GetEffectAudioSource("Training")!;
        Assert.True(training.Loop);
        // The recorder also holds the start of the first effect, so the clip has to be picked by
        // name.
        Assert.True(_output.Starts.Single(s => s.Clip == "Training").Loop);

        Sound.PauseEffect("Training");
        Assert.False(training.IsPlaying);
        Sound.UnPauseEffect("Training");
        Assert.True(training.IsPlaying);
        Sound.StopEffect("Training");
        Assert.False(training.IsPlaying);
        Assert.Equal((1, 1), (_output.CallsOf("Pause"), _output.CallsOf("Resume")));
    }

    [Fact]
    public void APositionalVoiceFollowsItsParentAndIsRemadeAfterItsParentDies()
    {
        Start();
        var trainer = new SceneObject("Trainer");
        trainer.Transform.Position = new Vector3(3f, 0f, 4f);

        Sound.PlayEffect(Effect, 1f, 1f, trainer, 6f);
        Step();
        var voice = Sound.GetEffectAudioSource(Effect)!;
        Assert.Same(trainer.Transform, voice.Transform.Parent);
        Assert.Equal(new Vector3(3f, 0f, 4f), voice.Transform.Position);
        Assert.Equal((1f, 6f, AudioRolloff.Custom), (voice.SpatialBlend, voice.MaxDistance, voice.Rolloff));

        // The voice is a child of the trainer and is destroyed with it. The manager has to notice
        // that the voice it knew is gone and build another, this time under itself since no parent
        // is passed.
        EngineObject.Destroy(trainer);
        // The steps let the destruction take effect and also carry the clock past the spacing, so
        // the next request is not dropped as a repeat.
        Step(3);
        Sound.PlayEffect(Effect);
        Step();

        var remade = Sound.GetEffectAudioSource(Effect)!;
        Assert.NotSame(voice, remade);
        Assert.Same(Sound.Transform, remade.Transform.Parent);
        Assert.Equal(2, _output.StartsOf(Effect));
    }

    [Fact]
    public void MusicSwitchedOffAndOnPausesAndResumesWhereItStopped()
    {
        Start();
        Sound.PlayMusic("Home");
        // Thirty default steps are about half a second, hence the range of 0.45 to 0.55 below.
        Step(30);
        var music = Sound.resources.musics["Home"];
        var player = FindChild(SoundManager.MUSIC_OBJECT)!.GetComponent<AudioSource>()!;
        Assert.Same(music, player.Clip);
        float playedBefore = player.Time;
        Assert.InRange(playedBefore, 0.45f, 0.55f);

        Data.SetSoundMusic(false);
        Sound.CheckStartStopMusic();
        Step(30);
        // Exact equality is intended: a paused track must not advance at all.
        Assert.Equal(playedBefore, player.Time);
        Assert.False(player.IsPlaying);

        Data.SetSoundMusic(true);
        Sound.CheckStartStopMusic();
        Step(30);
        Assert.InRange(player.Time, playedBefore + 0.45f, playedBefore + 0.55f);
        // A single start with one pause and one resume proves that the track went on from about
        // 0.5 to 1.0 seconds instead of starting again.
        Assert.Equal(1, _output.StartsOf("Home"));
        Assert.Equal((1, 1), (_output.CallsOf("Pause"), _output.CallsOf("Resume")));
        Assert.True(_output.Starts[0].Loop);
        Assert.Equal(0.5f, _output.Starts[0].Mix.Gain, 3);
    }

    [Fact]
    public void ResumingMusicNeedsItToBeAllowedButPausingDoesNot()
    {
        Start();
        Sound.PlayMusic("Home");
        Step();
        var player = FindChild(SoundManager.MUSIC_OBJECT)!.GetComponent<AudioSource>()!;

        Data.SetSoundMusic(false);
        // Pausing works although music is switched off, while the resume that follows is ignored
        // until the setting is back on.
        Sound.PauseMusic();
        Sound.UnPauseMusic();
        Assert.False(player.IsPlaying);

        Data.SetSoundMusic(true);
        Sound.UnPauseMusic();
        Assert.True(player.IsPlaying);
        // Stopping also clears the clip, unlike pausing, which keeps it for the resume.
        Sound.StopMusic();
        Assert.Null(player.Clip);
        Assert.False(player.IsPlaying);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void MusicNotAllowedMakesNoPlayer(bool configured, bool switchedOn)
    {
        Config.SoundMusic = configured;
        Start();
        Data.SetSoundMusic(switchedOn);

        // The player object is made on demand, so neither playing, pausing nor the start/stop
        // check may create it while music is not allowed.
        Sound.PlayMusic("Home");
        Sound.PauseMusic();
        Sound.CheckStartStopMusic();
        Step();

        Assert.Null(FindChild(SoundManager.MUSIC_OBJECT));
        Assert.Empty(_output.Starts);
        Assert.False(Logged(SoundManager.LOG_PREFIX));
    }

    [Fact]
    public void AnUnknownMusicIsLoggedAndPlaysNothing()
    {
        Start();

        Sound.PlayMusic("NoSuchTrack");
        Step();

        Assert.Equal(1, Count("[SOUNDMANAGER] MUSIC NOT FOUND NoSuchTrack"));
        Assert.Empty(_output.Starts);
    }

    /// <summary>
    /// Looks at direct children only, so a voice attached to another parent is not counted.
    /// </summary>
    private int VoicesNamed(string name)
    {
        int n = 0;
        var t = Sound.Transform;
        for (int i = 0; i < t.ChildCount; i++) if (t.GetChild(i).SceneObject.Name == name) n++;
        return n;
    }

    /// <summary>
    /// Answers null when no direct child has the name, which is how a test sees that no music
    /// player was made.
    /// </summary>
    private SceneObject? FindChild(string name)
    {
        var t = Sound.Transform;
        for (int i = 0; i < t.ChildCount; i++) if (t.GetChild(i).SceneObject.Name == name) return t.GetChild(i).SceneObject;
        return null;
    }
}
