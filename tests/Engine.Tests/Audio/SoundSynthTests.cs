/*
 * Renders small recipes to clips and measures the sound itself: pitch by zero crossings, level by
 * the highest sample in a time window. Most tests go through Render, which parses the JSON text
 * and synthesises it on its own, while the batch test uses RenderAll and the folder test goes
 * through AudioClips and real files. Exact comparisons use the 16-bit samples. Bad recipes and
 * notes past the 120 s limit must end in a FormatException, which folder loading turns into a
 * logged error.
 */
namespace CouchMonsters.Engine.Tests;

public class SoundSynthTests
{
    private static AudioClip Render(string json) => SoundSynth.Render(SoundRecipe.Parse(json), "test");

    [Theory]
    [InlineData("sine", 440f)]
    [InlineData("triangle", 330f)]
    [InlineData("square", 220f)]
    [InlineData("saw", 523.25f)]
    public void AHeldNoteSoundsAtItsPitch(string wave, float hz)
    {
        // The low-pass at 1.5 times the pitch weakens the overtones of the richer waves, so the
        // crossings follow the fundamental. The result may be 3% off.
        var clip = Render($$"""{ "voices": [ { "wave": "{{wave}}", "freq": {{hz}}, "duration": 0.5, "filter": { "type": "low", "cutoff": {{hz * 1.5f}}, "q": 0.5 } } ] }""");
        Assert.InRange(SoundCatalogueTests.CrossingRate(clip), hz * 0.97f, hz * 1.03f);
    }

    [Fact]
    public void NoteNamesAndPatternStepsGiveTheExpectedPitchesAndLength()
    {
        var clip = Render("""{ "voices": [ { "wave": "sine", "note": "A4", "pattern": "0 - . +12 -", "step": 0.1, "gate": 1, "env": { "r": 0.01 } } ] }""");
        // Five steps of 0.1 s plus the release; the first note is A4 held two steps, the second A5.
        Assert.InRange(clip.Length, 0.5f, 0.52f);
        // The windows stay 0.02 s inside the notes, which sound from 0 to 0.2 s and from 0.3 to
        // 0.5 s, to keep attack and release out of the measurement. The silence check starts at
        // 0.22 s because the first note's release runs on until 0.21 s.
        Assert.InRange(Rate(clip, 0.02f, 0.18f), 430f, 450f);
        Assert.InRange(Rate(clip, 0.32f, 0.48f), 860f, 900f);
        Assert.True(Loudness(clip, 0.22f, 0.28f) < 0.01f, "the rest is silent");
    }

    [Fact]
    public void ASweepMovesThePitchByItsSemitones()
    {
        var clip = Render("""{ "voices": [ { "wave": "sine", "freq": 300, "duration": 0.6, "sweep": { "semis": 12, "time": 0.2 } } ] }""");
        // Twelve semitones double the pitch, 300 to 600 Hz. The window opens at 0.3 s, after the
        // 0.2 s sweep has finished.
        Assert.InRange(Rate(clip, 0.3f, 0.55f), 585f, 615f);
    }

    [Fact]
    public void OutputIsNormalisedToTheRecipePeakWhateverTheGains()
    {
        // With gains of 4 and added drive the raw sum would go far over full scale, so a peak of
        // 0.5 shows that the level is set after mixing.
        var clip = Render("""{ "peak": 0.5, "voices": [ { "wave": "square", "gain": 4, "duration": 0.2, "drive": 2 }, { "wave": "noise", "gain": 4, "duration": 0.2 } ] }""");
        Assert.Equal(0.5f, clip.Peak(), 3);
    }

    [Fact]
    public void RenderingIsRepeatableAndSeedsChangeTheNoise()
    {
        const string a = """{ "seed": 1, "voices": [ { "wave": "noise", "duration": 0.1 } ] }""";
        const string b = """{ "seed": 2, "voices": [ { "wave": "noise", "duration": 0.1 } ] }""";
        // The same recipe must give identical samples twice, so its noise may depend on the seed
        // but not on the clock or on shared random state.
        Assert.True(Render(a).Pcm16.SequenceEqual(Render(a).Pcm16));
        Assert.False(Render(a).Pcm16.SequenceEqual(Render(b).Pcm16));
    }

