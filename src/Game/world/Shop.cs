using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>A shop's door zone: its sliding doors open while the player stands in front of them.</summary>
public class Shop : BVBehaviour
{
    public const float OPEN_TIME = 0.5f;
    public const float CLOSE_TIME = 1f;

    [SoundName] public const string DOOR_SOUND = "SlidingDoor";

    /// <summary>What <see cref="Enable"/> hides and <see cref="Disable"/> shows.</summary>
    public SceneObject[] toHides = [];

    public SlidingDoor[] doors = [];

    /// <summary>Hides every object of <see cref="toHides"/>.</summary>
    public void Enable()
    {
        for (int i = 0; i < toHides.Length; i++) toHides[i]?.SetActive(false);
    }

    /// <summary>Shows every object of <see cref="toHides"/>.</summary>
    public void Disable()
    {
        for (int i = 0; i < toHides.Length; i++) toHides[i]?.SetActive(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Player.TAG)) return;
        bvManager.soundManager.PlayEffect(DOOR_SOUND, 1f);
        for (int i = 0; i < doors.Length; i++)
        {
            var door = doors[i].door;
            if (door == null) continue;
            door.KillTweens(false);
            door.TweenLocalMoveX(doors[i].xDestination, OPEN_TIME);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(Player.TAG)) return;
        bvManager.soundManager.PlayEffect(DOOR_SOUND, 1f);
        for (int i = 0; i < doors.Length; i++)
        {
            var door = doors[i].door;
            if (door == null) continue;
            door.KillTweens(false);
            door.TweenLocalMoveX(doors[i].xInitial, CLOSE_TIME);
        }
    }
}

/// <summary>One sliding door panel: its transform and its local X open and closed.</summary>
public sealed class SlidingDoor
{
    public Transform? door;
    public float xDestination;
    public float xInitial;
}
