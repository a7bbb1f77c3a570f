/*
 * Turns a MonsterBody into an AnimatorController whose motion is computed in code from key times,
 * offsets and angles. Build declares the parameters, asks one Clips instance for each state's
 * clip, then wires the transitions that the parameters drive. Each clip method records tracks by
 * bone and channel, then calls Make, which writes them into a clip and empties the record for the
 * next one. Keys must therefore be set before Make, and events are added to the clip it returns.
 * The body's shape changes only the idle and the walk; its lying measures and star position place
 * the fall and the lying loop.
 */
using System.Numerics;
using CouchMonsters.Engine;
using static CouchMonsters.MonsterBone;

namespace CouchMonsters;

/// <summary>
/// The animation controller of a species' model. Parameters (names compared exactly):
/// <list type="bullet">
/// <item>bool "Walk": the walking loop while true;</item>
/// <item>bool "KnockOut": topples onto its side and lies there with circling stars while true;</item>
/// <item>triggers "Attack" (a lunge with anticipation), "Hurt" (a recoil), "Special" (a long charge and a
/// release, 2.4 s, with the clip events "ChargeAttack" at the start and "BigAttack" at the release) and
/// "Eat" (a happy hop while chewing). Triggers are ignored while knocked out and kept until it wakes.</item>
/// </list>
/// States: "Idle" (the default: slow breathing, blinking), "Walk", "Attack", "Hurt", "Special", "Eat",
/// "KnockOut" (the fall) and "Down" (lying). One controller serves every copy of a species.
/// </summary>
public static class MonsterAnimations
{
    /// <summary>
    /// The six names from here to Eat each serve as parameter, state and clip name, so changing one
    /// moves all three. KnockOut names the bool and also the falling state, not the lying one.
    /// </summary>
    public const string WALK = "Walk";
    public const string KNOCK_OUT = "KnockOut";
    public const string ATTACK = "Attack";
    public const string HURT = "Hurt";
    public const string SPECIAL = "Special";
    public const string EAT = "Eat";

    /// <summary>
    /// Idle and Down name states and clips only; they are reached through transitions, without a
    /// parameter of their own.
    /// </summary>
    public const string IDLE = "Idle";
    public const string DOWN = "Down";

    /// <summary>Clip events of the special attack, heard by <see cref="MonsterAnimationSound"/>.</summary>
    public const string EVENT_CHARGE = nameof(MonsterAnimationSound.ChargeAttack);
    /// <summary>
    /// Taking the text from nameof keeps the event equal to the handler's method name when that
    /// method is renamed.
    /// </summary>
    public const string EVENT_BIG = nameof(MonsterAnimationSound.BigAttack);

    /// <summary>Clip event of the walk, heard by <see cref="AnimationEvent"/>: a foot lands.</summary>
    public const string EVENT_FOOTSTEP = nameof(AnimationEvent.FootstepSound);

    /// <summary>
    /// In seconds. The other key and event times in Special are fixed numbers up to 2.1, so a
    /// shorter length would put the closing key before them.
    /// </summary>
    public const float SPECIAL_LENGTH = 2.4f;

    /// <summary>Degrees about the forward axis of a monster lying knocked out on its side.</summary>
    public const float LIE_ROLL = 80f;