    [Fact]
    public void ABatchRendersWhatOneThreadRendersAndTheSameEveryTime()
    {
        // A long tune is cut into windows of samples rendered on several threads; short sounds are one job each.
        const string tune = """
            { "seed": 5, "step": 0.2, "echo": { "delay": 0.3, "feedback": 0.3, "mix": 0.2 }, "voices": [
              { "wave": "saw", "note": "C4", "pattern": "0 4 7 12 | 7 4 0 - | 5 9 12 - | 7 - - .", "repeat": 4, "gate": 0.9, "detune": 8,
                "filter": { "type": "low", "cutoff": 1500, "to": 600, "q": 2 } },
              { "wave": "square", "note": "C3", "pattern": "0 - 7 - | 5 - 7 -", "repeat": 4, "sub": 0.4, "drive": 0.5 },
              { "wave": "pink", "pattern": "x . x x", "repeat": 8, "gain": 0.3 } ] }
            """;
        const string blip = """{ "voices": [ { "wave": "triangle", "freq": 660, "duration": 0.1, "sweep": { "semis": -5, "time": 0.1 } } ] }""";
        // The empty slot in the middle shows that a missing recipe gives a null result in its own
        // place, which keeps results and names in step.
        SoundRecipe?[] recipes = [SoundRecipe.Parse(tune), null, SoundRecipe.Parse(blip)];
        string[] names = ["tune", "none", "blip"];

        var first = SoundSynth.RenderAll(recipes, names);
        var again = SoundSynth.RenderAll(recipes, names);
        Assert.Null(first[1]);
        // Float addition rounds differently in a different order, so exact equality holds only if
        // the pieces are added in a fixed order.
        Assert.True(first[0]!.Pcm16.SequenceEqual(again[0]!.Pcm16), "the sum of the pieces does not depend on which thread finished first");
        Assert.True(first[2]!.Pcm16.SequenceEqual(SoundSynth.Render(recipes[2]!, "blip").Pcm16));

        // Summed in pieces, the tune differs from the one-thread render by rounding only: one 16-bit step at most.
        var alone = SoundSynth.Render(recipes[0]!, "tune").Samples;
        var batched = first[0]!.Samples;
        Assert.Equal(alone.Length, batched.Length);
        float worst = 0f;
        for (int i = 0; i < alone.Length; i++) worst = MathF.Max(worst, MathF.Abs(alone[i] - batched[i]));
        // The extra 0.01 of a step allows for float error in the subtraction itself.
        Assert.InRange(worst, 0f, 1.01f / AudioClip.FullScale);
    }

    [Fact]
    public void EchoRepeatsTheSoundAfterItsDelay()
    {
        var dry = Render("""{ "voices": [ { "wave": "sine", "freq": 800, "duration": 0.05, "env": { "r": 0.01 } } ] }""");
        var wet = Render("""{ "voices": [ { "wave": "sine", "freq": 800, "duration": 0.05, "env": { "r": 0.01 } } ], "echo": { "delay": 0.2, "feedback": 0.3, "mix": 0.5 } }""");
        // The sound lasts 0.05 s plus a release of 0.01 s. Its first repeat therefore fills 0.2 to
        // 0.26 s, and the stretch from 0.06 to 0.2 s has to be silent; both windows below lie well
        // inside those spans.
        Assert.True(dry.Length < 0.1f);
        Assert.True(Loudness(wet, 0.21f, 0.24f) > 0.1f, "the first repeat is heard");
        Assert.True(Loudness(wet, 0.1f, 0.18f) < 0.01f, "silence between the sound and its repeat");
    }

    [Fact]
    public void ALoopIsExactlyItsLengthAndCarriesItsTailToTheStart()
    {
        // The note runs from 0.8 to 1.2 s in a loop of 1 s, so its last 0.2 s must be folded onto
        // the start, where the window from 0.05 to 0.15 s hears it. One second at the default rate
        // is 44100 frames.
        var clip = Render("""{ "length": 1, "loop": true, "voices": [ { "wave": "sine", "freq": 200, "start": 0.8, "duration": 0.4, "env": { "a": 0.01, "s": 1, "r": 0.01 } } ] }""");
        Assert.Equal(44100, clip.Frames);
        Assert.True(Loudness(clip, 0.05f, 0.15f) > 0.3f, "the note that crosses the end goes on at the start");
    }

    /// <summary>
    /// Faults of meaning rather than of syntax, for the greater part: values out of range, names
    /// that do not exist, and a property the format does not know, which is refused and not
    /// ignored. They surface in Parse, before any rendering.
    /// </summary>
    [Theory]
    [InlineData("""{ "voices": [] }""", "voices or a cry")]
    [InlineData("""{ "voices": [ { "wave": "kazoo" } ] }""", "wave")]
    [InlineData("""{ "voices": [ { "freq": "high" } ] }""", "freq")]
    [InlineData("""{ "voices": [ { "note": "H9" } ] }""", "H9")]
    [InlineData("""{ "voices": [ { "pattern": "C4 ? E4" } ] }""", "'?'")]
    [InlineData("""{ "voices": [ { "colour": 3 } ] }""", "colour")]
    [InlineData("""{ "peak": 1.5, "voices": [ { } ] }""", "peak")]
    [InlineData("""{ "voices": [ { "env": { "s": 2 } } ] }""", "sustain")]
    [InlineData("""{ "cry": { "size": 3 } }""", "size")]
    [InlineData("""{ "voices": [ { "duration": 0.1 } """, "")]
    [InlineData("""[ 1, 2 ]""", "object")]
    public void ABadRecipeIsRefusedWithItsFault(string json, string mentioned)
    {
        var e = Assert.Throws<FormatException>(() => SoundRecipe.Parse(json));
        Assert.Contains(mentioned, e.Message);
    }

