namespace CouchMonsters.Engine;

/// <summary>
/// The shape of a tween's progress over time. A tween that names none uses <see cref="OutQuad"/>.
/// "In" starts slow, "Out" ends slow, "InOut" does both; Back overshoots, Elastic springs, Bounce bounces.
/// </summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}
