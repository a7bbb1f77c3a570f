namespace CouchMonsters.Engine;

/// <summary>
/// Something the UI draws in its object's rectangle: an <see cref="Image"/> or a <see cref="Text"/>. Its drawn
/// colour is <see cref="Color"/> times the tint its button gives it (dimmed while not interactable) times the alpha
/// of the panels above it. With <see cref="BlocksPointer"/> it catches the finger for the element it belongs to.
/// </summary>
public abstract class Graphic : Behaviour, IColored
{
    [Serialized] private Color _color = Color.White;
    [Serialized] private bool _blocksPointer = true;
    private Color _tint = Color.White;

    public Color Color
    {
        get => _color;
        set => UISystem.SetAndMark(ref _color, value, this);
    }

    /// <summary>Whether this graphic catches the finger (the hit area is its drawn rectangle).</summary>
    public bool BlocksPointer
    {
        get => _blocksPointer;
        set => UISystem.SetAndMark(ref _blocksPointer, value, this);
    }

    /// <summary>Set by the element that owns the graphic (a button's dimmed or pressed look).</summary>
    internal Color Tint
    {
        get => _tint;
        set => UISystem.SetAndMark(ref _tint, value, this);
    }

    protected override void OnEnable() => UISystem.MarkStructureChanged(this);

    protected override void OnDisable() => UISystem.MarkStructureChanged(this);
}
