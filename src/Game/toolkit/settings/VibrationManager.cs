using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>
/// Plays the haptic presets, only when the game offers vibration (<see cref="BVConfig.Vibration"/>) and the
/// player's switch is on. Each method and caller key form a pool key ("LightImpact-" + key); a request that
/// comes before that pool key's spacing (<c>delta</c>, in game time) has run out is dropped, not queued.
/// </summary>
public class VibrationManager : BaseManager
{
    public const float DEFAULT_DELTA = 0.03f;

    /// <summary>Pool key to the earliest game time at which it may vibrate again.</summary>
    private readonly Dictionary<string, double> _vibrations = new(StringComparer.Ordinal);

    public void SoftImpact(float delta = DEFAULT_DELTA, string key = "") => _VibrationCheck(HapticPreset.SoftImpact, delta, "SoftImpact-" + key);

    public void LightImpact(float delta = DEFAULT_DELTA, string key = "") => _VibrationCheck(HapticPreset.LightImpact, delta, "LightImpact-" + key);

    public void MediumImpact(float delta = DEFAULT_DELTA, string key = "") => _VibrationCheck(HapticPreset.MediumImpact, delta, "MediumImpact-" + key);

    public void HeavyImpact(float delta = DEFAULT_DELTA, string key = "") => _VibrationCheck(HapticPreset.HeavyImpact, delta, "HeavyImpact-" + key);

    public void RigidImpact(float delta = DEFAULT_DELTA, string key = "") => _VibrationCheck(HapticPreset.RigidImpact, delta, "RigidImpact-" + key);

    public void Failure(float delta = DEFAULT_DELTA, string key = "") => _VibrationCheck(HapticPreset.Failure, delta, "Failure-" + key);

    public void Selection(float delta = DEFAULT_DELTA, string key = "") => _VibrationCheck(HapticPreset.Selection, delta, "Selection-" + key);

    public void Success(float delta = DEFAULT_DELTA, string key = "") => _VibrationCheck(HapticPreset.Success, delta, "Success-" + key);

    public void Warning(float delta = DEFAULT_DELTA, string key = "") => _VibrationCheck(HapticPreset.Warning, delta, "Warning-" + key);

    /// <summary>Heavy above 0.66, medium above 0.33, light otherwise.</summary>
    public void SmartImpact(float impact, float delta = DEFAULT_DELTA, string key = "")
    {
        if (impact > 0.66f) HeavyImpact(delta, key);
        else if (impact > 0.33f) MediumImpact(delta, key);
        else LightImpact(delta, key);
    }

    private void _VibrationCheck(HapticPreset type, float delta, string key)
    {
        var manager = bvManager;
        if (!manager.bvConfig.Vibration || !manager.dataManager.GetVibration()) return;
        var runtime = SceneObject.Runtime;
        double now = runtime.GameTime;
        if (_vibrations.TryGetValue(key, out double next) && now < next) return;
        _vibrations[key] = now + delta;
        runtime.Haptics.Play(type);
    }
}
