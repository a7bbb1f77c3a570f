/*
 * Maps the tree from RecipeJson onto the recipe model. Read parses the text and hands the root to
 * Recipe, which calls Voice, Echo and Cry for the nested objects. Each of them walks the fields
 * that are present, so a field left out keeps the value its model object was created with. Small
 * converters check the type of each value and throw a FormatException on a mismatch. They do not
 * judge whether a number makes sense for its field.
 */
using System.Globalization;
using static CouchMonsters.Engine.RecipeJson;

namespace CouchMonsters.Engine;

/// <summary>
/// Reads the JSON of a sound recipe into its model by hand: field names are matched without regard to case, an
/// unknown field or a value of the wrong type is an error that names it. (Our own small JSON reader and this
/// mapping keep the catalogue's first load fast: no serializer or document code is loaded and compiled at start-up.)
/// </summary>
internal static class RecipeReader
{
    /// <summary>
    /// Both stages fail with a FormatException, but the message differs: a syntax fault gives line
    /// and column, a mapping fault gives the name of the field.
    /// </summary>
    public static SoundRecipe Read(string json) => Recipe(RecipeJson.Parse(json));

    private static SoundRecipe Recipe(Node e)
    {
        var r = new SoundRecipe();
        // Fields come in source order, so when a plain field is given twice the last one wins. A
        // second "voices" array is different: its voices are added to those of the first.
        foreach (var p in Fields(e, "recipe"))
        {
            var v = p.Value;
            // The key is lowered before matching, so the labels here and in the other switches
            // must be all lower case; one with a capital would never match. The invariant form
            // keeps the result the same under any system language.
            switch (p.Key.ToLowerInvariant())
            {
                case "samplerate": r.SampleRate = Int(v, p.Key); break;
                case "peak": r.Peak = Float(v, p.Key); break;
                case "length": r.Length = Float(v, p.Key); break;
                case "loop": r.Loop = Bool(v, p.Key); break;
                case "step": r.Step = Float(v, p.Key); break;
                case "seed": r.Seed = Int(v, p.Key); break;
                case "drive": r.Drive = Float(v, p.Key); break;
                case "echo": r.Echo = Echo(v); break;
                case "cry": r.Cry = Cry(v); break;
                case "voices":
                    // Items is null for other kinds of value, so the kind must be checked before
                    // the loop.
                    if (v.Kind != Kind.Array) throw Wrong(p.Key, "an array");
                    foreach (var item in v.Items!) r.Voices.Add(Voice(item));
                    break;
                default: throw Unknown(p.Key, "recipe");
            }
        }
        return r;
    }

