using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// A trainer on the map with its monster. This holds what the out state and the challenge panel call: whether the
/// trainer still stands, the highlight of trainer and monster together, and the challenge. Wandering, the monster's
/// set-up, the defeat and the drops come with the trainers' own work.
/// </summary>
public partial class Duo : Selectable
{
    /// <summary>False once defeated: only a trainer still standing is offered a fight.</summary>
    [NotCopied] public bool isAlive = true;

    /// <summary>The trainer stands still instead of wandering.</summary>
    public bool isStatic;

    /// <summary>The trainer's element (its arena for a boss).</summary>
    public Elements element;

    /// <summary>The trainer's body (the player turns to face it after winning).</summary>
    public SceneObject? trainer;

    /// <summary>The trainer's monster.</summary>
    public Monster? monster;

    /// <summary>Listeners called when this trainer, an arena boss, is defeated (the map's boss door).</summary>
    public Action? onBossDie;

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

    /// <summary>Highlights the trainer and its monster.</summary>
    public override void Select()
    {
        base.Select();
        if (monster != null) monster.Select();
    }

    /// <summary>Takes the highlight off the trainer and its monster.</summary>
    public override void Deselect()
    {
        base.Deselect();
        if (monster != null) monster.Deselect();
    }

    /// <summary>
    /// The challenge panel's fight button: the trainer turns to the player, the out state starts the challenge (its
    /// slow-motion second, then the clash) and the player stops walking.
    /// </summary>
    public void LaunchClash()
    {
        if (!isStatic && trainer != null)
        {
            var look = player.Transform.Position;
            look.Y = trainer.Transform.Position.Y;
            trainer.Transform.LookAt(look, System.Numerics.Vector3.UnitY);
        }
        var outState = player.stateManager.outState;
        outState.Agro(this);
        outState.StopMoving();
        if (monster != null && player.selectedMonster != null) monster.target = player.selectedMonster.Transform;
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