    /// <summary>
    /// The limit applies to where a note ends, not just to its length: 119.9 + 0.2 is 120.1 s, and
    /// two steps of 10 s repeated 256 times make 5120 s. A set loop length does not exempt a note
    /// that starts far beyond it.
    /// </summary>
    [Theory]
    [InlineData("""{ "voices": [ { "duration": 100000 } ] }""")]
    [InlineData("""{ "voices": [ { "start": 119.9, "duration": 0.2 } ] }""")]
    [InlineData("""{ "step": 10, "voices": [ { "pattern": "C4 D4", "repeat": 256 } ] }""")]
    [InlineData("""{ "length": 2, "loop": true, "voices": [ { "start": 1e30, "duration": 1 } ] }""")]
    public void NotesRunningPastTwoMinutesAreRefusedInsteadOfOverflowingToOneFrame(string json)
        => Assert.Contains("past the 120 s", Assert.Throws<FormatException>(() => Render(json)).Message);

    [Fact]
    public async Task FolderLoadingSkipsABadRecipeWithAnErrorAndKeepsTheRest()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"sounds-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        var errors = new List<string>();
        try
        {
            File.WriteAllText(Path.Combine(dir, "Good.json"), """{ "voices": [ { "duration": 0.1 } ] }""");
            // Broken stops in the middle of its JSON and fails in parsing, while Endless is
            // well-formed and fails on its length, so both kinds of fault must leave the other
            // files loaded.
            File.WriteAllText(Path.Combine(dir, "Broken.json"), """{ "voices": [ { "duration": """);
            File.WriteAllText(Path.Combine(dir, "Endless.json"), """{ "voices": [ { "duration": 100000 } ] }""");
            // The clip is called x, yet it is expected under Recorded: the dictionary key comes
            // from the file name.
            WavFile.Save(AudioClip.FromPcm("x", new float[100]), Path.Combine(dir, "Recorded.wav"));
            Dictionary<string, AudioClip> clips;
            // The recipes are read on the loader's own threads.
            using (Log.Listen((level, line) => { if (level == LogLevel.Error) lock (errors) errors.Add(line); }, allThreads: true))
                clips = AudioClips.LoadFolder(dir);
            // The keys are sorted first because a dictionary promises no order.
            Assert.Equal(["Good", "Recorded"], clips.Keys.Order());
            Assert.Contains(errors, e => e.Contains("Broken.json"));
            Assert.Contains(errors, e => e.Contains("Endless.json") && e.Contains("past the 120 s"));
            Assert.Empty(AudioClips.LoadFolder(Path.Combine(dir, "missing")));
            // The asynchronous loader must return one dictionary per folder in the order given,
            // with an empty one for a missing folder, and the same samples as the direct call.
            var early = await AudioClips.LoadFoldersAsync([dir, Path.Combine(dir, "missing")]);
            Assert.True(early[0]["Good"].Pcm16.SequenceEqual(clips["Good"].Pcm16));
            Assert.Empty(early[1]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static float Rate(AudioClip clip, float from, float to)
    {
        // Cuts the window out as a mono clip of its own, so CrossingRate takes its quiet threshold
        // from the peak of this part and not of the whole sound. From 0.02 to 0.18 s at 44100 Hz
        // that is samples 882 to 7938, the end left out.
        var part = AudioClip.FromPcm16("part", clip.Pcm16[(int)(from * clip.SampleRate)..(int)(to * clip.SampleRate)], 1, clip.SampleRate);
        return SoundCatalogueTests.CrossingRate(part);
    }

    private static float Loudness(AudioClip clip, float from, float to)
    {
        float peak = 0f;
        // Takes the highest absolute sample, not an average, so a single click is enough to fail a
        // silence check. The window must lie inside the clip, and time maps to index directly only
        // for mono.
        for (int i = (int)(from * clip.SampleRate); i < (int)(to * clip.SampleRate); i++) peak = MathF.Max(peak, MathF.Abs(clip.Samples[i]));
        return peak;
    }
}
