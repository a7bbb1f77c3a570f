using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>What a UI element hears of the pointer: positions in screen pixels (origin bottom-left, Y up).</summary>
public readonly record struct PointerEventData(Vector2 Position, Vector2 PressPosition, Vector2 Delta, int TouchId);

/// <summary>An element that takes presses: the topmost one under the finger hears press and release, and click when both happened on it.</summary>
public interface IPointerTarget
{
    bool IsInteractable { get; }

    void OnPointerDown(in PointerEventData e);

    /// <summary>The press ended, on this element or elsewhere, or was taken over by a drag.</summary>
    void OnPointerUp(in PointerEventData e);

    void OnPointerClick(in PointerEventData e);
}

/// <summary>An element that follows a drag (a slider's handle, a scrolling list).</summary>
public interface IDragTarget
{
    bool IsInteractable { get; }

    /// <summary>True to follow the finger from the press on; false to wait for a short travel first (a press on a button inside a list stays a press).</summary>
    bool DragsAtOnce { get; }

    void OnBeginDrag(in PointerEventData e);

    void OnDrag(in PointerEventData e);

    void OnEndDrag(in PointerEventData e);
}
