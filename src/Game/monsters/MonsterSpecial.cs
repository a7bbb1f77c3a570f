using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The effect object of a species' special attack, spawned at the monster when it launches its special and started
/// once with <see cref="LaunchCharge"/>. It builds its charge and releases it so that the blow lands when the fight
/// applies the damage, 2.25 s after the launch. The base does nothing (a species with no effect of its own).
/// </summary>
public class MonsterSpecial : BVBehaviour
{
    /// <summary>Starts the effect; called once, right after the object is made.</summary>
    public virtual void LaunchCharge() { }
}

/// <summary>One row of a <see cref="MonsterGenericSpecial"/>: an effect switched on at its time, with a camera shake.</summary>
public sealed class TimedEffect
{
    public ParticleEmitter? effect;

    /// <summary>Seconds after the launch.</summary>
    public float timer;

    public float shakeDuration;
    public float shakeStrength;
}

/// <summary>A special made of rows: each row's effect plays, and the camera shakes, at the row's own time; rows may overlap.</summary>
public class MonsterGenericSpecial : MonsterSpecial
{
    public TimedEffect[] effects = [];

    [NotCopied] private Action[] _rows = [];

    public override void LaunchCharge()
    {
        if (_rows.Length != effects.Length)
        {
            _rows = new Action[effects.Length];
            for (int i = 0; i < effects.Length; i++)
            {
                var row = effects[i];
                _rows[i] = () => Fire(row);
            }
        }
        for (int i = 0; i < effects.Length; i++) InvokeCallback(effects[i].timer, _rows[i]);
    }

    private static void Fire(TimedEffect row)
    {
        if (row.effect != null)
        {
            row.effect.SceneObject.SetActive(true);
            row.effect.Play();
        }
        if (row.shakeDuration > 0f) cam.Shake(row.shakeStrength, row.shakeDuration);
    }
}