    public static AnimatorController Build(MonsterBody body)
    {
        var c = new AnimatorController(body.Species.name + " animator");
        c.AddParameter(WALK, AnimatorParameterType.Bool);
        c.AddParameter(KNOCK_OUT, AnimatorParameterType.Bool);
        c.AddParameter(ATTACK, AnimatorParameterType.Trigger);
        c.AddParameter(HURT, AnimatorParameterType.Trigger);
        c.AddParameter(SPECIAL, AnimatorParameterType.Trigger);
        c.AddParameter(EAT, AnimatorParameterType.Trigger);

        // One instance makes all eight clips in turn, which works because Make leaves no tracks
        // behind.
        var k = new Clips(body);
        var idle = c.AddState(IDLE, k.Idle());
        var walk = c.AddState(WALK, k.Walk());
        var attack = c.AddState(ATTACK, k.Attack());
        var hurt = c.AddState(HURT, k.Hurt());
        var special = c.AddState(SPECIAL, k.Special());
        var eat = c.AddState(EAT, k.Eat());
        var fall = c.AddState(KNOCK_OUT, k.Fall());
        var down = c.AddState(DOWN, k.Down());
        c.SetDefaultState(idle);

        idle.AddTransition(walk).When(WALK);
        walk.AddTransition(idle).When(WALK, ConditionMode.IfNot);
        // These four start from any state, so a hurt can cut into an attack without a transition
        // for each pair.
        foreach (var (state, trigger) in new[] { (attack, ATTACK), (hurt, HURT), (special, SPECIAL), (eat, EAT) })
        {
            var t = c.AddAnyStateTransition(state).When(trigger).When(KNOCK_OUT, ConditionMode.IfNot);
            // Lets a repeated trigger restart its own clip: a second Hurt during the recoil plays
            // the recoil again from the start.
            t.CanTransitionToSelf = true;
        }
        // The fall and lying states are left out on purpose of the rule: KnockOut stays true while
        // the monster is down, and a transition from them would start the fall over.
        foreach (var state in new[] { idle, walk, attack, hurt, special, eat })
            state.AddTransition(fall).When(KNOCK_OUT);
        // Exit time 1 is the full length of the clip, 0.9 s for the attack. The way back leads
        // through Idle, which passes on to Walk if that bool is still true.
        foreach (var state in new[] { attack, hurt, special, eat })
            state.AddTransition(idle).WithExitTime(1f);
        // Waking is possible in mid-fall as well as from Down, so clearing KnockOut early does not
        // have to wait for the monster to land.
        fall.AddTransition(idle).When(KNOCK_OUT, ConditionMode.IfNot);
        fall.AddTransition(down).WithExitTime(1f);
        down.AddTransition(idle).When(KNOCK_OUT, ConditionMode.IfNot);
        return c;
    }

    /// <summary>
    /// Builds the clips of one body. Every clip drives the same set of channels (a channel a clip does not
    /// move is held at rest), since a state leaves the bones where its last frame put them.
    /// </summary>
    private sealed class Clips
    {
        private readonly MonsterBody _b;
        private readonly BodyShape _shape;
        /// <summary>
        /// Tracks of the clip being composed, keyed by bone and channel. Filled by the helpers
        /// below and emptied by Make.
        /// </summary>
        private readonly Dictionary<(MonsterBone, TransformChannel), (float, Vector3)[]> _tracks = new();

        public Clips(MonsterBody body)
        {
            _b = body;
            _shape = body.Species.plan.body;
        }

        /// <summary>
        /// The full list of what a clip can move, with the value used when it sets no keys. Make
        /// reads only these pairs, so a track on any other pair, such as the scale of Head, is
        /// dropped without an error; add the pair here first. Stars rest at scale zero, which hides
        /// them in every clip that does not key them.
        /// </summary>
        private static readonly (MonsterBone Bone, TransformChannel Channel, Vector3 AtRest)[] Channels =
        [
            (Pivot, TransformChannel.LocalPosition, Vector3.Zero), (Pivot, TransformChannel.LocalEulerAngles, Vector3.Zero),
            (Body, TransformChannel.LocalScale, Vector3.One), (Head, TransformChannel.LocalEulerAngles, Vector3.Zero),
            (Eyes, TransformChannel.LocalScale, Vector3.One),
            (ArmL, TransformChannel.LocalEulerAngles, Vector3.Zero), (ArmR, TransformChannel.LocalEulerAngles, Vector3.Zero),
            (LegL, TransformChannel.LocalEulerAngles, Vector3.Zero), (LegR, TransformChannel.LocalEulerAngles, Vector3.Zero),
            (MonsterBone.Tail, TransformChannel.LocalEulerAngles, Vector3.Zero),
            (WingL, TransformChannel.LocalEulerAngles, Vector3.Zero), (WingR, TransformChannel.LocalEulerAngles, Vector3.Zero),
            (EarL, TransformChannel.LocalEulerAngles, Vector3.Zero), (EarR, TransformChannel.LocalEulerAngles, Vector3.Zero),
            (MonsterBone.Stars, TransformChannel.LocalPosition, Vector3.Zero), (MonsterBone.Stars, TransformChannel.LocalEulerAngles, Vector3.Zero),
            (MonsterBone.Stars, TransformChannel.LocalScale, Vector3.Zero),
        ];

