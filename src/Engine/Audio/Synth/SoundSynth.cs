namespace CouchMonsters.Engine;

/// <summary>
/// The game's synthesizer: renders a <see cref="SoundRecipe"/> to a mono <see cref="AudioClip"/>. Rendering
/// is a pure function of the recipe (noise is seeded), safe to run on several threads at once, and meant for
/// load time, not for a frame.
/// </summary>
public static class SoundSynth
{
    private const float MinAttack = 0.002f;
    private const float MinRelease = 0.006f;
    private const float EndFade = 0.004f;
    // Pitch and cutoff move smoothly, so they are computed every few samples and held (pitch: interpolated) between.
    private const int ControlBlock = 16;

    // The records of a render are classes: generic collections of them then run on the runtime's shared,
    // precompiled code instead of being compiled for each struct when the catalogue first loads.
    internal sealed record NoteEvent(float Start, float Gate, float Hertz, float Velocity);

    /// <summary>Renders <paramref name="recipe"/> on the calling thread; <see cref="FormatException"/> when its notes run past <see cref="SoundRecipe.MaxSeconds"/>.</summary>
    public static AudioClip Render(SoundRecipe recipe, string name)
    {
        var plan = Plan(recipe, name);
        for (int v = 0; v < plan.Voices.Count; v++) RenderVoice(plan, v, plan.Mix.Samples);
        return Finish(plan);
    }

    /// <summary>
    /// Renders many recipes at once on worker threads, longest first. A long recipe (music) is cut into jobs that
    /// each render a window of its samples, so it does not hold the others up; a short one is one job. Entries whose recipe is null stay null.
    /// </summary>
    public static AudioClip?[] RenderAll(IReadOnlyList<SoundRecipe?> recipes, IReadOnlyList<string> names)
    {
        var plans = new RenderPlan?[recipes.Count];
        LoadWorkers.For(recipes.Count, i =>
        {
            if (recipes[i] is { } r) plans[i] = TryPrepare(r, names[i], names[i]);
        });
        return RenderAll(plans);
    }

    /// <summary>
    /// The score of <paramref name="recipe"/> worked out, ready for <see cref="RenderAll(IReadOnlyList{RenderPlan?})"/>;
    /// pure, so loaders make it on the thread that read the recipe.
    /// </summary>
    internal static RenderPlan Prepare(SoundRecipe recipe, string name) => Plan(recipe, name);

    /// <summary>As <see cref="Prepare"/>; null, with an error line naming <paramref name="source"/>, for a recipe that cannot be rendered.</summary>
    internal static RenderPlan? TryPrepare(SoundRecipe recipe, string name, string source)
    {
        try
        {
            return Plan(recipe, name);
        }
        catch (FormatException e)
        {
            Log.Error($"Audio: the sound recipe '{source}' is not valid: {e.Message}");
            return null;
        }
    }

    /// <summary>As <see cref="RenderAll(IReadOnlyList{SoundRecipe?}, IReadOnlyList{string})"/>, for recipes already prepared.</summary>
    internal static AudioClip?[] RenderAll(IReadOnlyList<RenderPlan?> prepared)
    {
        var plans = prepared;
        var jobs = new List<Job>();
        var runs = new List<Run>?[plans.Count];
        for (int i = 0; i < plans.Count; i++)
        {
            if (plans[i] is not { } plan) continue;
            float total = 0f;
            foreach (var seconds in plan.VoiceSeconds) total += seconds;
            if (total < SplitSeconds)
            {
                jobs.Add(new Job(total, i, -1));
                continue;
            }
            // A long recipe's notes are summed in runs of one voice (a run's notes first, then the runs in score
            // order), and its samples are cut into windows, each a job: a window renders every run that reaches it,
            // keeping only its own samples, so no job waits for another and every sum is made in the same order.
            var list = new List<Run>();
            for (int v = 0; v < plan.Voices.Count; v++)
            {
                var notes = plan.Notes[v];
                float release = MathF.Max(plan.Voices[v].Env.R, MinRelease);
                int from = 0;
                float cost = 0f;
                for (int n = 0; n < notes.Count; n++)
                {
                    cost += notes[n].Gate + release;
                    if (cost < ChunkSeconds && n < notes.Count - 1) continue;
                    var (first, last) = SpanOf(plan, v, from, n + 1);
                    list.Add(new Run(v, from, n + 1, first, last));
                    from = n + 1;
                    cost = 0f;
                }
            }
            runs[i] = list;
            // Windows of a few seconds: a note that starts before its window is worked out from its start again, so
            // short windows would repeat much of the work of long notes.
            int windows = Math.Max(1, (int)MathF.Ceiling(plan.RenderFrames / (WindowSeconds * plan.Recipe.SampleRate)));
            for (int w = 0; w < windows; w++) jobs.Add(new Job(total / windows, i, w, windows));
        }
        jobs.Sort(ByCost);
        // Each recipe is finished by the job that completes it, while the other jobs run on.
        var clips = new AudioClip?[plans.Count];
        var remaining = new int[plans.Count];
        foreach (var job in jobs) remaining[job.Plan]++;
        // One job at a time per worker, longest first.
        LoadWorkers.For(jobs.Count, j =>
        {
            var job = jobs[j];
            var plan = plans[job.Plan]!;
            if (job.Window < 0)
            {
                for (int v = 0; v < plan.Voices.Count; v++) RenderVoice(plan, v, plan.Mix.Samples);
            }
            else RenderWindow(plan, runs[job.Plan]!, (int)((long)plan.RenderFrames * job.Window / job.Windows), (int)((long)plan.RenderFrames * (job.Window + 1) / job.Windows));
            if (Interlocked.Decrement(ref remaining[job.Plan]) == 0) clips[job.Plan] = Finish(plan);
        });
        for (int i = 0; i < plans.Count; i++)
            if (plans[i] is { } silent && clips[i] is null) clips[i] = Finish(silent);
        return clips;
    }

