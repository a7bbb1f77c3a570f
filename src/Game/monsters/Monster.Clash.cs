using CouchMonsters.Engine;

namespace CouchMonsters;

public partial class Monster
{
    /// <summary>
    /// The start of a fight, for both monsters, when the challenge's slow motion ends: the monster stops walking and
    /// takes <paramref name="target"/> as its opponent and <paramref name="initialSpot"/> as its fight spot. This is
    /// the clash's smallest form; the fight menu's actions (for the monster the player drives,
    /// <paramref name="isControllable"/>) come with the fight's own work.
    /// </summary>
    public void Clash(Monster target, Transform initialSpot, bool isControllable)
    {
        Stop();
        if (_agent != null) _agent.StoppingDistance = _attackDistance;
        _state = MonsterState.Fight;
        _initialSpot = initialSpot;
        _fightTarget = target;
    }
}