        /// <summary>
        /// Setting the same bone and channel twice before Make keeps only the later keys.
        /// </summary>
        private void Key(MonsterBone bone, TransformChannel channel, params (float, Vector3)[] keys) => _tracks[(bone, channel)] = keys;

        private void Pos(MonsterBone bone, params (float, Vector3)[] keys) => Key(bone, TransformChannel.LocalPosition, keys);

        private void Rot(MonsterBone bone, params (float, Vector3)[] keys) => Key(bone, TransformChannel.LocalEulerAngles, keys);

        private void Scale(MonsterBone bone, params (float, Vector3)[] keys) => Key(bone, TransformChannel.LocalScale, keys);

        private AnimationClip Make(string name, float length, bool loop)
        {
            var clip = new AnimationClip(name, loop) { Length = length };
            foreach (var (bone, channel, rest) in Channels)
            {
                // An unset channel gets a single key at time 0 with its rest value, which undoes
                // whatever pose the previous clip left there.
                var keys = _tracks.TryGetValue((bone, channel), out var k) ? k : [(0f, rest)];
                clip.Animate(MonsterBody.Path(bone), channel, keys);
            }
            // Without this, keys of one clip would leak into the next: the idle's blink would show
            // up in the walk, which sets no eye keys.
            _tracks.Clear();
            return clip;
        }

        // A periodic wave sampled in `steps` keys over `length`: value(t) = a * sin(2 pi t / period + phase).
        private static (float, Vector3)[] Wave(float length, Vector3 amplitude, Vector3 offset, int cycles = 1, float phase = 0f, int steps = 8)
        {
            // There is one key more than there are steps, so the wave closes: with whole cycles
            // the last value equals the first and a loop has no jump. Steps and cycles must both
            // be at least 1, as n divides below.
            int n = steps * cycles;
            var keys = new (float, Vector3)[n + 1];
            for (int i = 0; i <= n; i++)
            {
                float t = length * i / n;
                // For the idle's body scale (length 2.4, one cycle, 8 steps) keys lie 0.3 s apart;
                // key 2, at 0.6 s, is the peak, 1 + 0.035 = 1.035 tall and 1 - 0.022 = 0.978 wide.
                // A phase moves the start off the offset.
                keys[i] = (t, offset + amplitude * MathF.Sin(MathF.Tau * cycles * i / n + phase));
            }
            return keys;
        }

        private static Vector3 V(float x, float y, float z) => new(x, y, z);

        public AnimationClip Idle()
        {
            const float len = 2.4f;
            Scale(Body, Wave(len, V(-0.022f, 0.035f, -0.022f), Vector3.One));
            Rot(Head, Wave(len, V(0f, 0f, 3f), Vector3.Zero, phase: 0.8f));
            // A blink: open until 1.7 s, down to a tenth of the height at 1.78 s and open again at
            // 1.86 s, once per loop.
            Scale(Eyes, (0f, Vector3.One), (1.7f, Vector3.One), (1.78f, V(1f, 0.1f, 1f)), (1.86f, Vector3.One), (len, Vector3.One));
            Rot(MonsterBone.Tail, Wave(len, V(0f, 12f, 0f), Vector3.Zero));
            Rot(EarL, Wave(len, V(0f, 0f, 5f), Vector3.Zero, cycles: 2));
            // The phase keeps the right ear slightly out of step with the left, so the two do not
            // move as an exact mirror image.
            Rot(EarR, Wave(len, V(0f, 0f, -5f), Vector3.Zero, cycles: 2, phase: 0.5f));
            Rot(WingL, Wave(len, V(0f, 0f, -7f), Vector3.Zero, cycles: 2));
            Rot(WingR, Wave(len, V(0f, 0f, 7f), Vector3.Zero, cycles: 2));
            Rot(ArmL, Wave(len, V(0f, 0f, -4f), Vector3.Zero));
            Rot(ArmR, Wave(len, V(0f, 0f, 4f), Vector3.Zero));
            // Only a fish bobs as a whole; for other shapes the pivot stays unset here and Make
            // holds it at rest.
            if (_shape == BodyShape.Fish) Pos(Pivot, Wave(len, V(0f, 0.03f, 0f), Vector3.Zero));
            return Make(IDLE, len, loop: true);
        }

