using System.Globalization;
using System.Numerics;
using System.Text;
using CouchMonsters.Engine;
using Xunit.Abstractions;

namespace CouchMonsters.Tests;

/// <summary>
/// Damaged and hand-edited saves, made from a real one: every case starts the game on a mutated preferences file
/// and plays on it through the real scene. The game must never throw, and a value of the wrong kind must be logged
/// and replaced by its default. CI runs <see cref="CiStarts"/> cases of the first <see cref="CiStartSeconds"/> s
/// and <see cref="CiMinutes"/> cases of the whole first minute (<see cref="FirstMinute"/>); COUCH_FUZZ_CASES,
/// COUCH_FUZZ_SECONDS and COUCH_FUZZ_FIRST (the first case's seed) set the second for long runs, split across
/// processes by seed (the README has the command).
/// </summary>
public sealed class SaveFuzzTests(ITestOutputHelper output) : IDisposable
{
    private const int CiStarts = 120;
    private const int CiStartSeconds = 2;
    private const int CiMinutes = 30;

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("couch-save-fuzz-");

    public void Dispose() => _folder.Delete(recursive: true);

    private static int Setting(string name, int fallback)
        => int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    /// <summary>The save a new player's first minute leaves behind, read back key by key.</summary>
    private static Dictionary<string, (PreferenceKind Kind, string Text)> RealSave()
    {
        using var h = new GameHarness { Config = FirstMinute.Config() };
        var steps = FirstMinute.Play(h, 60 * 60);
        Assert.True(steps.Contains("settings") && steps.Contains("out") && steps.Contains("home"), $"the first minute of a fresh install only reached {string.Join(", ", steps)}");
        var save = new Dictionary<string, (PreferenceKind, string)>();
        foreach (var key in h.Preferences.Keys.ToList())
        {
            var kind = h.Preferences.KindOf(key)!.Value;
            save[key] = (kind, kind switch
            {
                PreferenceKind.Int => h.Preferences.GetInt(key).ToString(CultureInfo.InvariantCulture),
                PreferenceKind.Float => h.Preferences.GetFloat(key).ToString("R", CultureInfo.InvariantCulture),
                _ => h.Preferences.GetString(key),
            });
        }
        Assert.Contains(save.Keys, k => k.StartsWith("MONSTER_TEAM", StringComparison.Ordinal));
        return save;
    }

    private static readonly string[] BadStrings =
    [
        "", "null", "{", "[", "]", "[,]", "[52,52,52,52,52]", "[9999]", "[-1]", "[2147483647]", "[1e40]", "[\"x\"]",
        "[52,null]", "{\"a\":1}", "[[1]]", "[0,1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,17,18,19,20]", "true", "-0",
        "99/99/9999", "13/45/2026", "\u0000\uFFFF", "NaN", "😀", new string('[', 5000), new string('9', 400),
    ];

    private static readonly int[] BadInts = [-1, -1000000, int.MinValue, int.MaxValue, 9999, 0, 1 << 30];

    private static readonly float[] BadFloats = [float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, -1f, 1e-30f, 2f];

    /// <summary>One mutated copy of the save; <paramref name="wrongKinds"/> gets the keys whose kind changed.</summary>
    private static void Mutate(Random rng, Dictionary<string, (PreferenceKind Kind, string Text)> save, PreferencesStore into, List<string> wrongKinds)
    {
        var keys = save.Keys.ToList();
        var picked = new HashSet<string>();
        int edits = 1 + rng.Next(6);
        for (int i = 0; i < edits; i++) picked.Add(keys[rng.Next(keys.Count)]);
        // Keys the game would write for an unknown or a second monster.
        if (rng.Next(4) == 0) into.SetInt($"MONSTER_LEVEL{rng.Next(-5, 20000)}1", BadInts[rng.Next(BadInts.Length)]);
        if (rng.Next(4) == 0) into.SetInt($"{rng.Next(-5, 20000)}_DEAD1", rng.Next(3));

        foreach (var (key, (kind, text)) in save)
        {
            if (!picked.Contains(key))
            {
                Put(into, key, kind, text);
                continue;
            }
            switch (rng.Next(7))
            {
                case 0: break; // deleted
                case 1: // another kind
                    var other = (PreferenceKind)((int)(kind + 1 + rng.Next(2)) % 3);
                    wrongKinds.Add(key);
                    Put(into, key, other, other == PreferenceKind.String ? BadStrings[rng.Next(BadStrings.Length)] : "7");
                    break;
                case 2 when kind == PreferenceKind.String && text.Length > 0: // truncated
                    into.SetString(key, text[..rng.Next(text.Length)]);
                    break;
                case 3 when kind == PreferenceKind.String && text.StartsWith('['): // duplicated or unknown team entries
                    into.SetString(key, rng.Next(3) switch
                    {
                        0 => "[" + text[1..^1] + "," + text[1..^1] + "]",
                        1 => "[" + rng.Next(-100, 100000).ToString(CultureInfo.InvariantCulture) + "]",
                        _ => "[" + text[1..^1] + ",-3,null]",
                    });
                    break;
                default:
                    switch (kind)
                    {
                        case PreferenceKind.Int: into.SetInt(key, BadInts[rng.Next(BadInts.Length)]); break;
                        case PreferenceKind.Float: into.SetFloat(key, BadFloats[rng.Next(BadFloats.Length)]); break;
                        default: into.SetString(key, BadStrings[rng.Next(BadStrings.Length)]); break;
                    }
                    break;
            }
        }
    }

