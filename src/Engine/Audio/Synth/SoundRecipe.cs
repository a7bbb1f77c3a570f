namespace CouchMonsters.Engine;

/// <summary>
/// A sound described as data: voices (oscillator, envelope, pitch movement, filter, drive) that play notes,
/// mixed, passed through an optional echo, normalised and faded at the ends. A recipe may instead describe a
/// creature's cry (<see cref="Cry"/>), which the synthesizer turns into voices. Read from JSON with
/// <see cref="Parse"/>; rendered by <see cref="SoundSynth.Render"/>.
/// </summary>
public sealed class SoundRecipe
{
    /// <summary>The longest a sound may last, in seconds, its releases and echo included.</summary>
    public const float MaxSeconds = 120f;

    public int SampleRate { get; set; } = 44100;

    /// <summary>The loudest sample after normalising, below full scale (0.8 is about -2 dBFS).</summary>
    public float Peak { get; set; } = 0.8f;

    /// <summary>Total length in seconds; 0 lets the notes, their releases and the echo tail decide.</summary>
    public float Length { get; set; }

    /// <summary>A loop (music): what rings past <see cref="Length"/> is folded onto the start so the loop is seamless, and the ends are not faded.</summary>
    public bool Loop { get; set; }

    /// <summary>Default seconds per pattern step for voices that give none.</summary>
    public float Step { get; set; } = 0.125f;

    public int Seed { get; set; }

    /// <summary>Soft clipping of the whole mix, 0 (none) upwards.</summary>
    public float Drive { get; set; }

    public EchoRecipe? Echo { get; set; }

    public List<VoiceRecipe> Voices { get; set; } = new();

    public CryRecipe? Cry { get; set; }

    /// <summary>Reads a recipe; throws <see cref="FormatException"/> with the reason when the text is not a valid one.</summary>
    public static SoundRecipe Parse(string json)
    {
        var r = RecipeReader.Read(json);
        r.Validate();
        return r;
    }

    private void Validate()
    {
        if (SampleRate is < 8000 or > 96000) throw new FormatException($"sampleRate {SampleRate} is outside 8000..96000");
        if (!(Peak > 0f && Peak <= 0.99f)) throw new FormatException($"peak {Peak} must be above 0 and at most 0.99");
        if (!(Length >= 0f && Length <= MaxSeconds)) throw new FormatException($"length {Length} is outside 0..{MaxSeconds} s");
        if (Step <= 0f) throw new FormatException("step must be positive");
        if (Voices.Count == 0 && Cry is null) throw new FormatException("a recipe needs voices or a cry");
        for (int i = 0; i < Voices.Count; i++)
        {
            if (Voices[i] is null) throw new FormatException($"voice {i} is empty");
            Voices[i].Validate(i, this);
        }
        Cry?.Validate();
    }
}

public enum Waveform { Sine, Triangle, Square, Saw, Noise, Pink, Crackle }

public enum FilterKind { None, Low, High, Band, OnePoleLow, OnePoleHigh }

/// <summary>One instrument of a recipe and the notes it plays.</summary>
public sealed class VoiceRecipe
{
    public Waveform Wave { get; set; } = Waveform.Sine;

    /// <summary>Pulse width of a square wave, 0.05..0.95.</summary>
    public float Duty { get; set; } = 0.5f;

    /// <summary>Impulses per second of the crackle wave.</summary>
    public float Density { get; set; } = 400f;

    public float Gain { get; set; } = 1f;

    /// <summary>Base pitch in hertz; <see cref="Note"/> (for example "A4") takes precedence when given.</summary>
    public float Freq { get; set; } = 440f;

    public string? Note { get; set; }

    /// <summary>A second oscillator this many cents above, for a thicker tone (0: none).</summary>
    public float Detune { get; set; }

    /// <summary>Gain of a sine one octave below the note (0: none).</summary>
    public float Sub { get; set; }

    /// <summary>For a single note: when it starts and how long it is held, in seconds.</summary>
    public float Start { get; set; }

    public float Duration { get; set; } = 0.2f;

    /// <summary>
    /// Notes in steps: note names ("C5", "F#4", "Bb3"), semitones from the base pitch ("0", "+7", "-5"), "x" for
    /// the base pitch, "." a rest, "-" holds the previous note one more step; ":0.5" after a note sets its velocity.
    /// </summary>
    public string? Pattern { get; set; }

    /// <summary>Seconds per step of <see cref="Pattern"/>; 0 uses the recipe's step.</summary>
    public float Step { get; set; }

    /// <summary>How many times the pattern plays.</summary>
    public int Repeat { get; set; } = 1;

    /// <summary>Fraction of each step a pattern note is held before its release (1: legato).</summary>
    public float Gate { get; set; } = 0.8f;