        public AnimationClip Walk()
        {
            const float len = 0.5f;
            float hop = _shape == BodyShape.Fish ? 0.02f : 0.05f;
            // Two hops per loop, one for each foot: highest at 0.125 and 0.375 s, on the ground at
            // 0, 0.25 and 0.5 s. The body is squashed at the landings and stretched at the peaks.
            Pos(Pivot, (0f, Vector3.Zero), (0.125f, V(0f, hop, 0f)), (0.25f, Vector3.Zero), (0.375f, V(0f, hop, 0f)), (len, Vector3.Zero));
            Rot(Pivot, Wave(len, V(0f, 0f, 5f), Vector3.Zero));
            Scale(Body, (0f, V(1.04f, 0.95f, 1.04f)), (0.125f, V(0.97f, 1.04f, 0.97f)), (0.25f, V(1.04f, 0.95f, 1.04f)), (0.375f, V(0.97f, 1.04f, 0.97f)), (len, V(1.04f, 0.95f, 1.04f)));
            // Opposite swings for the two sides: at 0.125 s one is at +28 degrees and the other at
            // -28, and both pass zero at each landing.
            var swing = Wave(len, V(28f, 0f, 0f), Vector3.Zero);
            var counter = Wave(len, V(-28f, 0f, 0f), Vector3.Zero);
            Rot(LegL, swing);
            Rot(LegR, counter);
            switch (_shape)
            {
                case BodyShape.Quadruped:
                    // A trot: each front leg moves with the opposite back leg.
                    Rot(ArmL, counter);
                    Rot(ArmR, swing);
                    break;
                case BodyShape.Blob:
                case BodyShape.Fish:
                    // These shapes flap their arms sideways, twice per loop, instead of swinging
                    // them with the legs.
                    Rot(ArmL, Wave(len, V(0f, 0f, -25f), Vector3.Zero, cycles: 2));
                    Rot(ArmR, Wave(len, V(0f, 0f, 25f), Vector3.Zero, cycles: 2));
                    break;
                // Other shapes swing each arm against the leg on its own side, so the left arm
                // goes with the right leg.
                default:
                    Rot(ArmL, counter);
                    Rot(ArmR, swing);
                    break;
            }
            Rot(MonsterBone.Tail, Wave(len, V(0f, 22f, 0f), Vector3.Zero));
            Rot(EarL, Wave(len, V(10f, 0f, 0f), Vector3.Zero, cycles: 2));
            Rot(EarR, Wave(len, V(10f, 0f, 0f), Vector3.Zero, cycles: 2));
            float flap = _shape == BodyShape.Bird ? 35f : 15f;
            Rot(WingL, Wave(len, V(0f, 0f, -flap), Vector3.Zero, cycles: 2));
            Rot(WingR, Wave(len, V(0f, 0f, flap), Vector3.Zero, cycles: 2));
            var clip = Make(WALK, len, loop: true);
            // A footstep as each foot lands (a fish glides).
            if (_shape != BodyShape.Fish)
            {
                // The times match the pivot's landings. The landing at 0.5 s gets no event, since
                // it is the same moment as time 0 of the next loop and would sound twice.
                clip.AddEvent(0f, EVENT_FOOTSTEP);
                clip.AddEvent(0.25f, EVENT_FOOTSTEP);
            }
            return clip;
        }

