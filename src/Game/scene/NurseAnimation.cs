using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The nurse's animation controller: she waits still until told to stand ("Stand"), then stands breathing and
/// swaying a little from side to side, with a small nod now and then, as someone on duty does.
/// </summary>
public static class NurseAnimation
{
    public const string MODEL = "model";

    private static AnimatorController? _controller;

    /// <summary>Gives the nurse on <paramref name="nurse"/> (whose body is its child named "model") her animator.</summary>
    public static Animator Attach(SceneObject nurse)
    {
        var animator = nurse.AddComponent<Animator>();
        animator.Controller = _controller ??= Make();
        return animator;
    }

    private static AnimatorController Make()
    {
        var c = new AnimatorController("Nurse");
        c.AddParameter(Nurse.ANIM_STAND, AnimatorParameterType.Bool);
        var idle = new AnimationClip("Idle", loop: true);
        idle.Animate(MODEL, TransformChannel.LocalScale, (0f, Vector3.One), (1f, Vector3.One));
        var stand = new AnimationClip("Stand", loop: true);
        stand.Animate(MODEL, TransformChannel.LocalScale,
            (0f, Vector3.One), (1.3f, new Vector3(1.015f, 1.03f, 1.015f)), (2.6f, Vector3.One));
        stand.Animate(MODEL, TransformChannel.LocalEulerAngles,
            (0f, new Vector3(0f, 0f, -2f)), (1.3f, new Vector3(3f, 0f, 2f)), (2.6f, new Vector3(0f, 0f, -2f)));
        var waiting = c.AddState("Idle", idle);
        var standing = c.AddState("Stand", stand);
        c.SetDefaultState(waiting);
        waiting.AddTransition(standing).When(Nurse.ANIM_STAND);
        standing.AddTransition(waiting).When(Nurse.ANIM_STAND, ConditionMode.IfNot);
        return c;
    }
}
