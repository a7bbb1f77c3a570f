using System.Numerics;

namespace CouchMonsters.Engine.Raylib;

public enum PointerPhase { Down, Move, Up }

/// <summary>One pointer change: the finger (or mouse) <see cref="Id"/> at <see cref="Position"/> in screen pixels, origin bottom left, Y up.</summary>
public readonly record struct PointerEvent(PointerPhase Phase, int Id, Vector2 Position, double Time);

/// <summary>Something that takes the pointer events the window produces (the engine's input when it is wired in).</summary>
public interface IPointerSink
{
    void OnPointer(in PointerEvent e);
}
