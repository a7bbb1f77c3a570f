using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// On the desktop, Esc presses the back button this sits on, but only where a tap would: the button must be shown,
/// interactable and not covered by anything above it (a panel over the screen takes the key for itself).
/// </summary>
public sealed class BackKey : Behaviour
{
    private Button? _button;
    private UIRect? _rect;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _rect = GetComponent<UIRect>();
    }

    protected override void Update()
    {
        if (!Runtime.Keys.WasPressed(Key.Escape) || _button == null || _rect == null) return;
        if (!_button.Interactable) return;
        if (SceneObject.Runtime.UI.PressTargetAt(_rect.DrawnRect.Center) != _button) return;
        _button.Click();
    }
}
