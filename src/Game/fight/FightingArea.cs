using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The fight stage of a map, switched on for a fight: the two monsters' spots, what the player looks at, the
/// camera's special-attack spot, the approach path of the camera and one decor theme per element.
/// </summary>
public partial class FightingArea : BVBehaviour
{
    /// <summary>Where the player's monster stands and returns after each action.</summary>
    public Transform monsterSpot = null!;

    /// <summary>Where the trainer's monster stands and returns after each action.</summary>
    public Transform enemySpot = null!;

    /// <summary>What the player looks at when the camera path ends.</summary>
    public Transform centerSpot = null!;

    /// <summary>Where the camera flies for a special attack.</summary>
    public Transform specialAttackSpot = null!;

    /// <summary>The player's approach path: spot 0 is the start, the others are the waypoints (at least 2 in all).</summary>
    public Transform[] cameraSpots = [];

    /// <summary>The stage's decor, one per element in the order of <see cref="Elements"/>; only the current one is active.</summary>
    public SceneObject[] themes = [];

    /// <summary>Shows the decor of <paramref name="element"/> and hides every other one.</summary>
    public void SetTheme(Elements element)
    {
        int index = (int)element;
        for (int i = 0; i < themes.Length; i++)
        {
            if (themes[i] != null) themes[i].SetActive(i == index);
        }
    }

    /// <summary>
    /// Stages a fight between the player's <paramref name="monster"/> and the trainer <paramref name="enemy"/>: the
    /// intro sound, both monsters on their spots, and the player's place on the street remembered. This is the
    /// staging's smallest form; the camera's flight and the start of the turns come with the fight's own work.
    /// </summary>
    public void InitFight(Monster monster, Duo enemy)
    {
        bvManager.soundManager.PlayEffect("BattleIntro", 1f, 1f);
        monster.Transform.SetPositionAndRotation(monsterSpot.Position, monsterSpot.Rotation);
        float s = monster.GetFightScale();
        monster.Transform.LocalScale = new System.Numerics.Vector3(s, s, s);
        if (enemy.monster != null) enemy.monster.Transform.SetPositionAndRotation(enemySpot.Position, enemySpot.Rotation);
        player.InitBeforeFight();
    }
}
