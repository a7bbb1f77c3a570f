using System.Globalization;
using Brenvik.Kelstra;
using CouchMonsters;
using CouchMonsters.Engine;

// The sound catalogue renders on worker threads from here on, while the rest of the start-up runs.
SoundResourcesManager.Preload(ResourceLibrary.DefaultRootFolder);

// A headless run of the game's scene: --headless --frames N --seed S --data-dir DIR.
// TODO: hand over to the desktop platform's host (window, screenshots) once it lands.
int frames = 600;
int? seed = null;
string? dataDir = null;
bool headless = false;

for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--headless":
            headless = true;
            break;
        case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) && f >= 0:
            frames = f;
            i++;
            break;
        case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s):
            seed = s;
            i++;
            break;
        case "--data-dir" when i + 1 < args.Length:
            dataDir = args[++i];
            break;
        default:
            Console.Error.WriteLine($"Unknown or incomplete option '{args[i]}'. Options: --headless --frames N --seed S --data-dir DIR");
            return 2;
    }
}

if (dataDir is not null) Log.OpenFile(Path.Combine(dataDir, "game.log"));
if (!headless) Log.Warn("The window is not available in this build yet; running headless.");
if (seed is { } value) GameRandom.Seed(value);

var runtime = new Runtime(new ManualClock(1.0 / 60.0));
GameScene.Build(runtime);
runtime.Step(frames);
Log.Info($"Ran {runtime.FrameCount} frames; game state {BVBehaviour.game.state}.");
runtime.Quit();
Log.CloseFile();
return 0;
