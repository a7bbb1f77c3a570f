namespace CouchMonsters.Engine;

/// <summary>A device that can rumble (a gamepad's two motors), given by the platform.</summary>
public interface IRumbleOutput
{
    /// <summary>
    /// Runs both motors (0..1; low is the heavy motor, high the light one) for <paramref name="seconds"/>.
    /// False when no device is there to rumble right now.
    /// </summary>
    bool Rumble(float low, float high, float seconds);
}
