namespace CouchMonsters.Engine;

/// <summary>
/// Turns a creature's description into the voices of its cry: one to three voiced syllables whose pitch line
/// comes from the mood, pitched by size (small is high), with a throat (formant band) and, for rough moods, a
/// rasp. An evolved form keeps its base form's syllables and contour, lower, slower and rougher, like an older
/// voice; a grand one adds a lower layer a fifth and an octave down and a hall echo in its recipe.
/// </summary>
internal static class CryDesigner
{
    private static readonly float[][] Contours =
    [
        [0f, 7f, 4f, 9f],        // happy: a bright up-and-up
        [0f, 12f, 3f, 10f],      // playful: leaps
        [0f, 2f, 5f],            // shy: a small question
        [3f, 0f, -4f, -7f],      // sleepy: a yawn falling away
        [2f, 0f, -3f, -6f],      // grumpy: a grumble down
        [-4f, 5f, 7f, -3f],      // fierce: rise to a shout, then bite off
        [-3f, 4f, 7f, 7f],       // proud: a fanfare held
    ];

    public static List<VoiceRecipe> Design(CryRecipe cry, List<VoiceRecipe> extra)
    {
        // The seed fixes the species' character; the evolved form draws the same numbers.
        var rng = new Random(cry.Seed * 9973 + 17);
        float size = cry.Size;
        float f0 = 1150f * MathF.Pow(2f, -size * 3.1f);
        float syllableLength = 0.07f + size * 0.11f;
        float vibRate = 5.5f + rng.NextSingle() * 3f - size * 1.5f;
        float vibDepth = 0.15f + rng.NextSingle() * 0.25f;
        float formant = 900f + (1f - size) * 1500f + rng.NextSingle() * 400f;
        float roughness = cry.Mood is CryMood.Grumpy or CryMood.Fierce ? 0.35f + rng.NextSingle() * 0.2f : rng.NextSingle() * 0.1f;
        int syllables = 1 + rng.Next(3);
        var baseContour = Contours[(int)cry.Mood];
        var contour = new float[baseContour.Length];
        // Small voices swing wider, like a squeak; big ones move less.
        float swing = 1.3f - size * 0.5f;
        for (int i = 0; i < contour.Length; i++) contour[i] = (baseContour[i] + (rng.NextSingle() - 0.5f) * 3f) * swing;
        float stepSemis = (rng.NextSingle() - 0.5f) * 8f;
        bool reedy = rng.NextSingle() < 0.5f;

        if (cry.Evolved)
        {
            // Older and deeper: about seven semitones down, drawn out, a wider slower wobble, a darker throat.
            f0 *= 0.66f;
            syllableLength *= 1.3f;
            vibRate *= 0.7f;
            vibDepth *= 1.6f;
            formant *= 0.8f;
            roughness += 0.2f;
            for (int i = 0; i < contour.Length; i++) contour[i] *= 0.85f;
        }
        if (cry.Grand)
        {
            syllableLength *= 1.4f;
            roughness = MathF.Max(roughness, 0.25f);
        }

        var voices = new List<VoiceRecipe>();
        float t = 0.005f;
        for (int s = 0; s < syllables; s++)
        {
            float hz = f0 * MathF.Pow(2f, stepSemis * s / 12f);
            // Short pick-up syllables, a drawn-out last one.
            float length = syllableLength * (s == syllables - 1 ? 1.6f : 0.75f);
            AddSyllable(voices, hz, t, length, contour, vibRate, vibDepth, formant, roughness, reedy, size, 1f);
            if (cry.Grand)
            {
                AddSyllable(voices, hz * 0.667f, t, length, contour, vibRate * 0.8f, vibDepth, formant * 0.7f, roughness, !reedy, size, 0.6f);
                AddSyllable(voices, hz * 0.5f, t + 0.01f, length, contour, vibRate * 0.6f, vibDepth * 0.5f, formant * 0.5f, roughness, true, size, 0.45f);
            }
            // The gap leaves room for the release, so the syllables are heard apart.
            t += length + 0.08f + size * 0.08f;
        }
        voices.AddRange(extra);
        return voices;
    }

    private static void AddSyllable(List<VoiceRecipe> voices, float hz, float start, float length, float[] contour,
        float vibRate, float vibDepth, float formant, float roughness, bool reedy, float size, float gain)
    {
        var env = new EnvelopeRecipe { A = 0.012f + size * 0.02f, D = length * 0.4f, S = 0.75f, R = 0.05f + size * 0.05f };
        var vibrato = new VibratoRecipe { Rate = vibRate, Depth = vibDepth, Delay = length * 0.3f };
        var line = new ContourRecipe { Semis = contour };
        float body = Math.Clamp(hz * 7f, 600f, 9000f);
        // The body: a bright reed or buzz, darkened so the fundamental carries it.
        voices.Add(new VoiceRecipe
        {
            Wave = reedy ? Waveform.Square : Waveform.Saw,
            Duty = reedy ? 0.32f : 0.5f,
            Freq = hz,
            Start = start,
            Duration = length,
            Gain = 0.55f * gain,
            Detune = 6f + roughness * 10f,
            Sub = size * 0.5f,
            Env = env,
            Contour = line,
            Vibrato = vibrato,
            Filter = new FilterRecipe { Type = FilterKind.Low, Cutoff = body * 0.6f, To = body, Q = 1.2f },
            Drive = roughness,
        });
        // The throat: the same buzz through a narrow band, the vowel of the cry.
        voices.Add(new VoiceRecipe
        {
            Wave = Waveform.Saw,
            Freq = hz,
            Start = start,
            Duration = length,
            Gain = 0.6f * gain,
            Env = env,
            Contour = line,
            Vibrato = vibrato,
            Filter = new FilterRecipe { Type = FilterKind.Band, Cutoff = formant, To = formant * 0.8f, Q = 3f },
        });
        // A pure tone under it keeps small cries round and sweet.
        voices.Add(new VoiceRecipe
        {
            Wave = Waveform.Sine,
            Freq = hz,
            Start = start,
            Duration = length,
            Gain = (0.5f - size * 0.25f) * gain,
            Env = env,
            Contour = line,
            Vibrato = vibrato,
        });
        if (roughness > 0.2f)
        {
            voices.Add(new VoiceRecipe
            {
                Wave = Waveform.Pink,
                Start = start,
                Duration = length * 0.8f,
                Gain = roughness * 0.5f * gain,
                Env = new EnvelopeRecipe { A = 0.01f, D = length * 0.5f, S = 0.4f, R = 0.04f },
                Filter = new FilterRecipe { Type = FilterKind.Band, Cutoff = hz * 3f, To = hz * 2f, Q = 2f },
            });
        }
    }
}