    public EnvelopeRecipe Env { get; set; } = new();

    public SweepRecipe? Sweep { get; set; }

    public ContourRecipe? Contour { get; set; }

    public VibratoRecipe? Vibrato { get; set; }

    public FilterRecipe? Filter { get; set; }

    /// <summary>Soft clipping of this voice, 0 (none) upwards.</summary>
    public float Drive { get; set; }

    internal void Validate(int index, SoundRecipe owner)
    {
        string where = $"voice {index}";
        if (Gain < 0f || Gain > 4f) throw new FormatException($"{where}: gain {Gain} is outside 0..4");
        if (Note is not null && !NoteName.TryParse(Note, out _)) throw new FormatException($"{where}: '{Note}' is not a note name");
        if (!(Freq > 0f && Freq < owner.SampleRate / 2f)) throw new FormatException($"{where}: freq {Freq} is outside the audible band");
        if (Duration < 0f || Start < 0f) throw new FormatException($"{where}: start and duration cannot be negative");
        if (Repeat is < 1 or > 256) throw new FormatException($"{where}: repeat {Repeat} is outside 1..256");
        Duty = Math.Clamp(Duty, 0.05f, 0.95f);
        Gate = Math.Clamp(Gate, 0.05f, 1f);
        Env.Validate(where);
        if (Filter is not null && Filter.Cutoff <= 0f) throw new FormatException($"{where}: filter cutoff must be positive");
        if (Contour is not null && Contour.Semis.Length == 0) throw new FormatException($"{where}: a contour needs points");
        if (Pattern is not null) NoteName.ParsePattern(Pattern, where);
    }
}

/// <summary>Attack, decay, sustain level and release; the attack and release are never shorter than a few milliseconds, so notes never click.</summary>
public sealed class EnvelopeRecipe
{
    public float A { get; set; } = 0.005f;
    public float D { get; set; } = 0.05f;
    public float S { get; set; } = 0.7f;
    public float R { get; set; } = 0.05f;

    internal void Validate(string where)
    {
        if (A < 0f || D < 0f || R < 0f || S < 0f || S > 1f) throw new FormatException($"{where}: envelope times must be positive and sustain 0..1");
    }
}

/// <summary>A pitch glide from the note's pitch by <see cref="Semis"/> semitones over <see cref="Time"/> seconds; <see cref="Shape"/> below 1 moves fast first.</summary>
public sealed class SweepRecipe
{
    public float Semis { get; set; }
    public float Time { get; set; } = 0.1f;
    public float Shape { get; set; } = 1f;
}

/// <summary>A pitch line in semitones through evenly spaced points over the note (or over <see cref="Time"/> seconds), eased between points.</summary>
public sealed class ContourRecipe
{
    public float[] Semis { get; set; } = [];
    public float Time { get; set; }
}

/// <summary>Pitch wobble: <see cref="Rate"/> hertz, <see cref="Depth"/> semitones, faded in after <see cref="Delay"/> seconds.</summary>
public sealed class VibratoRecipe
{
    public float Rate { get; set; } = 6f;
    public float Depth { get; set; } = 0.3f;
    public float Delay { get; set; }
}

/// <summary>A filter whose cutoff glides from <see cref="Cutoff"/> to <see cref="To"/> (hertz) over the note; <see cref="Q"/> is the resonance of the state-variable kinds.</summary>
public sealed class FilterRecipe
{
    public FilterKind Type { get; set; } = FilterKind.Low;
    public float Cutoff { get; set; } = 2000f;
    public float To { get; set; }
    public float Q { get; set; } = 0.707f;
}

/// <summary>A short echo: repeats every <see cref="Delay"/> seconds, each <see cref="Feedback"/> times the last, mixed in at <see cref="Mix"/>.</summary>
public sealed class EchoRecipe
{
    public float Delay { get; set; } = 0.12f;
    public float Feedback { get; set; } = 0.3f;
    public float Mix { get; set; } = 0.3f;
}

/// <summary>
/// A creature's cry from a small description: <see cref="Size"/> 0 (tiny, high) to 1 (huge, low), a
/// <see cref="Mood"/> that shapes the pitch line, a seed for its own character; an evolved form is the same
/// voice older and deeper; a grand one is layered and echoing.
/// </summary>
public sealed class CryRecipe
{
    public float Size { get; set; } = 0.5f;
    public CryMood Mood { get; set; } = CryMood.Happy;
    public int Seed { get; set; }
    public bool Evolved { get; set; }
    public bool Grand { get; set; }

    internal void Validate()
    {
        if (Size < 0f || Size > 1f) throw new FormatException($"cry size {Size} is outside 0..1");
    }
}

public enum CryMood { Happy, Playful, Shy, Sleepy, Grumpy, Fierce, Proud }
