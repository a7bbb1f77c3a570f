using System.CommandLine;
using CouchMonsters.Engine;
using CouchMonsters.Engine.Raylib;
using CouchMonsters.EngineDemo;

// The engine's own demo scene; --bench-static / --bench-moving swap it for the measuring scene, and
// --floor draws that scene with raylib's own calls only, as the floor to compare the engine with.
var benchStatic = new Option<int>("--bench-static") { Description = "Measuring scene: this many static renderers." };
var benchMoving = new Option<int>("--bench-moving") { Description = "Measuring scene: this many moving renderers." };
var noMerge = new Option<bool>("--no-merge") { Description = "Draw static renderers one by one." };
var floor = new Option<bool>("--floor") { Description = "Draw the measuring scene with raylib alone." };
var probe = new Option<string?>("--probe") { Description = "Write where known objects show on screen to this file when the run ends." };
var quitProbe = new Option<bool>("--quit-probe") { Description = "Store the frame count in the preferences every frame and print it at quit." };
var linger = new Option<double>("--linger") { Description = "Keep the last frame on screen this many seconds before the window closes." };

if (args.Contains("--floor")) return RaylibFloor.Run(args);

const string title = "Couch Monsters engine demo";
// As the game does: the window opens on a thread of its own while the command line is read and the scene built.
AppHost.OpenWindowEarly(args, title);
return AppHost.Run(args, title, (runtime, options) =>
{
    int s = options.GetValue(benchStatic), m = options.GetValue(benchMoving);
    if (s > 0 || m > 0) BenchScene.Build(s, m);
    else DemoScene.Build(options.GetValue(probe));
    // The scene is built while the window opens: the renderer is reached from the first frame's input step.
    if (options.GetValue(noMerge)) runtime.AddSystem(FramePhase.Input, new NoMerge());
    if (options.GetValue(quitProbe)) QuitProbe.Attach(runtime);
    double seconds = options.GetValue(linger);
    // The window still shows the last frame while the quit hooks run.
    if (seconds > 0) runtime.Quitting += () => Thread.Sleep(TimeSpan.FromSeconds(seconds));
}, [benchStatic, benchMoving, noMerge, floor, probe, quitProbe, linger]);

// Turns the renderer's merging of static renderers off before the first frame is drawn (once).
internal sealed class NoMerge : IFrameSystem
{
    private bool _done;

    public void Run(Runtime runtime)
    {
        if (_done || runtime.FindService<GameWindow>() is not { } window) return;
        window.Renderer.MergeStatic = false;
        _done = true;
    }
}
