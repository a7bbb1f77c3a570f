using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>A passer-by that plays its idle animation.</summary>
public class PNJ : BVBehaviour
{
    public Animator? animator;

    /// <summary>The state it plays.</summary>
    public string idleAnim = "";

    protected override void Start()
    {
        base.Start();
        animator ??= GetComponentInChildren<Animator>(true);
        if (animator != null && idleAnim.Length > 0) animator.Play(idleAnim);
    }
}
