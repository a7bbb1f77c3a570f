namespace CouchMonsters.Engine;

/// <summary>
/// An on/off switch: a tap flips <see cref="IsOn"/> and calls the listeners with the new state. <see cref="Checkmark"/>
/// (when set) is shown only while on. Setting <see cref="IsOn"/> from code also notifies; <see cref="SetIsOnWithoutNotify"/> does not.
/// </summary>
public sealed class Toggle : Behaviour, IPointerTarget
{
    public Graphic? Checkmark;
    public bool Interactable = true;
    [Serialized] private bool _isOn;
    [NotCopied] public readonly UIEvent<bool> OnValueChanged = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    bool IPointerTarget.IsInteractable => Interactable;

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowCheckmark();
    }

    protected override void Awake() => ShowCheckmark();

    void IPointerTarget.OnPointerDown(in PointerEventData e) { }

    void IPointerTarget.OnPointerUp(in PointerEventData e) { }

    void IPointerTarget.OnPointerClick(in PointerEventData e) => IsOn = !_isOn;

    private void ShowCheckmark()
    {
        if (EngineObject.IsAlive(Checkmark)) Checkmark!.Enabled = _isOn;
    }
}
