namespace CouchMonsters.Engine;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType { Simple, Sliced, Filled }

/// <summary>The shape of a partial fill.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: Left/Right for horizontal, Bottom/Top for vertical, and the start direction of a radial fill.</summary>
public enum FillOrigin { Left = 0, Bottom = 0, Right = 1, Top = 1, RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3 }

/// <summary>
/// A sprite (or a plain colour without one) drawn in the object's rectangle. Sliced draws the sprite's nine-slice
/// borders unscaled; Filled shows only <see cref="FillAmount"/> of it (values outside 0..1 are drawn clamped,
/// the stored value is kept). Preserve aspect fits the sprite inside the rectangle, centred.
/// </summary>
public sealed class Image : Graphic
{
    [Serialized] private Sprite? _sprite;
    [Serialized] private ImageType _type;
    [Serialized] private bool _preserveAspect;
    [Serialized] private FillMethod _fillMethod = FillMethod.Horizontal;
    [Serialized] private FillOrigin _fillOrigin;
    [Serialized] private bool _fillClockwise = true;
    [Serialized] private float _fillAmount = 1f;

    public Sprite? Sprite
    {
        get => _sprite;
        set => UISystem.SetAndMark(ref _sprite, value, this);
    }

    public ImageType Type
    {
        get => _type;
        set => UISystem.SetAndMark(ref _type, value, this);
    }

    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => UISystem.SetAndMark(ref _preserveAspect, value, this);
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => UISystem.SetAndMark(ref _fillMethod, value, this);
    }

    public FillOrigin FillOrigin
    {
        get => _fillOrigin;
        set => UISystem.SetAndMark(ref _fillOrigin, value, this);
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set => UISystem.SetAndMark(ref _fillClockwise, value, this);
    }

    /// <summary>The filled share, meant to be 0..1; drawn clamped to that range.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => UISystem.SetAndMark(ref _fillAmount, value, this);
    }
}
