using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>The parameters of one effect request. A value type, so a request allocates nothing.</summary>
public struct SoundEffectSetup
{
    public const float DEFAULT_DELTA = 0.03f;
    public const float DEFAULT_SPACIAL_MAX_DISTANCE = 10f;

    /// <summary>Minimum spacing, in seconds of game time, between two triggers of the same pool key.</summary>
    public float delta = DEFAULT_DELTA;

    /// <summary>Extra pool key: the same effect with different keys gets separate voices and separate spacing.</summary>
    public string key = "";

    public float volume = 1f;

    public float pitch = 1f;

    /// <summary>Play as the voice's own looping clip instead of a one-shot.</summary>
    public bool loop;

    /// <summary>When set, the voice becomes a positional sound attached to this object.</summary>
    public SceneObject? spacialParent;

    /// <summary>Hearing distance of a positional voice.</summary>
    public float spacialMaxDistance = DEFAULT_SPACIAL_MAX_DISTANCE;

    public SoundEffectSetup()
    {
    }
}