        public AnimationClip Attack()
        {
            const float len = 0.9f;
            // Draws back 0.08 until 0.25 s, then shoots to 0.32 forward (+Z) by 0.4 s. The other
            // tracks share these two moments, so retime them together. All end at rest, ready for
            // the return to Idle.
            Pos(Pivot, (0f, Vector3.Zero), (0.25f, V(0f, 0f, -0.08f)), (0.4f, V(0f, 0.04f, 0.32f)), (0.55f, V(0f, 0f, 0.28f)), (len, Vector3.Zero));
            Rot(Pivot, (0f, Vector3.Zero), (0.25f, V(-14f, 0f, 0f)), (0.4f, V(16f, 0f, 0f)), (0.6f, V(8f, 0f, 0f)), (len, Vector3.Zero));
            Scale(Body, (0f, Vector3.One), (0.25f, V(1.1f, 0.88f, 1.1f)), (0.4f, V(0.9f, 1.12f, 0.9f)), (0.6f, Vector3.One), (len, Vector3.One));
            Rot(Head, (0f, Vector3.Zero), (0.25f, V(-10f, 0f, 0f)), (0.4f, V(12f, 0f, 0f)), (len, Vector3.Zero));
            Rot(ArmL, (0f, Vector3.Zero), (0.25f, V(-60f, 0f, -20f)), (0.4f, V(70f, 0f, 0f)), (len, Vector3.Zero));
            Rot(ArmR, (0f, Vector3.Zero), (0.25f, V(-60f, 0f, 20f)), (0.4f, V(70f, 0f, 0f)), (len, Vector3.Zero));
            Scale(Eyes, (0f, Vector3.One), (0.2f, V(1f, 0.6f, 1f)), (0.6f, V(1f, 0.6f, 1f)), (len, Vector3.One));
            Rot(MonsterBone.Tail, (0f, Vector3.Zero), (0.25f, V(25f, 0f, 0f)), (0.5f, V(-15f, 0f, 0f)), (len, Vector3.Zero));
            Rot(WingL, (0f, Vector3.Zero), (0.25f, V(0f, 0f, -40f)), (0.4f, V(0f, 0f, 20f)), (len, Vector3.Zero));
            Rot(WingR, (0f, Vector3.Zero), (0.25f, V(0f, 0f, 40f)), (0.4f, V(0f, 0f, -20f)), (len, Vector3.Zero));
            return Make(ATTACK, len, loop: false);
        }

        public AnimationClip Hurt()
        {
            const float len = 0.55f;
            Pos(Pivot, (0f, Vector3.Zero), (0.07f, V(0f, 0.03f, -0.12f)), (0.3f, V(0f, 0f, -0.05f)), (len, Vector3.Zero));
            // The roll swings 8, -5, 3 and back to 0 while the backward pitch fades, which reads
            // as a wobble dying out.
            Rot(Pivot, (0f, Vector3.Zero), (0.07f, V(-18f, 0f, 8f)), (0.2f, V(-10f, 0f, -5f)), (0.35f, V(-4f, 0f, 3f)), (len, Vector3.Zero));
            Scale(Body, (0f, Vector3.One), (0.07f, V(1.12f, 0.86f, 1.12f)), (0.2f, V(0.95f, 1.05f, 0.95f)), (len, Vector3.One));
            Scale(Eyes, (0f, Vector3.One), (0.05f, V(1.1f, 0.15f, 1f)), (0.4f, V(1f, 0.2f, 1f)), (len, Vector3.One));
            Rot(Head, (0f, Vector3.Zero), (0.07f, V(-15f, 0f, 0f)), (len, Vector3.Zero));
            Rot(EarL, (0f, Vector3.Zero), (0.07f, V(-25f, 0f, 0f)), (len, Vector3.Zero));
            Rot(EarR, (0f, Vector3.Zero), (0.07f, V(-25f, 0f, 0f)), (len, Vector3.Zero));
            return Make(HURT, len, loop: false);
        }

