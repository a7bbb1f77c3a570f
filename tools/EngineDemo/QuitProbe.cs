using System.Globalization;
using CouchMonsters.Engine;

namespace CouchMonsters.EngineDemo;

/// <summary>
/// For the quit tests: stores the frame count in the preferences at the end of every frame, prints "running"
/// after the first frame and "quit at frame N" (N as stored) when the runtime quits, after the preferences'
/// quit-time write.
/// </summary>
internal sealed class QuitProbe : IFrameSystem
{
    public const string FramesKey = "FRAMES";

    private bool _announced;

    public static void Attach(Runtime runtime)
    {
        var probe = new QuitProbe();
        runtime.AddSystem(FramePhase.EndOfFrame, probe);
        runtime.Quitting += () => Console.WriteLine("quit at frame " + runtime.Preferences.GetInt(FramesKey).ToString(CultureInfo.InvariantCulture));
    }

    public void Run(Runtime runtime)
    {
        runtime.Preferences.SetInt(FramesKey, (int)runtime.FrameCount);
        if (_announced) return;
        _announced = true;
        Console.WriteLine("running");
    }
}
