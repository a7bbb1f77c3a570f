namespace CouchMonsters.Engine;

/// <summary>The named haptic patterns a game can ask for (the usual set of phone haptics libraries).</summary>
public enum HapticPreset
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
}
