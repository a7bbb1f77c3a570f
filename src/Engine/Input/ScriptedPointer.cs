using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// Drives the runtime's pointer from a script, one frame per step, the way a finger would: press, move,
/// release, tap and drag. Each operation queues the change and steps the runtime, so the UI and the gestures
/// see it in that frame's input phase.
/// </summary>
public sealed class ScriptedPointer
{
    private readonly Runtime _runtime;

    public ScriptedPointer(Runtime runtime) => _runtime = runtime;

    public PointerSource Source => _runtime.Pointer;

    public void Press(Vector2 position, int touchId = 0)
    {
        Source.Press(position, touchId);
        _runtime.Step();
    }

    public void MoveTo(Vector2 position)
    {
        Source.MoveTo(position);
        _runtime.Step();
    }

    public void Release()
    {
        Source.Release();
        _runtime.Step();
    }

    /// <summary>Press and release at one place, a frame apart.</summary>
    public void Tap(Vector2 position)
    {
        Press(position);
        Release();
    }

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="frames"/> equal steps to <paramref name="to"/>, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 5, bool release = true)
    {
        Press(from);
        frames = Math.Max(1, frames);
        for (int i = 1; i <= frames; i++) MoveTo(Vector2.Lerp(from, to, (float)i / frames));
        if (release) Release();
    }
}
