using System.Diagnostics;
using CouchMonsters.Engine;

// Renders sound recipes to WAV files for listening, and times the loading of the game's sound catalogue.
//   SoundRender <recipe.json | folder | clip name>... [--out DIR]   render to DIR (default: current folder)
//   SoundRender --all [--out DIR]                                   every effect and music of the game
//   SoundRender --time [RUNS]                                       load both sound folders RUNS times, print the times
//   SoundRender --hash                                              a checksum of every clip's samples (to show a change
//                                                                   to the synthesizer leaves the sounds as they were)
string resources = Path.Combine(AppContext.BaseDirectory, "resources", "Sounds");
string[] folders = [Path.Combine(resources, "Effects"), Path.Combine(resources, "Musics")];
string outDir = ".";
var inputs = new List<string>();
bool all = false;
bool hash = false;
int timeRuns = 0;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
        case "--all": all = true; break;
        case "--hash": hash = true; break;
        case "--time":
            timeRuns = i + 1 < args.Length && int.TryParse(args[i + 1], out int n) ? Math.Max(1, n) : 10;
            if (i + 1 < args.Length && int.TryParse(args[i + 1], out _)) i++;
            break;
        case "-h" or "--help":
            Console.WriteLine("SoundRender <recipe.json|folder|clip name>... [--out DIR] | --all [--out DIR] | --time [RUNS] | --hash");
            return 0;
        default: inputs.Add(args[i]); break;
    }
}

if (timeRuns > 0) return Time(timeRuns);
if (hash) return Hash();
if (all) inputs.AddRange(folders);
if (inputs.Count == 0)
{
    Console.Error.WriteLine("Nothing to render: give recipe files, folders or clip names, or --all. See --help.");
    return 2;
}
Directory.CreateDirectory(outDir);
int failed = 0;
foreach (var input in inputs)
{
    IEnumerable<AudioClip> clips;
    if (Directory.Exists(input)) clips = AudioClips.LoadFolder(input).Values;
    else
    {
        string path = File.Exists(input) ? input : FindByName(input);
        var clip = path.Length > 0 ? AudioClips.Load(path) : null;
        if (clip is null)
        {
            Console.Error.WriteLine($"Cannot render '{input}'.");
            failed++;
            continue;
        }
        clips = [clip];
    }
    foreach (var clip in clips)
    {
        string file = Path.Combine(outDir, clip.Name + ".wav");
        WavFile.Save(clip, file);
        Console.WriteLine($"{file}  {clip.Length:0.000} s  peak {clip.Peak():0.000}");
    }
}
return failed == 0 ? 0 : 1;

string FindByName(string name)
{
    foreach (var folder in folders)
    {
        string p = Path.Combine(folder, name + ".json");
        if (File.Exists(p)) return p;
    }
    return "";
}

int Time(int runs)
{
    var times = new double[runs];
    int count = 0;
    double seconds = 0;
    for (int r = 0; r < runs; r++)
    {
        var sw = Stopwatch.StartNew();
        count = 0;
        seconds = 0;
        foreach (var catalogue in AudioClips.LoadFolders(folders))
            foreach (var clip in catalogue.Values)
            {
                count++;
                seconds += clip.Length;
            }
        times[r] = sw.Elapsed.TotalMilliseconds;
    }
    var sorted = (double[])times.Clone();
    Array.Sort(sorted);
    Console.WriteLine($"{count} clips, {seconds:0.0} s of sound, {Environment.ProcessorCount} threads");
    Console.WriteLine($"first load {times[0]:0.0} ms (cold), median {sorted[runs / 2]:0.0} ms, best {sorted[0]:0.0} ms over {runs} runs");
    // One thread, one clip at a time: which recipes cost the most.
    var costs = new List<(double Ms, string Name)>();
    foreach (var folder in folders)
        foreach (var file in Directory.GetFiles(folder))
        {
            var sw = Stopwatch.StartNew();
            AudioClips.Load(file);
            costs.Add((sw.Elapsed.TotalMilliseconds, Path.GetFileNameWithoutExtension(file)));
        }
    costs.Sort((a, b) => b.Ms.CompareTo(a.Ms));
    double total = 0;
    foreach (var c in costs) total += c.Ms;
    Console.WriteLine($"one thread: {total:0.0} ms in all; slowest:");
    for (int i = 0; i < Math.Min(8, costs.Count); i++) Console.WriteLine($"  {costs[i].Name,-24} {costs[i].Ms,7:0.0} ms");
    return 0;
}

// FNV-1a over the two bytes of every 16-bit sample, per clip in name order, then over all of them.
int Hash()
{
    ulong all = 14695981039346656037UL;
    foreach (var catalogue in AudioClips.LoadFolders(folders))
    {
        var names = new List<string>(catalogue.Keys);
        names.Sort(StringComparer.Ordinal);
        foreach (var name in names)
        {
            var clip = catalogue[name];
            ulong h = 14695981039346656037UL;
            foreach (short sample in clip.Pcm16)
            {
                uint bits = (ushort)sample;
                for (int b = 0; b < 2; b++)
                {
                    h = (h ^ ((bits >> (8 * b)) & 0xFF)) * 1099511628211UL;
                    all = (all ^ ((bits >> (8 * b)) & 0xFF)) * 1099511628211UL;
                }
            }
            Console.WriteLine($"{name,-28} {clip.Frames,8} frames  {h:x16}");
        }
    }
    Console.WriteLine($"all clips {all:x16}");
    return 0;
}