        public AnimationClip Special()
        {
            const float len = SPECIAL_LENGTH;
            Pos(Pivot, (0f, Vector3.Zero), (0.6f, V(0f, 0.08f, 0f)), (1.9f, V(0f, 0.06f, -0.08f)), (2.05f, V(0f, 0.04f, 0.35f)), (len, Vector3.Zero));
            var shake = new List<(float, Vector3)> { (0f, Vector3.Zero) };
            // Thirteen keys from 0.6 to 1.8 s, alternating +3 and -3 degrees of roll. One more
            // would land on 1.9 s, where the lean back before the release already has its key.
            for (int i = 0; i < 13; i++) shake.Add((0.6f + i * 0.1f, V(0f, 0f, i % 2 == 0 ? 3f : -3f)));
            shake.Add((1.9f, V(-15f, 0f, 0f)));
            shake.Add((2.05f, V(20f, 0f, 0f)));
            shake.Add((len, Vector3.Zero));
            Rot(Pivot, [.. shake]);
            var pulse = new List<(float, Vector3)> { (0f, Vector3.One) };
            // Seven keys, 0.2 s apart from 0.6 to 1.8 s, swell the body evenly between 1.12 and
            // 1.07 before the release stretches it at 2.05 s.
            for (int i = 0; i < 7; i++) pulse.Add((0.6f + i * 0.2f, new Vector3(i % 2 == 0 ? 1.12f : 1.07f)));
            pulse.Add((2.05f, V(0.9f, 1.15f, 0.9f)));
            pulse.Add((len, Vector3.One));
            Scale(Body, [.. pulse]);
            Rot(Head, (0f, Vector3.Zero), (0.3f, V(-20f, 0f, 0f)), (1.9f, V(-10f, 0f, 0f)), (2.05f, V(15f, 0f, 0f)), (len, Vector3.Zero));
            Rot(ArmL, (0f, Vector3.Zero), (0.3f, V(0f, 0f, -120f)), (1.9f, V(0f, 0f, -110f)), (2.05f, V(80f, 0f, 0f)), (len, Vector3.Zero));
            Rot(ArmR, (0f, Vector3.Zero), (0.3f, V(0f, 0f, 120f)), (1.9f, V(0f, 0f, 110f)), (2.05f, V(80f, 0f, 0f)), (len, Vector3.Zero));
            Scale(Eyes, (0f, Vector3.One), (0.3f, V(1f, 0.55f, 1f)), (2.1f, V(1f, 0.55f, 1f)), (len, Vector3.One));
            // Eight beats of 0.25 s. The wave covers 2 s rather than the whole clip, so the wings
            // are back at zero when the release event fires.
            Rot(WingL, Wave(2f, V(0f, 0f, -40f), Vector3.Zero, cycles: 8));
            Rot(WingR, Wave(2f, V(0f, 0f, 40f), Vector3.Zero, cycles: 8));
            Rot(MonsterBone.Tail, (0f, Vector3.Zero), (0.3f, V(-30f, 0f, 0f)), (1.9f, V(-30f, 0f, 0f)), (2.1f, V(20f, 0f, 0f)), (len, Vector3.Zero));
            var clip = Make(SPECIAL, len, loop: false);
            clip.AddEvent(0.05f, EVENT_CHARGE);
            // Fires between the lean back at 1.9 s and the farthest point of the lunge at 2.05 s;
            // move it along with those keys.
            clip.AddEvent(2.0f, EVENT_BIG);
            return clip;
        }

        public AnimationClip Eat()
        {
            const float len = 0.8f;
            // A hop of 0.14 and a second of half that height, landing at 0.3 and 0.6 s, where the
            // body is squashed.
            Pos(Pivot, (0f, Vector3.Zero), (0.15f, V(0f, 0.14f, 0f)), (0.3f, Vector3.Zero), (0.45f, V(0f, 0.07f, 0f)), (0.6f, Vector3.Zero), (len, Vector3.Zero));
            Scale(Body, (0f, Vector3.One), (0.15f, V(0.94f, 1.08f, 0.94f)), (0.3f, V(1.1f, 0.9f, 1.1f)), (0.45f, V(0.97f, 1.04f, 0.97f)), (0.6f, V(1.05f, 0.95f, 1.05f)), (len, Vector3.One));
            Rot(Head, (0f, Vector3.Zero), (0.35f, V(12f, 0f, 0f)), (0.45f, Vector3.Zero), (0.55f, V(12f, 0f, 0f)), (0.65f, Vector3.Zero), (len, Vector3.Zero));
            Scale(Eyes, (0f, Vector3.One), (0.1f, V(1f, 0.35f, 1f)), (0.7f, V(1f, 0.35f, 1f)), (len, Vector3.One));
            Rot(ArmL, (0f, Vector3.Zero), (0.15f, V(0f, 0f, -70f)), (0.3f, Vector3.Zero), (len, Vector3.Zero));
            Rot(ArmR, (0f, Vector3.Zero), (0.15f, V(0f, 0f, 70f)), (0.3f, Vector3.Zero), (len, Vector3.Zero));
            Rot(MonsterBone.Tail, Wave(len, V(0f, 30f, 0f), Vector3.Zero, cycles: 2));
            return Make(EAT, len, loop: false);
        }

