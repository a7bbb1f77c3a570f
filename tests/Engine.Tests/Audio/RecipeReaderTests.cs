/*
 * Tests how recipe text becomes a SoundRecipe, going through SoundRecipe.Parse. The accepted side
 * covers a relaxed JSON (comments, trailing commas, names in any case) and exact number reading.
 * The refused side expects a FormatException whose message names the fault. A last test ties the
 * reader's name tables to the enums they stand for.
 */
namespace CouchMonsters.Engine.Tests;

public class RecipeReaderTests
{
    [Fact]
    public void CommentsTrailingCommasEscapesAndAnyCaseAreRead()
    {
        var r = SoundRecipe.Parse("""
            // a test tune
            { "SampleRate": 22050, /* half rate */ "LOOP": true, "seed": -3,
              "voices": [
                { "wave": "Square", "note": "\u0041\u0034", "freq": 2.5e2, "gain": 0.5,
                  "filter": { "type": "onePoleHigh", "cutoff": 1E3, }, },
                { "wave": "noise", "pattern": "x\t.", "contour": { "semis": [0, -1.25, 3,] } },
              ],
            }
            """);
        Assert.Equal(22050, r.SampleRate);
        Assert.True(r.Loop);
        Assert.Equal(-3, r.Seed);
        Assert.Equal(2, r.Voices.Count);
        Assert.Equal(Waveform.Square, r.Voices[0].Wave);
        Assert.Equal("A4", r.Voices[0].Note);
        Assert.Equal(250f, r.Voices[0].Freq);
        Assert.Equal(FilterKind.OnePoleHigh, r.Voices[0].Filter!.Type);
        Assert.Equal(1000f, r.Voices[0].Filter!.Cutoff);
        Assert.Equal("x\t.", r.Voices[1].Pattern);
        Assert.Equal([0f, -1.25f, 3f], r.Voices[1].Contour!.Semis);
    }

    [Fact]
    public void NumbersReadAsTheRuntimeReadsThem()
    {
        // The closest float to each written number, as float.Parse gives it.
        string[] written = ["0.1", "0.7071067811865476", "1e-7", "123456789", "3.4028234e38", "-0"];
        // Several of these have no exact float: 123456789 becomes 123456792, as floats of that
        // size lie 8 apart. The expected value is therefore computed, with the invariant culture
        // so that the machine's decimal sign plays no part.
        foreach (var text in written)
        {
            var r = SoundRecipe.Parse($$"""{ "voices": [ { "detune": {{text}} } ] }""");
            Assert.Equal(float.Parse(text, System.Globalization.CultureInfo.InvariantCulture), r.Voices[0].Detune);
        }
    }

    /// <summary>
    /// Some refusals are stricter than the value suggests. 1e1 equals 10 but is not written as a
    /// whole number, 01 ends after its 0 so that the 1 stands where a comma or brace belongs, and
    /// 1e39 is beyond the largest float.
    /// </summary>
    [Theory]
    [InlineData("""{ "seed": 1.5, "voices": [ { } ] }""", "seed must be a whole number")]
    [InlineData("""{ "voices": [ { "repeat": 1e1 } ] }""", "repeat must be a whole number")]
    [InlineData("""{ "voices": [ { "gain": 1e39 } ] }""", "gain must be a number")]
    [InlineData("""{ "loop": "yes", "voices": [ { } ] }""", "loop must be true or false")]
    [InlineData("""{ "voices": [ { "wave": 2 } ] }""", "sine, triangle")]
    [InlineData("""{ "voices": [ { "wave": "9" } ] }""", "'9' is not one of")]
    [InlineData("""{ "cry": { "mood": "angry" } }""", "cry.mood: 'angry'")]
    [InlineData("""{ "voices": [ { "freq": 01 } ] }""", "',' or '}'")]
    [InlineData("""{ "voices": [ { "freq": - } ] }""", "digit")]
    [InlineData("""{ "voices": [ { "freq": 1. } ] }""", "after '.'")]
    [InlineData("""{ "voices": [ { "note": "A\q" } ] }""", "escape")]
    [InlineData("""{ "voices": [ { "note": "A\u00" } ] }""", "four hexadecimal")]
    [InlineData("""{ "voices": [ { } ] } x""", "after the end")]
    [InlineData("""{ "voices": [ { } ] /* open""", "comment")]
    [InlineData("""{ voices: [ ] }""", "in quotes")]
    [InlineData("""{ "voices" [ ] }""", "':'")]
    [InlineData("""{ "loop": tru }""", "'true'")]
    [InlineData("", "ends")]
    public void AFaultIsRefusedWithWhatIsWrong(string json, string mentioned)
    {
        var e = Assert.Throws<FormatException>(() => SoundRecipe.Parse(json));
        Assert.Contains(mentioned, e.Message);
    }

    [Fact]
    public void ASyntaxFaultNamesItsLineAndColumn()
    {
        // Lines and columns count from 1. On the third line four spaces, the brace, a space, the
        // quoted name, the colon and a space fill columns 1 to 14, so the question mark is at 15.
        var e = Assert.Throws<FormatException>(() => SoundRecipe.Parse("{\n  \"voices\": [\n    { \"gain\": ? } ] }"));
        Assert.Contains("line 3, column 15", e.Message);
    }

    [Fact]
    public void ATextWithARawLineBreakIsRefused()
    {
        // This is an ordinary string, so \n puts a real line break inside the quoted note, which
        // JSON allows only as an escape.
        Assert.Throws<FormatException>(() => SoundRecipe.Parse("{ \"voices\": [ { \"note\": \"A\n4\" } ] }"));
    }

    [Fact]
    public void VeryDeepNestingIsRefusedWithoutOverflowingTheStack()
    {
        // A stack overflow cannot be caught in .NET and would end the whole test run, so the
        // reader has to stop at a depth limit of its own.
        string json = "{ \"voices\": " + new string('[', 100_000) + new string(']', 100_000) + " }";
        var e = Assert.Throws<FormatException>(() => SoundRecipe.Parse(json));
        Assert.Contains("nested too deep", e.Message);
    }

    [Fact]
    public void EnumValuesAreTakenByNameInAnyCaseOrByNumber()
    {
        Assert.Equal(Waveform.Crackle, SoundRecipe.Parse("""{ "voices": [ { "wave": "CRACKLE" } ] }""").Voices[0].Wave);
        // The number has to be in quotes; a bare 2 is among the refused inputs above.
        Assert.Equal(Waveform.Saw, SoundRecipe.Parse("""{ "voices": [ { "wave": "3" } ] }""").Voices[0].Wave);
        Assert.Equal(CryMood.Proud, SoundRecipe.Parse("""{ "cry": { "mood": "proud" } }""").Cry!.Mood);
    }

    [Fact]
    public void TheReaderKnowsEveryValueOfEachEnumInOrder()
    {
        AssertNames<Waveform>(RecipeReader.WaveNames);
        AssertNames<FilterKind>(RecipeReader.FilterNames);
        AssertNames<CryMood>(RecipeReader.MoodNames);

        static void AssertNames<T>(string[] names) where T : struct, Enum
        {
            var values = Enum.GetValues<T>();
            Assert.Equal(values.Length, names.Length);
            for (int i = 0; i < values.Length; i++)
            {
                // A name's index in the table must equal its enum value, so the enums have to
                // count up from 0 without gaps. Adding or reordering a value without changing the
                // table fails here.
                Assert.Equal(i, Convert.ToInt32(values[i], System.Globalization.CultureInfo.InvariantCulture));
                Assert.Equal(values[i].ToString().ToLowerInvariant(), names[i]);
            }
        }
    }
}