    /// <summary>Samples <paramref name="lo"/> to <paramref name="hi"/> of a long recipe's mix: each run summed on its own, then added to the mix in score order.</summary>
    private static void RenderWindow(RenderPlan plan, List<Run> runs, int lo, int hi)
    {
        if (hi <= lo) return;
        var scratch = new float[hi - lo];
        var mix = plan.Mix.Samples;
        float rate = plan.Recipe.SampleRate;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            int from = Math.Max(run.First, lo), to = Math.Min(run.End, hi);
            if (to <= from) continue;
            Array.Clear(scratch, 0, to - from);
            var voice = plan.Voices[run.Voice];
            var notes = plan.Notes[run.Voice];
            for (int n = run.From; n < run.To; n++)
                RenderNote(voice, notes[n], scratch, from, plan.RenderFrames, rate, NoteSeed(plan, run.Voice, n), from, to);
            for (int k = from; k < to; k++) mix[k] += scratch[k - from];
        }
    }

    private sealed record Job(float Cost, int Plan, int Window, int Windows = 0);

    /// <summary>Notes <see cref="From"/> to <see cref="To"/> of one voice, which reach samples <see cref="First"/> to <see cref="End"/>.</summary>
    private sealed record Run(int Voice, int From, int To, int First, int End);

    private static readonly Comparison<Job> ByCost = (a, b) => b.Cost.CompareTo(a.Cost);

    /// <summary>Note-seconds per run of a long recipe: the notes of a voice summed together before they join the mix.</summary>
    private const float ChunkSeconds = 2f;

    /// <summary>Seconds of samples per job of a long recipe.</summary>
    private const float WindowSeconds = 3f;

    /// <summary>Voice-seconds from which a recipe is worth splitting across threads.</summary>
    private const float SplitSeconds = 6f;

    internal sealed record RenderPlan(SoundRecipe Recipe, string Name, List<VoiceRecipe> Voices, List<NoteEvent>[] Notes,
        float[] VoiceSeconds, int Frames, int RenderFrames, MixBuffer Mix);

    /// <summary>
    /// A recipe's mix in floats, made when its first job starts and let go once its clip is finished: recipes
    /// waiting for a worker, and those done, hold no samples but the clip's 16-bit ones.
    /// </summary>
    internal sealed class MixBuffer(int length)
    {
        private float[]? _samples;

        public float[] Samples => Volatile.Read(ref _samples) ?? Make();

        public void Drop() => Volatile.Write(ref _samples, null);

        private float[] Make()
        {
            Interlocked.CompareExchange(ref _samples, new float[length], null);
            return _samples!;
        }
    }

    private static RenderPlan Plan(SoundRecipe recipe, string name)
    {
        var voices = recipe.Cry is null ? recipe.Voices : CryDesigner.Design(recipe.Cry, recipe.Voices);
        float rate = recipe.SampleRate;
        var notes = new List<NoteEvent>[voices.Count];
        var seconds = new float[voices.Count];
        float end = 0f;
        for (int v = 0; v < voices.Count; v++)
        {
            notes[v] = NotesOf(voices[v], recipe);
            float release = MathF.Max(voices[v].Env.R, MinRelease);
            foreach (var n in notes[v])
            {
                end = MathF.Max(end, n.Start + n.Gate + release);
                seconds[v] += n.Gate + release;
            }
        }
        if (recipe.Echo is { } echo) end += EchoTail(echo);
        // Notes far past what a sound may last (a slip of 100000 s) would overflow the frame count into a clip of one frame.
        if (!(end <= SoundRecipe.MaxSeconds))
            throw new FormatException($"the notes, their releases and the echo run to {end.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} s, past the {SoundRecipe.MaxSeconds} s a sound may last");
        float length = recipe.Length > 0f ? recipe.Length : end;
        int frames = Math.Max(1, (int)MathF.Ceiling(length * rate));
        // Loops render their tail past the end too, then fold it back onto the start.
        int renderFrames = recipe.Loop ? Math.Max(frames, (int)MathF.Ceiling(end * rate)) + (int)rate : frames;
        return new RenderPlan(recipe, name, voices, notes, seconds, frames, renderFrames, new MixBuffer(renderFrames));
    }

    private static void RenderVoice(RenderPlan plan, int v, float[] into) => RenderNotes(plan, v, 0, plan.Notes[v].Count, into, 0);

    private static void RenderNotes(RenderPlan plan, int v, int from, int to, float[] into, int offset)
    {
        var notes = plan.Notes[v];
        for (int n = from; n < to; n++)
            RenderNote(plan.Voices[v], notes[n], into, offset, plan.RenderFrames, plan.Recipe.SampleRate, NoteSeed(plan, v, n), 0, int.MaxValue);
    }

    private static uint NoteSeed(RenderPlan plan, int v, int n) => (uint)(plan.Recipe.Seed * 7919 + v * 104729 + n * 31 + 1);

    /// <summary>The samples that notes <paramref name="from"/> to <paramref name="to"/> of a voice reach, releases included.</summary>
    private static (int Start, int End) SpanOf(RenderPlan plan, int v, int from, int to)
    {
        float rate = plan.Recipe.SampleRate;
        float release = MathF.Max(plan.Voices[v].Env.R, MinRelease);
        int start = int.MaxValue, end = 0;
        var notes = plan.Notes[v];
        for (int n = from; n < to; n++)
        {
            int first = (int)(notes[n].Start * rate);
            start = Math.Min(start, first);
            end = Math.Max(end, first + (int)((notes[n].Gate + release) * rate) + 1);
        }
        return (Math.Min(start, plan.RenderFrames), Math.Min(end, plan.RenderFrames));
    }

    private static AudioClip Finish(RenderPlan plan)
    {
        var recipe = plan.Recipe;
        float rate = recipe.SampleRate;
        var mix = plan.Mix.Samples;
        if (recipe.Echo is { } e) ApplyEcho(mix, plan.RenderFrames, e, rate);
        if (recipe.Drive > 0f)
        {
            var clip = new SoftClipper(recipe.Drive);
            for (int i = 0; i < mix.Length; i++) mix[i] = clip.Apply(mix[i]);
        }
        var output = mix;
        if (recipe.Loop)
        {
            // A loop folds what rings past its end back onto its start.
            int frames = plan.Frames;
            output = new float[frames];
            for (int from = 0; from < mix.Length; from += frames)
            {
                var into = new Span<float>(output, 0, Math.Min(frames, mix.Length - from));
                var lap = new Span<float>(mix, from, into.Length);
                for (int i = 0; i < into.Length; i++) into[i] += lap[i];
            }
        }
        float peak = RemoveOffset(output, rate);
        Finalise(output, peak < 1e-9f ? 0f : recipe.Peak / peak, recipe.Loop ? 0 : Math.Min((int)(EndFade * rate), output.Length / 2));
        plan.Mix.Drop();
        return AudioClip.FromRendered(plan.Name, output, recipe.SampleRate);
    }

    private static List<NoteEvent> NotesOf(VoiceRecipe voice, SoundRecipe recipe)
    {
        float baseHz = voice.Note is not null && NoteName.TryParse(voice.Note, out float hz) ? hz : voice.Freq;
        var list = new List<NoteEvent>();
        if (voice.Pattern is null)
        {
            list.Add(new NoteEvent(voice.Start, voice.Duration, baseHz, 1f));
            return list;
        }
        var steps = NoteName.ParsePattern(voice.Pattern, "pattern");
        float step = voice.Step > 0f ? voice.Step : recipe.Step;
        float t = voice.Start;
        int open = -1;
        for (int r = 0; r < voice.Repeat; r++)
        {
            foreach (var s in steps)
            {
                switch (s.Kind)
                {
                    case NoteName.StepKind.Note:
                        float f = s.Absolute ? s.Value : baseHz * MathF.Pow(2f, s.Value / 12f);
                        list.Add(new NoteEvent(t, step * voice.Gate, f, s.Velocity));
                        open = list.Count - 1;
                        break;
                    case NoteName.StepKind.Hold when open >= 0:
                        var held = list[open];
                        list[open] = held with { Gate = held.Gate + step };
                        break;
                    default:
                        open = -1;
                        break;
                }
                t += step;
            }
        }
        return list;
    }

    /// <summary>
    /// Adds one note to <paramref name="mix"/>, whose first sample is sample <paramref name="offset"/> of the clip;
    /// only the clip's samples <paramref name="lo"/> to <paramref name="hi"/> are written (the note is still worked
    /// out from its start, so those samples come out as they would for the whole note).
    /// </summary>
    private static void RenderNote(VoiceRecipe voice, NoteEvent note, float[] mix, int offset, int frameLimit, float rate, uint seed, int lo, int hi)
    {
        var env = voice.Env;
        float attack = MathF.Max(env.A, MinAttack);
        float release = MathF.Max(env.R, MinRelease);
        float total = note.Gate + release;
        int first = (int)(note.Start * rate);
        int count = Math.Min((int)(total * rate), frameLimit - first);
        if (count <= 0) return;

        var osc = new Oscillator(voice.Wave, voice.Duty, voice.Density, seed);
        var thick = new Oscillator(voice.Wave, voice.Duty, voice.Density, seed * 2654435761u + 7, 0.37);
        var sub = new Oscillator(Waveform.Sine, 0.5f, 0f, 1);
        float thickRatio = MathF.Pow(2f, voice.Detune / 1200f);
        var filterSpec = voice.Filter;
        var filter = new VoiceFilter(filterSpec?.Type ?? FilterKind.None, filterSpec?.Q ?? 0.707f);
        float cutFrom = filterSpec?.Cutoff ?? 0f;
        float cutTo = filterSpec is { To: > 0f } ? filterSpec.To : cutFrom;
        float gateLevel = Level(note.Gate, attack, env);
        float gain = voice.Gain * note.Velocity;
        float invRate = 1f / rate;
        bool noise = voice.Wave is Waveform.Noise or Waveform.Pink or Waveform.Crackle;
        bool detuned = voice.Detune != 0f;
        bool withSub = voice.Sub > 0f && !noise;
        bool driven = voice.Drive > 0f;
        var clipper = new SoftClipper(voice.Drive);

        Span<float> block = stackalloc float[ControlBlock];
        float levelNext = 0f;
        double step = note.Hertz * PitchFactor(voice, 0f, note.Gate) * invRate;
        for (int b = 0; b < count && first + b < hi; b += ControlBlock)
        {
            int n = Math.Min(ControlBlock, count - b);
            var x = block[..n];
            x.Clear();
            float t0 = b * invRate;
            if (filterSpec is not null) filter.SetCutoff(cutFrom * MathF.Pow(cutTo / cutFrom, Math.Min(t0 / total, 1f)), rate);
            double next = note.Hertz * PitchFactor(voice, t0 + ControlBlock * invRate, note.Gate) * invRate;
            double stepDelta = (next - step) / ControlBlock;
            if (detuned)
            {
                osc.Add(x, step, stepDelta, 0.5f, rate);
                thick.Add(x, step * thickRatio, stepDelta * thickRatio, 0.5f, rate);
            }
            else osc.Add(x, step, stepDelta, 1f, rate);
            if (withSub) sub.Add(x, step * 0.5, stepDelta * 0.5, voice.Sub, rate);
            filter.Process(x);
            if (driven) for (int i = 0; i < n; i++) x[i] = clipper.Apply(x[i]);
            // The envelope, like pitch and cutoff, moves at the control rate: a straight line across each block.
            float level = levelNext;
            levelNext = Envelope(t0 + ControlBlock * invRate, attack, release, env, note.Gate, gateLevel);
            float levelStep = (levelNext - level) / ControlBlock;
            int at = first + b;
            if (at >= lo && at + n <= hi)
            {
                var target = new Span<float>(mix, at - offset, n);
                for (int i = 0; i < n; i++)
                {
                    target[i] += x[i] * level * gain;
                    level += levelStep;
                }
            }
            else if (at + n > lo)
            {
                // A block across an end of the window: the level moves on over the samples that are left out.
                for (int i = 0; i < n; i++)
                {
                    if (at + i >= lo && at + i < hi) mix[at + i - offset] += x[i] * level * gain;
                    level += levelStep;
                }
            }
            step = next;
        }
    }

    private static float Envelope(float t, float attack, float release, EnvelopeRecipe env, float gate, float gateLevel)
        => t < gate ? Level(t, attack, env) : gateLevel * Squared(1f - (t - gate) / release);

    /// <summary>The envelope while the note is held.</summary>
    private static float Level(float t, float attack, EnvelopeRecipe env)
    {
        if (t < attack)
        {
            // A smooth rise: no corner for the ear at the very start.
            float u = t / attack;
            return u * u * (3f - 2f * u);
        }
        t -= attack;
        if (env.D > 0f && t < env.D) return 1f - (1f - env.S) * (t / env.D);
        return env.S;
    }

    private static float PitchFactor(VoiceRecipe v, float t, float gate)
    {
        float semis = 0f;
        if (v.Sweep is { } s && s.Semis != 0f)
        {
            float p = s.Time > 0f ? Math.Min(t / s.Time, 1f) : 1f;
            if (s.Shape != 1f && s.Shape > 0f) p = MathF.Pow(p, s.Shape);
            semis += s.Semis * p;
        }
        if (v.Contour is { } c)
        {
            var points = c.Semis;
            float span = c.Time > 0f ? c.Time : MathF.Max(gate, 0.001f);
            float x = Math.Min(t / span, 1f) * (points.Length - 1);
            int i = Math.Min((int)x, points.Length - 1);
            if (i >= points.Length - 1) semis += points[^1];
            else
            {
                float u = x - i;
                u = u * u * (3f - 2f * u);
                semis += points[i] + (points[i + 1] - points[i]) * u;
            }
        }
        if (v.Vibrato is { } vib && vib.Depth > 0f)
        {
            float fadeIn = t < vib.Delay ? 0f : Math.Min((t - vib.Delay) / 0.08f, 1f);
            semis += vib.Depth * fadeIn * MathF.Sin(2f * MathF.PI * vib.Rate * t);
        }
        return semis == 0f ? 1f : MathF.Pow(2f, semis / 12f);
    }

    private static float EchoTail(EchoRecipe e)
    {
        float fb = Math.Clamp(e.Feedback, 0f, 0.9f);
        int repeats = fb <= 0.01f ? 1 : (int)MathF.Ceiling(MathF.Log(0.02f) / MathF.Log(fb));
        return e.Delay * Math.Clamp(repeats, 1, 24);
    }

    private static void ApplyEcho(float[] mix, int length, EchoRecipe e, float rate)
    {
        int delay = Math.Max(1, (int)(e.Delay * rate));
        float fb = Math.Clamp(e.Feedback, 0f, 0.9f);
        float wet = Math.Clamp(e.Mix, 0f, 1f);
        // The delay line only ever needs its last `delay` samples: a ring, starting silent.
        var line = new float[delay];
        for (int i = 0, j = 0; i < length; i++)
        {
            float delayed = line[j];
            line[j] = mix[i] + fb * delayed;
            mix[i] += wet * delayed;
            if (++j == delay) j = 0;
        }
    }

    /// <summary>A smooth saturation curve (a rational fit of tanh), scaled so full scale stays full scale.</summary>
    private readonly struct SoftClipper
    {
        private readonly float _k, _norm;

        public SoftClipper(float drive)
        {
            _k = 1f + drive * 4f;
            _norm = 1f / Shape(_k);
        }

        public float Apply(float x) => Shape(x * _k) * _norm;

        private static float Shape(float x)
        {
            if (x > 3f) return 1f;
            if (x < -3f) return -1f;
            float x2 = x * x;
            return x * (27f + x2) / (27f + 9f * x2);
        }
    }

    private static float Squared(float x) => x <= 0f ? 0f : x * x;

    /// <summary>A gentle high-pass at 20 Hz (pulses and drive leave no offset that would thump at the ends); returns the peak after it.</summary>
    private static float RemoveOffset(float[] s, float rate)
    {
        float r = 1f - 2f * MathF.PI * 20f / rate;
        float prevIn = 0f, prevOut = 0f, peak = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float y = s[i] - prevIn + r * prevOut;
            prevIn = s[i];
            prevOut = y;
            s[i] = y;
            peak = MathF.Max(peak, MathF.Abs(y));
        }
        return peak;
    }

    /// <summary>Scales to the recipe's peak and fades <paramref name="fade"/> samples in and out at the ends.</summary>
    private static void Finalise(float[] s, float scale, int fade)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= scale;
        for (int i = 0; i < fade; i++)
        {
            float g = (float)i / fade;
            s[i] *= g;
            s[s.Length - 1 - i] *= g;
        }
    }
}
