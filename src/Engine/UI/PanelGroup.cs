namespace CouchMonsters.Engine;

/// <summary>
/// Settings for a whole panel: everything below this object is drawn with its alpha multiplied by
/// <see cref="Alpha"/> (nested groups multiply), takes no presses while <see cref="Interactable"/> is off, and lets
/// the finger through to what lies beneath while <see cref="BlocksPointer"/> is off.
/// </summary>
public sealed class PanelGroup : Behaviour
{
    [Serialized] private float _alpha = 1f;
    [Serialized] private bool _interactable = true;
    [Serialized] private bool _blocksPointer = true;
    [Serialized] private bool _ignoreParentGroups;

    public float Alpha
    {
        get => _alpha;
        set
        {
            value = Mathf.Clamp01(value);
            if (_alpha == value) return;
            _alpha = value;
            UISystem.MarkLayoutChanged(this);
        }
    }

    public bool Interactable
    {
        get => _interactable;
        set => UISystem.SetAndMark(ref _interactable, value, this);
    }

    public bool BlocksPointer
    {
        get => _blocksPointer;
        set => UISystem.SetAndMark(ref _blocksPointer, value, this);
    }

    /// <summary>When set, groups above this one do not affect it.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set => UISystem.SetAndMark(ref _ignoreParentGroups, value, this);
    }

    protected override void OnEnable() => UISystem.MarkStructureChanged(this);

    protected override void OnDisable() => UISystem.MarkStructureChanged(this);
}
