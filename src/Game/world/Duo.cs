using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>A trainer on the map with its monster.</summary>
public partial class Duo : Selectable
{
    /// <summary>The trainer's element (its arena for a boss).</summary>
    public Elements element;

    /// <summary>The trainer's body (the player turns to face it after winning).</summary>
    public SceneObject? trainer;

    /// <summary>Listeners called when this trainer, an arena boss, is defeated (the map's boss door).</summary>
    public Action? onBossDie;

    /// <summary>The trainer's monster.</summary>
    public Monster? monster;

    /// <summary>The fighting area's camera flight has ended: the fight is on, and the trainer's monster takes its place.</summary>
    public void FightStart() => monster?.FightStart();

    /// <summary>
    /// The fight is over; called with <paramref name="win"/> false when the player leaves the victory screen.
    /// TODO: the pose, the drops and the vanishing come with the trainers; until then a beaten trainer just leaves.
    /// </summary>
    public void EndFight(bool win)
    {
        if (!win) SceneObject.SetActive(false);
    }

    /// <summary>
    /// Renews a trainer that is still standing when the player goes home or adopts a monster; with
    /// <paramref name="fullReset"/> it also gets a fresh monster.
    /// </summary>
    public void Reset(bool fullReset)
    {
        // TODO: the renewal (warning off, fresh monster, skin, walking again) comes with the trainers.
    }
}
