namespace CouchMonsters.Engine;

/// <summary>Where an engine system runs inside a frame; see <see cref="Runtime.Step()"/> for the whole order.</summary>
public enum FramePhase
{
    /// <summary>Before the first-frame hooks: pointer input and gestures.</summary>
    Input,
    /// <summary>Once per fixed step, right after the behaviours' FixedUpdate: physics.</summary>
    FixedStep,
    /// <summary>After the behaviours' Update: navigation agents.</summary>
    AfterUpdate,
    /// <summary>After routines and delayed calls: tweens.</summary>
    Tweens,
    /// <summary>After tweens, before LateUpdate: animation controllers.</summary>
    Animation,
    /// <summary>After the behaviours' LateUpdate: particles, constraints, UI layout.</summary>
    AfterLateUpdate,
    /// <summary>After the frame's destructions.</summary>
    EndOfFrame,
}

/// <summary>A part of the engine that runs once per frame (or per fixed step) in a given phase.</summary>
public interface IFrameSystem
{
    void Run(Runtime runtime);
}
