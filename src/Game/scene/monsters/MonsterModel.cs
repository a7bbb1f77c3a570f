using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The visible model of a species, on the root object of what <see cref="MonsterModelBuilder.Instantiate"/>
/// makes (named "Model"). That object carries the <see cref="Animator"/> (parameters in
/// <see cref="MonsterAnimations"/>), a disabled <see cref="Outline"/> and a <see cref="MonsterAnimationSound"/>
/// for the clip events. Below it:
/// <code>
/// Model                    animator, outline, this component
///   BodyMesh               skinned renderer in the species' colour (its material's colour is the species colour)
///   DetailMesh             skinned renderer of the eyes, markings, horns and trim (material white, colours per vertex)
///   Pivot                  bone: the whole body (hops, lunges, lies down)
///     Body                 bone: breathing squash
///       Head               bone
///         Eyes, EarL, EarR bones
///         MouthSpot        where a thrown candy lands
///       ArmL, ArmR, Tail, WingL, WingR   bones (front legs of a four-legged species are ArmL and ArmR)
///     LegL, LegR           bones
///   Stars                  bone: the stars circling a knocked-out monster (scale 0 otherwise)
/// </code>
/// The clips animate the bones below "Pivot" and "Stars" only, never the model's own object, which stays
/// free for tweens of its own (a hit's shake). Both renderers are posed by the bones and drawn together in one call,
/// each in its own material's colour.
/// </summary>
public sealed class MonsterModel : Behaviour
{
    public const string MODEL = "Model";
    public const string MOUTH_SPOT = "MouthSpot";

    /// <summary>The species index.</summary>
    public int index;

    public Animator? animator;

    /// <summary>Where a thrown candy lands, in front of the mouth; follows the head.</summary>
    public Transform? mouthSpot;

    /// <summary>The two renderers: [0] the body in the species' colour, [1] the details.</summary>
    public MeshRenderer[] renderers = [];

    public Outline? outline;

    /// <summary>The body's renderer (its material colour is the species' colour).</summary>
    public MeshRenderer? Body => renderers.Length > 0 ? renderers[0] : null;

    /// <summary>
    /// Whether the model casts its soft ground shadow. Off in the template: a monster seated on its couch needs
    /// none; switch it on while the monster walks or fights on the ground.
    /// </summary>
    public bool CastShadow
    {
        get => Body is { CastBlobShadow: true };
        set
        {
            if (Body is { } body) body.CastBlobShadow = value;
        }
    }

    protected override void Start()
    {
        // Copies would breathe in step: each starts its idle at a point of its own (golden-ratio steps spread them).
        // The count is the runtime's, so a replay in a process that already ran a game starts every idle alike.
        if (animator != null && animator.IsInState(MonsterAnimations.IDLE))
        {
            var spread = Runtime.GetService(static _ => new IdleSpread());
            animator.Play(MonsterAnimations.IDLE, spread.Started++ * 0.618034f % 1f);
        }
    }

    private sealed class IdleSpread
    {
        public int Started;
    }
}
