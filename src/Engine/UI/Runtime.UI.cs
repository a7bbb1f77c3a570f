namespace CouchMonsters.Engine;

public sealed partial class Runtime
{
    internal UISystem? UIOrNull;

    /// <summary>The UI of this runtime: canvases, pointer routing, gestures. Created on first use.</summary>
    public UISystem UI => UIOrNull ??= GetService(static r => new UISystem(r));

    /// <summary>The window's size (set by the platform, or by tests).</summary>
    public Screen Screen => UI.Screen;

    /// <summary>The pointer the platform (or a test script) fills.</summary>
    public PointerSource Pointer => UI.Pointer;
}
