/*
 * Drives audio sources in a live test scene and judges them by what the source and Runtime.Audio
 * report and by what reaches a recording output. The constructor installs that recorder, Source
 * builds a speaker object with a one-second clip unless given another, and Step advances the
 * frames in which voices move on, end and are remixed. Expected frame counts rest on 60 frames
 * making one second. xUnit builds a new instance for each test, so the recorder starts empty.
 */
using System.Numerics;

namespace CouchMonsters.Engine.Tests;

public class AudioSourceTests : TestScene
{
    private readonly RecordingOutput _output = new();

    public AudioSourceTests() => Runtime.Audio.Output = _output;

    /// <summary>
    /// One mono sample per millisecond, so Clip(0.5f) holds 500 samples. They stay zero because the
    /// tests look at timing and mix values, not at the sound.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "clip") => AudioClip.FromPcm(name, new float[(int)(seconds * 1000)], 1, 1000);

    private AudioSource Source(AudioClip? clip = null, Vector3 position = default)
    {
        var o = new SceneObject("speaker");
        o.Transform.Position = position;
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip ?? Clip(1f);
        return s;
    }

    /// <summary>
    /// The frame count is 60 / pitch for the one-second clip: pitch 2 ends it after 30 frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(2f, 30)]
    [InlineData(0.5f, 120)]
    public void PlayingEndsWhenTheClipWouldEndAtItsPitch(float pitch, int frames)
    {
        var s = Source();
        s.Pitch = pitch;
        s.Play();
        Assert.True(s.IsPlaying);
        // Looks just before and just after the expected end: at pitch 1 the source still plays
        // after 58 frames and has ended after 61, which leaves room for rounding in the frame
        // times.
        Step(frames - 2);
        Assert.True(s.IsPlaying);
        Step(3);
        Assert.False(s.IsPlaying);
        Assert.Equal(1, _output.Stops);
    }