    private static VoiceRecipe Voice(Node e)
    {
        var r = new VoiceRecipe();
        foreach (var p in Fields(e, "voice"))
        {
            var v = p.Value;
            switch (p.Key.ToLowerInvariant())
            {
                // The cast is right as long as WaveNames lists the names in the order of the
                // enum's values.
                case "wave": r.Wave = (Waveform)Choice(v, p.Key, WaveNames); break;
                case "duty": r.Duty = Float(v, p.Key); break;
                case "density": r.Density = Float(v, p.Key); break;
                case "gain": r.Gain = Float(v, p.Key); break;
                case "freq": r.Freq = Float(v, p.Key); break;
                // Stored as text without a look at its contents, like the pattern below, so a
                // misspelt note does not fail in this reader.
                case "note": r.Note = String(v, p.Key); break;
                case "detune": r.Detune = Float(v, p.Key); break;
                case "sub": r.Sub = Float(v, p.Key); break;
                case "start": r.Start = Float(v, p.Key); break;
                case "duration": r.Duration = Float(v, p.Key); break;
                case "pattern": r.Pattern = String(v, p.Key); break;
                case "step": r.Step = Float(v, p.Key); break;
                case "repeat": r.Repeat = Int(v, p.Key); break;
                case "gate": r.Gate = Float(v, p.Key); break;
                case "drive": r.Drive = Float(v, p.Key); break;
                // Writes into the envelope the voice already has, unlike the groups below, which
                // get a new object. An "env" with just "a" therefore leaves the other three as
                // they were.
                case "env":
                    foreach (var q in Fields(v, "env"))
                    {
                        switch (q.Key.ToLowerInvariant())
                        {
                            // The dotted name goes into the error, as in "env.a must be a number",
                            // since a bare "a" would not show which group is meant.
                            case "a": r.Env.A = Float(q.Value, "env.a"); break;
                            case "d": r.Env.D = Float(q.Value, "env.d"); break;
                            case "s": r.Env.S = Float(q.Value, "env.s"); break;
                            case "r": r.Env.R = Float(q.Value, "env.r"); break;
                            default: throw Unknown(q.Key, "env");
                        }
                    }
                    break;
                case "sweep":
                    // Created when the field is present, even as an empty object, so "sweep": {}
                    // differs from no sweep field at all. A second "sweep" replaces the first one
                    // whole rather than merging with it.
                    r.Sweep = new SweepRecipe();
                    foreach (var q in Fields(v, "sweep"))
                    {
                        switch (q.Key.ToLowerInvariant())
                        {
                            case "semis": r.Sweep.Semis = Float(q.Value, "sweep.semis"); break;
                            case "time": r.Sweep.Time = Float(q.Value, "sweep.time"); break;
                            case "shape": r.Sweep.Shape = Float(q.Value, "sweep.shape"); break;
                            default: throw Unknown(q.Key, "sweep");
                        }
                    }
                    break;
                case "contour":
                    r.Contour = new ContourRecipe();
                    foreach (var q in Fields(v, "contour"))
                    {
                        switch (q.Key.ToLowerInvariant())
                        {
                            case "semis":
                                // A single number is not taken as a list of one: 7 must be written
                                // [7].
                                if (q.Value.Kind != Kind.Array) throw Wrong("contour.semis", "an array of numbers");
                                var list = new List<float>();
                                foreach (var x in q.Value.Items!) list.Add(Float(x, "contour.semis"));
                                // Assigned after each item has been converted. An empty list gives
                                // an empty array, not null.
                                r.Contour.Semis = list.ToArray();
                                break;
                            case "time": r.Contour.Time = Float(q.Value, "contour.time"); break;
                            default: throw Unknown(q.Key, "contour");
                        }
                    }
                    break;
                case "vibrato":
                    r.Vibrato = new VibratoRecipe();
                    foreach (var q in Fields(v, "vibrato"))
                    {
                        switch (q.Key.ToLowerInvariant())
                        {
                            case "rate": r.Vibrato.Rate = Float(q.Value, "vibrato.rate"); break;
                            case "depth": r.Vibrato.Depth = Float(q.Value, "vibrato.depth"); break;
                            case "delay": r.Vibrato.Delay = Float(q.Value, "vibrato.delay"); break;
                            default: throw Unknown(q.Key, "vibrato");
                        }
                    }
                    break;
                case "filter":
                    // As with the sweep, the fields not given keep what FilterRecipe starts with.
                    r.Filter = new FilterRecipe();
                    foreach (var q in Fields(v, "filter"))
                    {
                        switch (q.Key.ToLowerInvariant())
                        {
                            case "type": r.Filter.Type = (FilterKind)Choice(q.Value, "filter.type", FilterNames); break;
                            case "cutoff": r.Filter.Cutoff = Float(q.Value, "filter.cutoff"); break;
                            case "to": r.Filter.To = Float(q.Value, "filter.to"); break;
                            case "q": r.Filter.Q = Float(q.Value, "filter.q"); break;
                            default: throw Unknown(q.Key, "filter");
                        }
                    }
                    break;
                default: throw Unknown(p.Key, "voice");
            }
        }
        return r;
    }

    /// <summary>
    /// Takes no field name, as its messages use fixed ones: they read "echo.delay" however the
    /// recipe spelt the key.
    /// </summary>
    private static EchoRecipe Echo(Node e)
    {
        var r = new EchoRecipe();
        foreach (var q in Fields(e, "echo"))
        {
            switch (q.Key.ToLowerInvariant())
            {
                case "delay": r.Delay = Float(q.Value, "echo.delay"); break;
                case "feedback": r.Feedback = Float(q.Value, "echo.feedback"); break;
                case "mix": r.Mix = Float(q.Value, "echo.mix"); break;
                default: throw Unknown(q.Key, "echo");
            }
        }
        return r;
    }

