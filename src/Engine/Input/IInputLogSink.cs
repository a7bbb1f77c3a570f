using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>What the pointer and the keys report to an input recording as it happens, before any frame sees it.</summary>
public interface IInputLogSink
{
    void PointerPress(Vector2 position, int touchId);

    void PointerMove(Vector2 position);

    void PointerRelease(Vector2? position);

    void PointerCancel();

    void KeyChanged(Key key, bool down);

    void Wheel(float notches);
}