    private static void Put(PreferencesStore into, string key, PreferenceKind kind, string text)
    {
        switch (kind)
        {
            case PreferenceKind.Int: into.SetInt(key, int.TryParse(text, CultureInfo.InvariantCulture, out int i) ? i : 7); break;
            case PreferenceKind.Float: into.SetFloat(key, float.TryParse(text, CultureInfo.InvariantCulture, out float f) ? f : 7f); break;
            default: into.SetString(key, text); break;
        }
    }

    /// <summary>Damage to the file itself: cut short, bytes flipped, a chunk repeated, or emptied.</summary>
    private static byte[] DamageBytes(Random rng, byte[] bytes)
    {
        switch (rng.Next(4))
        {
            case 0: return bytes[..rng.Next(bytes.Length)];
            case 1:
                var flipped = (byte[])bytes.Clone();
                for (int i = 0, n = 1 + rng.Next(8); i < n; i++) flipped[rng.Next(flipped.Length)] ^= (byte)(1 << rng.Next(8));
                return flipped;
            case 2:
                int from = rng.Next(bytes.Length), length = rng.Next(bytes.Length - from);
                return [.. bytes[..(from + length)], .. bytes[from..]];
            default: return [];
        }
    }

    [Fact]
    public void TheGameStartsOnEveryDamagedOrHandEditedSave()
        => Assert.True(Fuzz(1, CiStarts, 60 * CiStartSeconds) > 0, "no case changed the kind of a value read at start");

    [Fact]
    public void TheFirstMinuteOfPlayGoesThroughOnDamagedOrHandEditedSaves()
        => Fuzz(Setting("COUCH_FUZZ_FIRST", 100_001), Setting("COUCH_FUZZ_CASES", CiMinutes), 60 * Setting("COUCH_FUZZ_SECONDS", 60));

    /// <summary>
    /// Plays <paramref name="cases"/> damaged saves from seed <paramref name="first"/> on, <paramref name="frames"/>
    /// frames each; fails on the first five faults, with their seeds (a seed replays its case). Answers how many
    /// values of the wrong kind were read, logged and replaced.
    /// </summary>
    private int Fuzz(int first, int cases, int frames)
    {
        int loggedFallbacks = 0;
        var save = RealSave();
        var failures = new List<string>();
        var reached = new Dictionary<string, int>();
        for (int seed = first; seed < first + cases && failures.Count < 5; seed++)
        {
            var rng = new Random(seed);
            var wrongKinds = new List<string>();
            string file = Path.Combine(_folder.FullName, $"case{seed}.prefs");
            var written = PreferencesStore.OpenFile(file);
            Mutate(rng, save, written, wrongKinds);
            written.Save();
            bool damagedFile = rng.Next(10) == 0;
            if (damagedFile)
            {
                File.WriteAllBytes(file, DamageBytes(rng, File.ReadAllBytes(file)));
                wrongKinds.Clear();
            }
            try
            {
                using var h = new GameHarness(PreferencesStore.OpenFile(file)) { Config = FirstMinute.Config() };
                foreach (var step in FirstMinute.Play(h, frames)) reached[step] = reached.GetValueOrDefault(step) + 1;
                foreach (var key in wrongKinds)
                {
                    // Kinds that no reader of the first seconds asks for are left alone; the ones it reads are logged.
                    if (!ReadAtStart(key, written)) continue;
                    if (h.Logged($"'{key}'"))
                    {
                        loggedFallbacks++;
                        continue;
                    }
                    failures.Add($"seed {seed}: '{key}' of the wrong kind was read without a log line");
                }
            }
            catch (Exception e)
            {
                failures.Add($"seed {seed}{(damagedFile ? " (damaged file)" : "")}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
            finally
            {
                foreach (var f in _folder.GetFiles()) f.Delete();
            }
        }
        string summary = $"seeds {first} to {first + cases - 1}, {frames / 60} s each: {failures.Count} failed; steps reached "
            + string.Join(", ", FirstMinute.StepNames.Select(n => $"{n} {reached.GetValueOrDefault(n)}"));
        output.WriteLine(summary);
        if (Environment.GetEnvironmentVariable("COUCH_FUZZ_REPORT") is { Length: > 0 } report) File.AppendAllText(report, summary + "\n");
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
        return loggedFallbacks;
    }

    // The game's values that the first minute reads whatever happens: the currencies, the team, the adoption gauge,
    // the quest's place, the quest's progress when that place is a quest of the catalogue (past its end or below 0
    // no row is made and the progress is not read, or it is reset first), and the level, XP, love and knock-out of
    // every monster in the team at the end.
    private static bool ReadAtStart(string key, PreferencesStore written)
    {
        if (key is "CANDIES1" or "MONEY1" or "COOKIES1" or "BOOSTS1" or "SHIELDS1" or "MONSTER_TEAM1" or "ADOPT1" or "QUEST_INDEX1")
            return true;
        if (key == "CURRENT_QUEST_VALUE1")
            return written.KindOf("QUEST_INDEX1") == PreferenceKind.Int && written.GetInt("QUEST_INDEX1") is var at
                   && at >= 0 && at < BVBehaviour.game.menuQuests.quests.Length;
        string? index = null;
        foreach (var prefix in (string[])["MONSTER_LEVEL", "MONSTER_XP", "MONSTER_LOVE"])
            if (key.StartsWith(prefix, StringComparison.Ordinal) && key.EndsWith('1')) index = key[prefix.Length..^1];
        if (key.EndsWith("_DEAD1", StringComparison.Ordinal)) index = key[..^"_DEAD1".Length];
        if (!int.TryParse(index, NumberStyles.None, CultureInfo.InvariantCulture, out int species)) return false;
        foreach (var m in BVBehaviour.player.monsters)
            if (m.index == species) return true;
        return false;
    }
}
