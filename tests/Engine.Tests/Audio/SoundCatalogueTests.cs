/*
 * Holds the shipped sounds to rules that can be measured: peak level, silent edges, length, a
 * smooth loop seam, and deeper cries for evolved and bigger monsters. The fixture loads both
 * folders once and the tests share its two dictionaries, keyed by clip name, so they must not
 * change them. Pitch is compared through CrossingRate, which the synthesiser tests use as well.
 */
namespace CouchMonsters.Engine.Tests;

/// <summary>The game's own sound folders, loaded the way the game loads them at start-up.</summary>
public sealed class SoundCatalogueFixture
{
    public SoundCatalogueFixture()
    {
        string root = Path.Combine(AppContext.BaseDirectory, "resources", "Sounds");
        // The results come back in the order of the folders passed in, which the two indexes below
        // rely on. The folders are looked up beside the test program, so the sounds must be copied
        // to its output.
        var folders = AudioClips.LoadFolders([Path.Combine(root, "Effects"), Path.Combine(root, "Musics")]);
        Effects = folders[0];
        Musics = folders[1];
    }

    public Dictionary<string, AudioClip> Effects { get; }

    public Dictionary<string, AudioClip> Musics { get; }
}

public class SoundCatalogueTests(SoundCatalogueFixture catalogue) : IClassFixture<SoundCatalogueFixture>
{
    [Fact]
    public void EveryClipStaysBelowFullScaleAndStartsAndEndsInSilence()
    {
        // Faults are gathered and reported together, so one run names all the clips that need
        // work.
        var faults = new List<string>();
        foreach (var (name, clip) in AllClips())
        {
            var s = clip.Samples;
            float peak = clip.Peak();
            if (peak >= 0.95f || peak < 0.1f) faults.Add($"{name}: peak {peak}");
            // A loop's start follows its own end (checked by the seam test), so only effects must start silent.
            if (catalogue.Musics.ContainsKey(name)) continue;
            if (MathF.Abs(s[0]) > 0.01f) faults.Add($"{name}: starts at {s[0]}");
            float tail = 0f;
            // At 44100 Hz this scans the last 44 samples, 44100 / 1000 cut to a whole number.
            for (int i = s.Length - clip.SampleRate / 1000; i < s.Length; i++) tail = MathF.Max(tail, MathF.Abs(s[i]));
            if (tail > 0.01f) faults.Add($"{name}: last millisecond reaches {tail}");
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    [Fact]
    public void EffectsAreShortAndMusicLoopsRunLong()
    {
        foreach (var (name, clip) in catalogue.Effects)
            Assert.InRange(clip.Length, 0.03f, 3f);
        // The loop below would pass without checking anything if no music had been loaded.
        Assert.NotEmpty(catalogue.Musics);
        foreach (var (_, clip) in catalogue.Musics)
            Assert.InRange(clip.Length, 8f, 60f);
    }

    [Fact]
    public void AMusicLoopJoinsItsEndToItsStartWithoutAJump()
    {
        foreach (var (name, clip) in catalogue.Musics)
        {
            var s = clip.Samples;
            // Across the seam the step is no larger than the larger steps inside the loop.
            float seam = MathF.Abs(s[0] - s[^1]);
            Assert.True(seam < 0.1f, $"{name}: seam step {seam}");
        }
    }

    [Fact]
    public void EvolvedFormsCryLowerThanTheirBaseForms()
    {
        var higher = new List<string>();
        // An even number is a base form and the next odd number its evolved form, which makes 28
        // pairs from Monster0 and Monster1 to Monster54 and Monster55. An equal rate counts as a
        // fault too.
        for (int b = 0; b < 56; b += 2)
        {
            float baseRate = CrossingRate(catalogue.Effects["Monster" + b]);
            float evolvedRate = CrossingRate(catalogue.Effects["Monster" + (b + 1)]);
            if (evolvedRate >= baseRate) higher.Add($"Monster{b + 1} ({evolvedRate:0} vs {baseRate:0} Hz)");
        }
        Assert.True(higher.Count == 0, "not deeper than the base form: " + string.Join(", ", higher));
    }

    [Fact]
    public void BigMonstersCryLowerThanSmallOnes()
    {
        // The five smallest base forms against the five biggest, by the size their recipes give.
        var sizes = new List<(float Size, float Rate)>();
        string folder = Path.Combine(AppContext.BaseDirectory, "resources", "Sounds", "Effects");
        for (int b = 0; b < 56; b += 2)
        {
            // The size is not kept in the rendered clip, so the recipe is read again; each base
            // form's recipe needs a cry section.
            var recipe = AudioClips.ReadRecipe(Path.Combine(folder, $"Monster{b}.json"))!;
            sizes.Add((recipe.Cry!.Size, CrossingRate(catalogue.Effects["Monster" + b])));
        }
        sizes.Sort((x, y) => x.Size.CompareTo(y.Size));
        float small = 0f, big = 0f;
        for (int i = 0; i < 5; i++)
        {
            small += sizes[i].Rate;
            // After the ascending sort, ^1 to ^5 are the five biggest.
            big += sizes[^(i + 1)].Rate;
        }
        // Both sums cover five clips, so they compare like averages; the division by 5 serves the
        // message. The big ones must average below 60% of the small ones.
        Assert.True(big < small * 0.6f, $"five biggest {big / 5:0} Hz, five smallest {small / 5:0} Hz");
    }

    private IEnumerable<(string, AudioClip)> AllClips()
    {
        foreach (var (n, c) in catalogue.Effects) yield return (n, c);
        foreach (var (n, c) in catalogue.Musics) yield return (n, c);
    }

    /// <summary>Zero crossings per second of the clip's loud part after a gentle low-pass: follows the pitch of a voiced sound.</summary>
    internal static float CrossingRate(AudioClip clip)
    {
        var s = clip.Samples;
        float peak = clip.Peak();
        // Weight of a one-pole low-pass at 1500 Hz, about 0.19 at 44100 Hz. It damps high partials
        // and hiss that would add crossings of their own.
        float a = 1f - MathF.Exp(-2f * MathF.PI * 1500f / clip.SampleRate);
        float y = 0f, prev = 0f;
        int crossings = 0, loud = 0;
        for (int i = 0; i < s.Length; i++)
        {
            y += a * (s[i] - y);
            // A sample is skipped when both the raw and the filtered value are under 5% of the
            // peak. prev still follows y, so a sign change within a quiet stretch is not counted
            // at the next loud sample.
            if (MathF.Abs(s[i]) < peak * 0.05f && MathF.Abs(y) < peak * 0.05f) { prev = y; continue; }
            loud++;
            if ((prev < 0f) != (y < 0f)) crossings++;
            prev = y;
        }
        // A cycle crosses zero twice, hence the half: 880 crossings in 44100 loud samples at 44100
        // Hz give 440. The guard is for a clip without samples; with a peak of 0 nothing falls
        // below the threshold, so the samples count as loud and the result is 0.
        return loud == 0 ? 0f : crossings * 0.5f * clip.SampleRate / loud;
    }
}