    [Fact]
    public void ALoopingSourcePlaysOnAndStopsOnRequest()
    {
        var s = Source();
        s.Loop = true;
        s.Play();
        Step(150);
        Assert.True(s.IsPlaying);
        // 150 frames are 2.5 s, so after two full rounds of the clip the time has wrapped to about
        // 0.5 s.
        Assert.InRange(s.Time, 0.45f, 0.55f);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, Runtime.Audio.PlayingVoices);
    }

    [Fact]
    public void PauseHoldsThePositionAndUnpauseResumesIt()
    {
        var s = Source();
        s.Play();
        Step(30);
        s.Pause();
        float held = s.Time;
        Assert.False(s.IsPlaying);
        Step(120);
        Assert.Equal(held, s.Time);
        s.UnPause();
        Assert.True(s.IsPlaying);
        // Half the clip was played before the pause, so about 30 frames remain and 40 are enough
        // to end it.
        Step(40);
        Assert.False(s.IsPlaying);
        Assert.Equal(["start", "pause", "resume", "stop"], _output.Calls);
    }

    [Fact]
    public void OneShotsOverlapAndTheSourcePlaysWhileAnySounds()
    {
        var s = Source();
        var shortClip = Clip(0.5f);
        s.PlayOneShot(shortClip);
        // Each shot lasts 30 frames. The second starts at frame 15, so both sound at frame 16, one
        // is left at frame 36, and by frame 56 the second has ended too.
        Step(15);
        s.PlayOneShot(shortClip);
        Step(1);
        Assert.Equal(2, Runtime.Audio.PlayingVoices);
        Step(20);
        Assert.Equal(1, Runtime.Audio.PlayingVoices);
        Assert.True(s.IsPlaying);
        Step(20);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void PlayRestartsTheClipAndANewClipStopsTheOldOne()
    {
        var s = Source();
        s.Play();
        Step(30);
        s.Play();
        Step(1);
        // Without the restart the time would be past 0.5 s; one frame after it, it is about 0.017
        // s.
        Assert.True(s.Time < 0.05f);
        Assert.Equal(1, Runtime.Audio.PlayingVoices);
        s.Clip = Clip(2f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void DeactivatingOrDestroyingTheObjectSilencesIt()
    {
        var a = Source();
        var b = Source();
        a.Play();
        b.Play();
        Step(1);
        a.SceneObject.SetActive(false);
        EngineObject.Destroy(b.SceneObject);
        // The voices are counted after a further step, so the silencing may take effect in that
        // frame and not at the call itself.
        Step(1);
        Assert.Equal(0, Runtime.Audio.PlayingVoices);
        Assert.Equal(2, _output.Stops);
    }

    [Fact]
    public void APositionalSourceFadesWithDistanceToTheListenerAndPansToItsSide()
    {
        var ear = new SceneObject("camera");
        ear.AddComponent<AudioListener>();
        var s = Source(position: new Vector3(5f, 0f, 0f));
        s.SpatialBlend = 1f;
        s.Rolloff = AudioRolloff.Linear;
        s.MaxDistance = 10f;
        s.Volume = 0.8f;
        s.Loop = true;
        s.Play();
        Step(1);
        // The source is 5 away with a near distance of 1 and a far one of 10, so the linear factor
        // is 1 - (5 - 1) / (10 - 1) = 0.556, times the volume 0.8 = 0.444.
        Assert.Equal(0.8f * (1f - 4f / 9f), _output.Last.Gain, 3);
        Assert.Equal(1f, _output.Last.Pan, 3);

        s.Transform.Position = new Vector3(0f, 0f, 20f);
        Step(1);
        Assert.Equal(0f, _output.Last.Gain, 3);

        s.SpatialBlend = 0f;
        Step(1);
        // The object is still 20 away, but with a blend of 0 neither distance nor side counts, so
        // the full volume returns and the pan is centred.
        Assert.Equal(0.8f, _output.Last.Gain, 3);
        Assert.Equal(0f, _output.Last.Pan, 3);

        // The ears turn: what was on the right is now on the left.
        s.SpatialBlend = 1f;
        s.Transform.Position = new Vector3(3f, 0f, 0f);
        ear.Transform.Rotation = Rotation.Euler(0f, 180f, 0f);
        Step(1);
        Assert.Equal(-1f, _output.Last.Pan, 3);
    }

    [Fact]
    public void PitchAndVolumeChangesReachTheOutputWhilePlaying()
    {
        var s = Source();
        s.Play();
        Step(1);
        s.Pitch = 1.5f;
        s.Volume = 0.25f;
        Step(1);
        Assert.Equal(new VoiceMix(0.25f, 1.5f, 0f), _output.Last);
    }

    [Fact]
    public void PlayingBeyondTheVoicePoolIsDroppedWithOneWarning()
    {
        var s = Source();
        var warnings = new List<string>();
        using (Log.Listen((level, line) => { if (level == LogLevel.Warning) lock (warnings) warnings.Add(line); }))
        {
            // No step runs between these calls, so no clip time passes and no voice ends. The last
            // five shots find the pool full and share a single warning.
            for (int i = 0; i < AudioSystem.MaxVoices + 5; i++) s.PlayOneShot(s.Clip);
        }
        Step(1);
        Assert.Equal(AudioSystem.MaxVoices, Runtime.Audio.PlayingVoices);
        Assert.Single(warnings);
    }

    [Fact]
    public void PlayingWithoutAClipOrOnAnInactiveObjectOnlyWarns()
    {
        var s = Source();
        s.Clip = null;
        var warnings = new List<string>();
        using (Log.Listen((level, line) => { if (level == LogLevel.Warning) lock (warnings) warnings.Add(line); }))
        {
            // Two different refusals with one warning each: first no clip, then a good clip on an
            // inactive object.
            s.Play();
            s.Clip = Clip(1f);
            s.SceneObject.SetActive(false);
            s.Play();
        }
        Assert.Equal(2, warnings.Count);
        Assert.Equal(0, Runtime.Audio.PlayingVoices);
    }

    [Fact]
    public void ACopyKeepsTheSettingsButNotThePlayingVoice()
    {
        var s = Source();
        s.Volume = 0.3f;
        s.Pitch = 1.4f;
        s.SpatialBlend = 1f;
        s.MaxDistance = 12f;
        s.Loop = true;
        s.Rolloff = AudioRolloff.Custom;
        s.Play();
        // Copied while the original is playing, so a voice carried over by mistake would show as
        // IsPlaying on the copy.
        var copy = EngineObject.Instantiate(s.SceneObject, null, true).GetComponent<AudioSource>()!;
        Assert.Same(s.Clip, copy.Clip);
        Assert.Equal((0.3f, 1.4f, 1f, 12f, true, AudioRolloff.Custom), (copy.Volume, copy.Pitch, copy.SpatialBlend, copy.MaxDistance, copy.Loop, copy.Rolloff));
        Assert.False(copy.IsPlaying);
        copy.Play();
        Step(1);
        Assert.Equal(2, Runtime.Audio.PlayingVoices);
    }

    /// <summary>
    /// Stands in for a sound device. Start and Mix both store the newest mix in Last, but Mix adds
    /// nothing to Calls, so a test can compare the exact order of start, pause, resume and stop
    /// without the mix updates in between.
    /// </summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<string> Calls = new();
        public int Stops;
        public VoiceMix Last;

        public void Start(int voice, AudioClip clip, VoiceMix mix, bool loop)
        {
            Calls.Add("start");
            Last = mix;
        }

        public void Mix(int voice, VoiceMix mix) => Last = mix;

        public void Pause(int voice) => Calls.Add("pause");

        public void Resume(int voice) => Calls.Add("resume");

        public void Stop(int voice)
        {
            Calls.Add("stop");
            Stops++;
        }
    }
}