        /// <summary>
        /// Pivot offset of the lying pose. Fall ends on it and Down holds it, so the change of
        /// state shows no jump.
        /// </summary>
        private Vector3 Lying => V(_b.LieShift, _b.LieLift, 0f);

        public AnimationClip Fall()
        {
            const float len = 0.6f;
            Pos(Pivot, (0f, Vector3.Zero), (0.15f, V(0f, 0.05f, 0f)), (0.45f, Lying + V(0f, 0.02f, 0f)), (len, Lying));
            // Leans 10 degrees the other way first, tips 6 degrees too far (86) at 0.45 s and
            // settles at 80.
            Rot(Pivot, (0f, Vector3.Zero), (0.15f, V(0f, 0f, -10f)), (0.45f, V(0f, 0f, LIE_ROLL + 6f)), (len, V(0f, 0f, LIE_ROLL)));
            Scale(Eyes, (0f, Vector3.One), (0.1f, V(1f, 0.12f, 1f)), (len, V(1f, 0.12f, 1f)));
            // Held in place from the first frame, so the stars grow where they belong instead of
            // travelling there. They have no parent bone, so this model-space point is used as it
            // is and the toppling pivot does not carry them.
            Pos(MonsterBone.Stars, (0f, _b.StarsAt), (len, _b.StarsAt));
            // Stay hidden until the body is down at 0.45 s, then grow to full size by the end.
            Scale(MonsterBone.Stars, (0f, Vector3.Zero), (0.45f, Vector3.Zero), (len, Vector3.One));
            Rot(MonsterBone.Stars, (0f, Vector3.Zero), (len, V(0f, 180f, 0f)));
            Limp();
            return Make(KNOCK_OUT, len, loop: false);
        }

        public AnimationClip Down()
        {
            const float len = 1.2f;
            Pos(Pivot, (0f, Lying), (len, Lying));
            Rot(Pivot, (0f, V(0f, 0f, LIE_ROLL)), (len, V(0f, 0f, LIE_ROLL)));
            Scale(Eyes, (0f, V(1f, 0.12f, 1f)), (len, V(1f, 0.12f, 1f)));
            Pos(MonsterBone.Stars, (0f, _b.StarsAt), (len, _b.StarsAt));
            Scale(MonsterBone.Stars, (0f, Vector3.One), (len, Vector3.One));
            // Takes over at the 180 degrees where Fall stops and at the same speed, 300 degrees
            // per second. One full turn to 540 brings the loop back to the same heading.
            Rot(MonsterBone.Stars, (0f, V(0f, 180f, 0f)), (0.6f, V(0f, 360f, 0f)), (len, V(0f, 540f, 0f)));
            Scale(Body, Wave(len, V(0.01f, -0.02f, 0.01f), Vector3.One));
            Limp();
            return Make(DOWN, len, loop: true);
        }

        // Limbs splayed, as lying flat.
        private void Limp()
        {
            // Both keys of each limb hold the same value, so the pose is constant through the
            // clip. Fall and Down share it, and it must run before Make. Left and right differ
            // only in the sign of Z.
            Rot(ArmL, (0f, V(0f, 0f, -50f)), (1f, V(0f, 0f, -50f)));
            Rot(ArmR, (0f, V(0f, 0f, 50f)), (1f, V(0f, 0f, 50f)));
            Rot(LegL, (0f, V(30f, 0f, -15f)), (1f, V(30f, 0f, -15f)));
            Rot(LegR, (0f, V(30f, 0f, 15f)), (1f, V(30f, 0f, 15f)));
            Rot(EarL, (0f, V(0f, 0f, 30f)), (1f, V(0f, 0f, 30f)));
            Rot(EarR, (0f, V(0f, 0f, -30f)), (1f, V(0f, 0f, -30f)));
        }
    }
}