    private static CryRecipe Cry(Node e)
    {
        var r = new CryRecipe();
        foreach (var q in Fields(e, "cry"))
        {
            switch (q.Key.ToLowerInvariant())
            {
                case "size": r.Size = Float(q.Value, "cry.size"); break;
                case "mood": r.Mood = (CryMood)Choice(q.Value, "cry.mood", MoodNames); break;
                case "seed": r.Seed = Int(q.Value, "cry.seed"); break;
                case "evolved": r.Evolved = Bool(q.Value, "cry.evolved"); break;
                case "grand": r.Grand = Bool(q.Value, "cry.grand"); break;
                default: throw Unknown(q.Key, "cry");
            }
        }
        return r;
    }

    /// <summary>
    /// Returns the node's own list, not a copy, so callers should just read it. A JSON null is not
    /// an object, so "echo": null is an error and not a way to leave the echo out.
    /// </summary>
    private static List<KeyValuePair<string, Node>> Fields(Node e, string what)
        => e.Kind == Kind.Object ? e.Fields! : throw Wrong(what, "an object");

    /// <summary>
    /// The finite test is needed because parsing a number too large for a float, such as 1e999,
    /// succeeds and gives infinity. A number in quotes is a string and is refused.
    /// </summary>
    private static float Float(Node v, string name)
        => v.Kind == Kind.Number && float.TryParse(v.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f) ? f : throw Wrong(name, "a number");

    /// <summary>
    /// Goes by the way the number is written: 1.0 and 1e3 are refused although their values are
    /// whole, and so is 3000000000, which does not fit an int.
    /// </summary>
    private static int Int(Node v, string name)
        => v.Kind == Kind.Number && int.TryParse(v.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i) ? i : throw Wrong(name, "a whole number");

    /// <summary>
    /// Takes the JSON words alone; 0, 1 and "true" in quotes are errors.
    /// </summary>
    private static bool Bool(Node v, string name) => v.Kind switch
    {
        Kind.True => true,
        Kind.False => false,
        _ => throw Wrong(name, "true or false"),
    };

    private static string String(Node v, string name)
        => v.Kind == Kind.String ? v.Text : throw Wrong(name, "a text");

    // The names of the enums' values, in the order of their values. Looking a name up in a list of our own keeps
    // the reflection behind Enum.Parse off the first load of the catalogue.
    internal static readonly string[] WaveNames = ["sine", "triangle", "square", "saw", "noise", "pink", "crackle"];
    /// <summary>
    /// The position of a name is the number cast to FilterKind, so a new kind has to go into the
    /// same place in both. The same holds for the other two lists with their enums.
    /// </summary>
    internal static readonly string[] FilterNames = ["none", "low", "high", "band", "onepolelow", "onepolehigh"];
    internal static readonly string[] MoodNames = ["happy", "playful", "shy", "sleepy", "grumpy", "fierce", "proud"];

    /// <summary>The index of the value's name (any case) or number in <paramref name="names"/>.</summary>
    private static int Choice(Node v, string name, string[] names)
    {
        // An unquoted number goes straight to the exception; a position has to be given as text,
        // such as "3".
        if (v.Kind == Kind.String)
        {
            // Blanks around the name do not count, so " Saw " finds "saw" at 3.
            string text = v.Text.Trim();
            for (int i = 0; i < names.Length; i++)
                if (string.Equals(text, names[i], StringComparison.OrdinalIgnoreCase)) return i;
            // NumberStyles.None allows no sign, so the index cannot be negative and just the upper
            // end needs a test. With seven names "6" is the last one accepted.
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int index) && index < names.Length) return index;
        }
        // The node prints itself through its ToString, so a value of the wrong type shows up as,
        // for example, 'object' or '3'.
        throw new FormatException($"{name}: '{v}' is not one of {string.Join(", ", names)}");
    }

    /// <summary>
    /// Returns the exception for the caller to throw, which lets the one-line converters use it in
    /// a throw expression.
    /// </summary>
    private static FormatException Wrong(string name, string expected) => new($"{name} must be {expected}");

    /// <summary>
    /// Receives the key as the recipe spells it, not the lowered form, so it can be found by
    /// searching the source text.
    /// </summary>
    private static FormatException Unknown(string name, string where) => new($"unknown field '{name}' in the {where}");
}
