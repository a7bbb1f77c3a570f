using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>Plays the attack sounds that a monster's animation clips call for, on the model's object with its animator.</summary>
public class MonsterAnimationSound : BVBehaviour
{
    public void ChargeAttack() => Play("ChargeAttack");

    public void BigAttack() => Play("BigAttack");

    public void ClapHand() => Play("Slap");

    private static void Play(string name)
    {
        BVManager.instance?.soundManager?.PlayEffect(name, 1f, GameRandom.Shared.Range(0.8f, 1.2f));
    }
}
