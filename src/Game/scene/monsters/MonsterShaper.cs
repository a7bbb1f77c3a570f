/*
 * Sculpts a species' model three times over, at the full, half and 0.3 share of the segments, and
 * hands back the full one with the two coarser pairs of meshes attached. Each pass uses a fresh
 * Sculpt, whose steps add parts to two mesh builders and record where the bones rest. Frame has to
 * run first, because it sets the body and head shapes that later steps measure from, and Finish
 * last, because it turns the gathered parts and rests into the MonsterBody. Small helpers such as
 * Ellipsoid and Limb place a primitive, tie it to one bone and choose its segment count.
 */
using System.Numerics;
using CouchMonsters.Engine;
using static CouchMonsters.MonsterBone;

namespace CouchMonsters;

/// <summary>
/// Turns a species' body plan into its <see cref="MonsterBody"/>: smooth primitives welded into two skinned
/// meshes, the body in white (the body material carries the species' colour) and the details in their own
/// colours. Pure data work: safe on any thread, the same plan always gives the same model.
/// </summary>
public static class MonsterShaper
{
    private static readonly Color Dark = new(0.11f, 0.09f, 0.14f);
    private static readonly Color EyeWhite = new(0.98f, 0.98f, 1f);
    private static readonly Color Blush = new(1f, 0.55f, 0.62f);
    private static readonly Color Ivory = new(0.96f, 0.91f, 0.8f);
    private static readonly Color Gold = new(1f, 0.8f, 0.22f);
    private static readonly Color BeakOrange = new(1f, 0.66f, 0.2f);
    private static readonly Color Tongue = new(0.95f, 0.4f, 0.45f);
    /// <summary>
    /// A light grey for parts of the body mesh only: the material there carries the species'
    /// colour, so feet, hands and a bird's wings come out as a slightly darker tone of it.
    /// </summary>
    private static readonly Color Shade = new(0.86f, 0.86f, 0.86f);

    /// <summary>The share of segments the far and the farthest models keep (see <see cref="MonsterBody.FarBodyMesh"/>).</summary>
    public const float FAR_DETAIL = 0.5f, FARTHEST_DETAIL = 0.3f;

    /// <summary>
    /// The coarser passes give up only their meshes. Their rests, mouth and lying pose are dropped,
    /// which loses nothing: the share changes segment counts and mesh names but no position, so all
    /// three sets of meshes fit the same bones.
    /// </summary>
    public static MonsterBody Shape(Species species)
    {
        var near = Shape(species, 1f);
        var far = Shape(species, FAR_DETAIL);
        var farthest = Shape(species, FARTHEST_DETAIL);
        near.SetFar(far.BodyMesh, far.DetailMesh, farthest.BodyMesh, farthest.DetailMesh);
        return near;
    }

    // The model with `detail` of the segments of every round part (at least a few: a far model keeps its shape).
    private static MonsterBody Shape(Species species, float detail)
    {
        var s = new Sculpt(species, detail);
        s.Frame();
        s.Limbs();
        // Face must run before Horns: it stores the mouth position that the tusks are placed from.
        // The other way round, tusks would grow near the model's origin, between the feet.
        s.Face();
        s.Ears();
        s.Horns();
        s.Tail();
        s.Wings();
        s.Crest();
        s.Pattern();
        // Needs Frame's shapes like the other steps. The gold here comes on top of the gold
        // irises, horns and stinger that Face, Horns and Tail choose for legendary species
        // themselves.
        if (species.isLegendary) s.Trim();
        s.Stars();
        return s.Finish();
    }

    /// <summary>
    /// The working state of one model at one level of detail. The steps only ever add to the
    /// builders, so an instance serves for a single run: calling a step twice would lay its parts
    /// down twice.
    /// </summary>
    private sealed class Sculpt
    {
        private readonly Species _sp;
        private readonly BodyPlan _p;
        /// <summary>
        /// Parts that should take the species' colour go into _body, in white or grey; parts with a
        /// colour of their own go into _detail. Putting a coloured part into _body would tint it
        /// with the species' colour.
        /// </summary>
        private readonly MeshBuilder _body = new();
        private readonly MeshBuilder _detail = new();
        /// <summary>
        /// Where each bone rests, in model space and indexed by MonsterBone. An entry nobody sets
        /// stays at the origin, so the steps set the arms, legs, tail and wings even for species
        /// that show no such part.
        /// </summary>
        private readonly Vector3[] _rest = new Vector3[MonsterBody.BONES];
        private readonly float _g;
        private readonly Color _accent;

        // The body ellipsoid and the head sphere, in model space.
        private Vector3 _bodyC, _bodyR, _headC;
        private float _headR;
        /// <summary>
        /// Where a thrown candy lands, a little in front of the drawn mouth. Mouth writes it, Horns
        /// measures the tusks from it, and Finish passes it on.
        /// </summary>
        private Vector3 _mouth;

        // The share of segments every round part keeps.
        private readonly float _share;

        public Sculpt(Species species, float detail)
        {
            _share = detail;
            _sp = species;
            _p = species.plan;
            // A grown form has bigger extras, not a bigger body: Frame ignores this factor, while
            // ears, horns, tails, wings and crests use it. A single horn 0.2 high becomes 0.25.
            _g = _p.grown ? 1.25f : 1f;
            _accent = species.accent;
        }

        private float W => _p.width;
        private float H => _p.height;

        /// <summary>
        /// Each case sizes the body ellipsoid, then sets its centre one Y radius plus a fixed gap
        /// above the ground. A taller plan thus grows upwards while its underside keeps its height:
        /// a biped of height 1 has radius 0.21 and centre 0.31, one of height 2 has 0.42 and 0.52,
        /// and both end at 0.1, where the legs expect them.
        /// </summary>
        public void Frame()
        {
            float w = W, h = H, hd = _p.head;
            switch (_p.body)
            {
                case BodyShape.Blob:
                    _bodyR = new Vector3(0.34f * w, 0.33f * h, 0.32f * w);
                    _bodyC = new Vector3(0f, _bodyR.Y + 0.02f, 0f);
                    // The head is the top of the blob: its features sit on the body's front.
                    _headR = _bodyR.X * 0.95f * hd;
                    // With every plan factor at 1 the head radius is 0.323 and its centre lies at
                    // z 0.013, so its front reaches 0.336, just past the body's 0.32. No head is
                    // drawn for a blob; this sphere only tells the face, ears and horns where to
                    // sit.
                    _headC = _bodyC + new Vector3(0f, _bodyR.Y * 0.25f, _bodyR.Z - _headR * 0.95f);
                    break;
                case BodyShape.Biped:
                    _bodyR = new Vector3(0.2f * w, 0.21f * h, 0.18f * w);
                    _bodyC = new Vector3(0f, 0.1f + _bodyR.Y, 0f);
                    _headR = 0.22f * hd;
                    // The head's centre is less than both radii above the body's, so the two
                    // always overlap and no gap opens at the neck. With factors of 1 the body tops
                    // out at 0.52 and the head starts near 0.455.
                    _headC = _bodyC + new Vector3(0f, _bodyR.Y * 0.85f + _headR * 0.8f, 0.02f);
                    break;
                case BodyShape.Quadruped:
                    // The depth of 0.28 does not follow the plan's width, so a wider animal gets
                    // broader but not longer. Bird and fish fix their depth in the same way.
                    _bodyR = new Vector3(0.19f * w, 0.16f * h, 0.28f);
                    _bodyC = new Vector3(0f, 0.17f + _bodyR.Y, -0.04f);
                    _headR = 0.18f * hd;
                    _headC = new Vector3(0f, _bodyC.Y + _bodyR.Y * 0.9f + _headR * 0.45f, _bodyC.Z + _bodyR.Z * 0.85f + _headR * 0.35f);
                    break;
                case BodyShape.Bird:
                    _bodyR = new Vector3(0.23f * w, 0.25f * h, 0.22f);
                    _bodyC = new Vector3(0f, 0.12f + _bodyR.Y, 0f);
                    _headR = 0.19f * hd;
                    _headC = _bodyC + new Vector3(0f, _bodyR.Y * 0.8f + _headR * 0.7f, 0.04f);
                    break;
                default: // Fish: floats above the ground.
                    _bodyR = new Vector3(0.19f * w, 0.23f * h, 0.32f);
                    _bodyC = new Vector3(0f, 0.22f + _bodyR.Y, 0f);
                    _headR = 0.2f * hd;
                    // The fish's head ellipsoid is 0.9 head radii deep, so setting its centre back
                    // by the same amount makes its front end level with the body's front, whatever
                    // the head's size.
                    _headC = _bodyC + new Vector3(0f, 0.03f, _bodyR.Z - _headR * 0.9f);
                    break;
            }
            _rest[(int)Pivot] = Vector3.Zero;
            _rest[(int)Body] = _bodyC;
            _rest[(int)Head] = _headC;
            // The eyes' bone sits near the front of the head, close to the eyeballs, so that
            // scaling or turning it moves them about their own place and not about the head's
            // centre.
            _rest[(int)Eyes] = _headC + new Vector3(0f, _headR * 0.1f, _headR * 0.8f);
            // L bones lie at negative x and R bones at positive x. The loops below keep to this
            // with s = -1 for the left side and s = 1 for the right, mirroring a part by
            // multiplying its x by s.
            _rest[(int)EarL] = _headC + new Vector3(-_headR * 0.55f, _headR * 0.72f, -0.01f);
            _rest[(int)EarR] = _headC + new Vector3(_headR * 0.55f, _headR * 0.72f, -0.01f);
            // The bone rests at the origin because the stars are modelled in a ring around the
            // origin; wherever a clip moves the bone, it is the ring's centre. The name is written
            // out in full because this class's own Stars method hides the imported one.
            _rest[(int)MonsterBone.Stars] = Vector3.Zero;

            // The body.
            Ellipsoid(_body, Body, _bodyC, _bodyR, Color.White, seg: 18, rings: 12);
            // A blob's head is the front of its body, and a fish gets a flatter head of its own
            // below, so neither takes this one. Its depth of 0.95 head radii is the figure OnHead
            // uses to lay features on the surface.
            if (_p.body != BodyShape.Blob && _p.body != BodyShape.Fish)
                Ellipsoid(_body, Head, _headC, new Vector3(_headR, _headR * 0.95f, _headR * 0.95f), Color.White, seg: 16, rings: 10);
            if (_p.body == BodyShape.Quadruped)
                // A snout makes the long-bodied ones read as animals.
                Ellipsoid(_body, Head, _headC + new Vector3(0f, -_headR * 0.3f, _headR * 0.75f), new Vector3(_headR * 0.55f, _headR * 0.42f, _headR * 0.45f), Color.White, seg: 12, rings: 8);
            if (_p.body == BodyShape.Fish)
                Ellipsoid(_body, Head, _headC, new Vector3(_headR * 1.02f, _headR * 0.95f, _headR * 0.9f), Color.White, seg: 14, rings: 10);
        }

        /// <summary>
        /// Places the arm and leg bones at the joints (shoulder, hip, ankle) so that a turned bone
        /// swings its limb from there, then hangs the parts on them. Every body shape sets all four
        /// bones, with or without parts to show.
        /// </summary>
        public void Limbs()
        {
            float w = W;
            switch (_p.body)
            {
                case BodyShape.Blob:
                    for (int s = -1; s <= 1; s += 2)
                    {
                        // The foot's centre is 0.05 up and its Y radius is 0.05, so the sole just
                        // touches the ground. Only the spacing follows the body's width; the feet
                        // keep their size.
                        var foot = new Vector3(s * 0.15f * w, 0.05f, _bodyR.Z * 0.45f);
                        Set(s < 0 ? LegL : LegR, foot + new Vector3(0f, 0.04f, -0.04f));
                        Ellipsoid(_body, s < 0 ? LegL : LegR, foot, new Vector3(0.09f, 0.05f, 0.11f), Shade, seg: 12, rings: 8);
                        var arm = _bodyC + new Vector3(s * _bodyR.X * 0.92f, -_bodyR.Y * 0.15f, 0.04f);
                        Set(s < 0 ? ArmL : ArmR, arm);
                        Ellipsoid(_body, s < 0 ? ArmL : ArmR, arm + new Vector3(s * 0.03f, -0.03f, 0f), new Vector3(0.06f, 0.08f, 0.06f), Shade, seg: 10, rings: 8);
                    }
                    break;
                case BodyShape.Biped:
                    for (int s = -1; s <= 1; s += 2)
                    {
                        var shoulder = _bodyC + new Vector3(s * _bodyR.X * 0.85f, _bodyR.Y * 0.35f, 0.02f);
                        Set(s < 0 ? ArmL : ArmR, shoulder);
                        // The hand hangs lower on a taller plan, 0.15 below the shoulder at height
                        // 1 and 0.3 at height 2. Limb and hand share the arm's bone, so they move
                        // as one piece.
                        var hand = shoulder + new Vector3(s * 0.09f, -0.15f * H, 0.05f);
                        Limb(_body, s < 0 ? ArmL : ArmR, shoulder, hand, 0.05f, Color.White);
                        Ellipsoid(_body, s < 0 ? ArmL : ArmR, hand, new Vector3(0.06f, 0.06f, 0.06f), Shade, seg: 10, rings: 8);
                        // The hip's height is a constant because Frame keeps a biped's underside
                        // at 0.1 whatever its height. Change that gap and the hips have to move
                        // with it, or the legs come loose from the body.
                        var hip = new Vector3(s * 0.1f * w, 0.15f, 0f);
                        Set(s < 0 ? LegL : LegR, hip);
                        Limb(_body, s < 0 ? LegL : LegR, hip, new Vector3(s * 0.11f * w, 0.05f, 0.01f), 0.065f, Color.White);
                        Ellipsoid(_body, s < 0 ? LegL : LegR, new Vector3(s * 0.11f * w, 0.04f, 0.05f), new Vector3(0.075f, 0.045f, 0.1f), Shade, seg: 12, rings: 8);
                    }
                    break;
                case BodyShape.Quadruped:
                    for (int s = -1; s <= 1; s += 2)
                    {
                        float x = s * _bodyR.X * 0.6f;
                        // The leg tops start 0.3 of a radius below the body's centre, well inside
                        // the ellipsoid, so their rounded ends stay hidden while the legs swing.
                        var front = new Vector3(x, _bodyC.Y - _bodyR.Y * 0.3f, _bodyC.Z + _bodyR.Z * 0.55f);
                        var back = new Vector3(x, _bodyC.Y - _bodyR.Y * 0.3f, _bodyC.Z - _bodyR.Z * 0.6f);
                        Set(s < 0 ? ArmL : ArmR, front);
                        Set(s < 0 ? LegL : LegR, back);
                        Limb(_body, s < 0 ? ArmL : ArmR, front, new Vector3(x, 0.05f, front.Z + 0.01f), 0.06f, Color.White);
                        Limb(_body, s < 0 ? LegL : LegR, back, new Vector3(x, 0.05f, back.Z), 0.065f, Color.White);
                        Ellipsoid(_body, s < 0 ? ArmL : ArmR, new Vector3(x, 0.04f, front.Z + 0.03f), new Vector3(0.07f, 0.045f, 0.085f), Shade, seg: 10, rings: 8);
                        Ellipsoid(_body, s < 0 ? LegL : LegR, new Vector3(x, 0.04f, back.Z + 0.02f), new Vector3(0.07f, 0.045f, 0.085f), Shade, seg: 10, rings: 8);
                    }
                    break;
                case BodyShape.Bird:
                    for (int s = -1; s <= 1; s += 2)
                    {
                        var hip = new Vector3(s * 0.08f * w, _bodyC.Y - _bodyR.Y * 0.8f, 0.02f);
                        Set(s < 0 ? LegL : LegR, hip);
                        var ankle = new Vector3(s * 0.09f * w, 0.03f, 0.04f);
                        // Legs and toes go into the detail mesh to stay orange; in the body mesh
                        // they would take the species' colour.
                        Limb(_detail, s < 0 ? LegL : LegR, hip, ankle, 0.022f, BeakOrange);
                        for (int t = -1; t <= 1; t++)
                            Limb(_detail, s < 0 ? LegL : LegR, ankle, ankle + new Vector3(t * 0.04f, -0.01f, 0.06f), 0.016f, BeakOrange);
                        // A bird shows no arms, its wings having bones of their own. The arm bones
                        // still get a place at the body's sides, since the skeleton holds them for
                        // every species.
                        Set(s < 0 ? ArmL : ArmR, _bodyC + new Vector3(s * _bodyR.X, 0f, 0f));
                    }
                    break;
                default: // Fish: two side fins for arms, no legs.
                    for (int s = -1; s <= 1; s += 2)
                    {
                        var root = _bodyC + new Vector3(s * _bodyR.X * 0.85f, -_bodyR.Y * 0.35f, _bodyR.Z * 0.15f);
                        Set(s < 0 ? ArmL : ArmR, root);
                        Ellipsoid(_detail, s < 0 ? ArmL : ArmR, root + new Vector3(s * 0.07f, -0.02f, -0.04f), new Vector3(0.09f * _g, 0.02f, 0.06f * _g), _accent, new Vector3(0f, s * 20f, s * -25f), seg: 10, rings: 6);
                        // Nothing is attached to a fish's leg bones; they get a place under the
                        // body so that the skeleton is complete.
                        Set(s < 0 ? LegL : LegR, new Vector3(s * 0.1f, 0.2f, 0f));
                    }
                    break;
            }
        }

        public void Face()
        {
            // 0.22 is the head radius of a biped with a head factor of 1, and dividing by it gives
            // the scale for face, ears and horns. A head of radius 0.11 gets eyes of 0.0425 where
            // the full one gets 0.085.
            float er = 0.085f * _p.eyes * (_headR / 0.22f);
            float ex = _headR * 0.42f, ey = _headR * 0.12f;
            bool legendary = _sp.isLegendary;
            for (int s = -1; s <= 1; s += 2)
            {
                var eye = OnHead(s * ex, ey, er * 0.2f);
                // The mask is part of the face and is drawn here, not in Pattern, because it needs
                // each eye's position and size. It sits behind the eye and hangs on the head's
                // bone, so it keeps still when a clip moves the eyes.
                if (_p.pattern == PatternShape.Mask)
                    Ellipsoid(_detail, Head, eye + new Vector3(0f, er * 0.1f, -er * 0.35f), new Vector3(er * 1.6f, er * 1.45f, er * 0.5f), _accent, seg: 12, rings: 8);
                Ellipsoid(_detail, Eyes, eye, new Vector3(er, er * 1.15f, er * 0.55f), EyeWhite, seg: 12, rings: 8);
                // Multiplying by -s turns both pupils towards the nose: the left eye (s = -1)
                // looks 0.25 of its radius to the right, the right eye as far to the left.
                float look = _p.mood == Mood.Shy ? s * -0.25f : 0f;
                var pupil = eye + new Vector3(er * look, -er * 0.08f, er * 0.32f);
                // The gold iris is wider than the pupil but sits 0.004 further back at the same
                // depth, so the dark pupil covers its middle and a gold ring is left around it.
                if (legendary) Ellipsoid(_detail, Eyes, pupil + new Vector3(0f, 0f, -0.004f), new Vector3(er * 0.78f, er * 0.9f, er * 0.4f), Gold, seg: 10, rings: 6);
                Ellipsoid(_detail, Eyes, pupil, new Vector3(er * 0.6f, er * 0.75f, er * 0.4f), Dark, seg: 10, rings: 6);
                // The highlights are not mirrored by s: in both eyes the large one is on the same
                // side, as if one light shone on them.
                Ellipsoid(_detail, Eyes, pupil + new Vector3(-er * 0.22f, er * 0.32f, er * 0.34f), new Vector3(er * 0.26f), EyeWhite, seg: 7, rings: 5);
                Ellipsoid(_detail, Eyes, pupil + new Vector3(er * 0.2f, -er * 0.25f, er * 0.32f), new Vector3(er * 0.11f), EyeWhite, seg: 5, rings: 3);
                switch (_p.mood)
                {
                    case Mood.Sleepy:
                        // Heavy lids in the body's colour over the top of the eyes.
                        Ellipsoid(_body, Eyes, eye + new Vector3(0f, er * 0.45f, er * 0.08f), new Vector3(er * 1.12f, er * 0.8f, er * 0.66f), Color.White, seg: 12, rings: 8);
                        break;
                    case Mood.Grumpy:
                    case Mood.Fierce:
                        // The inner end lies 0.8 eye radii towards the nose and 1.05 up, the outer
                        // end 1.1 outwards and higher, so the brow slopes down to the middle.
                        // Fierce climbs 0.65 of an eye radius over that width, grumpy only 0.4.
                        Limb(_detail, Eyes, eye + new Vector3(s * er * 0.1f - s * er * 0.9f, er * 1.05f, er * 0.3f), eye + new Vector3(s * er * 1.1f, er * (_p.mood == Mood.Fierce ? 1.7f : 1.45f), er * 0.2f), er * 0.2f, Dark);
                        if (_p.mood == Mood.Grumpy)
                            Ellipsoid(_body, Eyes, eye + new Vector3(0f, er * 0.62f, er * 0.06f), new Vector3(er * 1.1f, er * 0.6f, er * 0.64f), Color.White, seg: 12, rings: 8);
                        break;
                    case Mood.Proud:
                        Limb(_detail, Eyes, eye + new Vector3(-er * 0.8f, er * 1.5f, er * 0.25f), eye + new Vector3(er * 0.8f, er * 1.5f, er * 0.25f), er * 0.16f, Dark);
                        break;
                    // Moods without lids or brows, shy among them, get pink cheeks. These hang on
                    // the head's bone so that they do not move with the eyes.
                    default:
                        var cheek = OnHead(s * _headR * 0.62f, -_headR * 0.2f, 0f);
                        Ellipsoid(_detail, Head, cheek, new Vector3(er * 0.7f, er * 0.45f, er * 0.25f), Blush, seg: 8, rings: 5);
                        break;
                }
            }
            Mouth(er);
        }

        private void Mouth(float er)
        {
            float k = _headR / 0.22f;
            var m = OnHead(0f, -_headR * 0.36f, 0.005f);
            // The mouth of a four-legged species belongs on the snout, not on the round of the
            // head. At 0.2 head radii below the snout's centre its surface lies 0.75 + 0.45 * 0.88
            // = 1.146 radii forward, so 1.15 rests just on it.
            if (_p.body == BodyShape.Quadruped) m = _headC + new Vector3(0f, -_headR * 0.5f, _headR * 1.15f);
            _mouth = m + new Vector3(0f, 0f, 0.08f);
            switch (_p.mouth)
            {
                case MouthShape.Smile:
                case MouthShape.Frown:
                    float dir = _p.mouth == MouthShape.Smile ? 1f : -1f;
                    for (int i = -2; i <= 2; i++)
                    {
                        float x = i * 0.018f * k;
                        // Five dots on a parabola make the line of the mouth. At i = 2 the height
                        // is 4 * 0.005 = 0.02 (times k) and in the middle 0, so positive ends curl
                        // up into a smile and negative ones droop into a frown.
                        float y = dir * (i * i) * 0.005f * k;
                        Ellipsoid(_detail, Head, m + new Vector3(x, y, 0f), new Vector3(0.014f * k), Dark, seg: 5, rings: 3);
                    }
                    break;
                case MouthShape.Fangs:
                    Ellipsoid(_detail, Head, m, new Vector3(0.055f * k, 0.02f * k, 0.02f), Dark, seg: 10, rings: 6);
                    for (int s = -1; s <= 1; s += 2)
                        Cone(_detail, Head, m + new Vector3(s * 0.028f * k, -0.005f, 0.012f), new Vector3(0f, -1f, 0.15f), 0.012f * k, 0.045f * k, EyeWhite);
                    break;
                case MouthShape.Beak:
                    var beakAt = OnHead(0f, -_headR * 0.12f, -0.01f);
                    Cone(_detail, Head, beakAt, new Vector3(0f, -0.15f, 1f), 0.06f * k, 0.13f * k * _g, BeakOrange);
                    // The beak replaces the general mouth spot: candy lands 0.16 ahead of its
                    // base, near the tip of a beak that is 0.13 long, or 0.1625 when grown.
                    _mouth = beakAt + new Vector3(0f, 0f, 0.16f);
                    break;
                default: // Open
                    Ellipsoid(_detail, Head, m, new Vector3(0.05f * k, 0.035f * k, 0.02f), Dark, seg: 10, rings: 6);
                    // The tongue has to break through the dark ellipsoid to be seen. Its front is
                    // at 0.008 + 0.014 = 0.022, while the dark surface at that height is at about
                    // 0.018.
                    Ellipsoid(_detail, Head, m + new Vector3(0f, -0.015f * k, 0.008f), new Vector3(0.03f * k, 0.014f * k, 0.014f), Tongue, seg: 8, rings: 5);
                    break;
            }
        }

        public void Ears()
        {
            // Ears scale with both growth and head size: a grown species with a head of radius
            // 0.11 gets 1.25 * 0.5 = 0.625. An ear shape with no case below adds no parts, and its
            // bones keep the rest that Frame gave them.
            float g = _g * (_headR / 0.22f);
            for (int s = -1; s <= 1; s += 2)
            {
                var bone = s < 0 ? EarL : EarR;
                var root = _rest[(int)bone];
                switch (_p.ears)
                {
                    case EarShape.Round:
                        Ellipsoid(_body, bone, root + new Vector3(s * 0.02f, 0.035f, 0f), new Vector3(0.075f, 0.075f, 0.035f) * g, Color.White, seg: 12, rings: 8);
                        Ellipsoid(_detail, bone, root + new Vector3(s * 0.02f, 0.035f, 0.022f * g), new Vector3(0.045f, 0.045f, 0.02f) * g, Blush, seg: 10, rings: 6);
                        break;
                    case EarShape.Pointy:
                        Cone(_body, bone, root, new Vector3(s * 0.35f, 1f, -0.05f), 0.06f * g, 0.17f * g, Color.White);
                        // The inner ear is a smaller cone moved forward, so it shows through the
                        // front of the outer one, while the back stays in the body's colour.
                        Cone(_detail, bone, root + new Vector3(s * 0.004f, 0.01f, 0.02f * g), new Vector3(s * 0.35f, 1f, 0.05f), 0.035f * g, 0.12f * g, _accent);
                        break;
                    case EarShape.Long:
                        Limb(_body, bone, root, root + new Vector3(s * 0.05f, 0.27f * g, -0.03f), 0.045f * g, Color.White);
                        Ellipsoid(_detail, bone, root + new Vector3(s * 0.025f, 0.15f * g, 0.03f), new Vector3(0.025f, 0.1f, 0.015f) * g, Blush, seg: 8, rings: 6);
                        break;
                    case EarShape.Floppy:
                        Limb(_body, bone, root, root + new Vector3(s * 0.12f * g, -0.16f * g, 0.01f), 0.05f * g, Shade);
                        break;
                    case EarShape.Leaf:
                        Ellipsoid(_detail, bone, root + new Vector3(s * 0.06f, 0.06f, 0f) * g, new Vector3(0.1f, 0.035f, 0.055f) * g, _accent, new Vector3(0f, 0f, s * 35f), seg: 10, rings: 6);
                        break;
                    case EarShape.Antenna:
                        var tip = root + new Vector3(s * 0.07f, 0.2f, 0.05f) * g;
                        Limb(_detail, bone, root, tip, 0.012f, Dark);
                        Ellipsoid(_detail, bone, tip, new Vector3(0.035f * g), _accent, seg: 10, rings: 6);
                        break;
                    case EarShape.Tuft:
                        Cone(_body, bone, root, new Vector3(s * 0.7f, 1f, 0f), 0.05f * g, 0.13f * g, Color.White);
                        break;
                }
            }
        }

        public void Horns()
        {
            float k = _headR / 0.22f;
            // Gold applies to nubs, curved and single horns. Antlers keep their brown and tusks
            // stay ivory, legendary or not.
            var horn = _sp.isLegendary ? Gold : Ivory;
            switch (_p.horns)
            {
                case HornShape.Nubs:
                    for (int s = -1; s <= 1; s += 2)
                        Cone(_detail, Head, _headC + new Vector3(s * _headR * 0.35f, _headR * 0.85f, 0.02f), new Vector3(s * 0.2f, 1f, 0.1f), 0.035f * k * _g, 0.08f * k * _g, horn);
                    break;
                case HornShape.Curved:
                    for (int s = -1; s <= 1; s += 2)
                    {
                        // Each point is an offset from the one before, so changing b also moves c
                        // and d. The horn goes out and up, out and down, then down and forward,
                        // and thins from 0.042 to 0.027; the round ends of the limbs close the
                        // bends.
                        Vector3 a = _headC + new Vector3(s * _headR * 0.55f, _headR * 0.62f, 0f);
                        Vector3 b = a + new Vector3(s * 0.07f, 0.07f, -0.05f) * k * _g;
                        Vector3 c = b + new Vector3(s * 0.05f, -0.05f, -0.05f) * k * _g;
                        Vector3 d = c + new Vector3(-s * 0.01f, -0.07f, 0.04f) * k * _g;
                        Limb(_detail, Head, a, b, 0.042f * k, horn);
                        Limb(_detail, Head, b, c, 0.035f * k, horn);
                        Limb(_detail, Head, c, d, 0.027f * k, horn);
                    }
                    break;
                case HornShape.Single:
                    Cone(_detail, Head, _headC + new Vector3(0f, _headR * 0.8f, _headR * 0.35f), new Vector3(0f, 1f, 0.45f), 0.04f * k, 0.2f * k * _g, horn);
                    break;
                case HornShape.Antlers:
                    var antler = new Color(0.45f, 0.3f, 0.18f);
                    for (int s = -1; s <= 1; s += 2)
                    {
                        Vector3 a = _headC + new Vector3(s * _headR * 0.4f, _headR * 0.8f, 0f);
                        Vector3 b = a + new Vector3(s * 0.08f, 0.14f, -0.02f) * k * _g;
                        Limb(_detail, Head, a, b, 0.02f * k, antler);
                        // The side branch starts halfway along the main beam, worked out from a
                        // and b, so it stays attached if either is moved.
                        Limb(_detail, Head, a + (b - a) * 0.5f, a + (b - a) * 0.5f + new Vector3(s * 0.07f, 0.04f, 0.03f) * k * _g, 0.015f * k, antler);
                        Limb(_detail, Head, b, b + new Vector3(-s * 0.02f, 0.06f, 0.03f) * k * _g, 0.014f * k, antler);
                        Limb(_detail, Head, b, b + new Vector3(s * 0.06f, 0.03f, -0.02f) * k * _g, 0.014f * k, antler);
                    }
                    break;
                case HornShape.Tusks:
                    // The mouth spot is 0.08 in front of the face for every mouth but a beak;
                    // taking 0.07 back leaves the tusks' roots 0.01 off the surface.
                    for (int s = -1; s <= 1; s += 2)
                        Cone(_detail, Head, _mouth + new Vector3(s * 0.05f * k, -0.01f, -0.07f), new Vector3(s * 0.2f, 1f, 0.3f), 0.02f * k * _g, 0.08f * k * _g, Ivory);
                    break;
                case HornShape.Crown:
                    Crown(_headC + new Vector3(0f, _headR * 0.85f, 0f), _headR * 0.45f);
                    break;
            }
        }

        /// <summary>
        /// Serves both the crown horns and the crown crest, which differ only in how high on the
        /// head they put it. Ring, points and gems use absolute thicknesses, so only the radius
        /// follows the head.
        /// </summary>
        private void Crown(Vector3 at, float radius)
        {
            Torus(_detail, Head, at, radius, 0.02f, Gold);
            for (int i = 0; i < 5; i++)
            {
                float a = i / 5f * MathF.Tau;
                var p = at + new Vector3(MathF.Cos(a) * radius, 0.015f, MathF.Sin(a) * radius);
                Cone(_detail, Head, p, Vector3.UnitY, 0.025f, 0.07f, Gold);
                // Each gem sits at 0.07, the height of its cone, and so on the tip. Colours
                // alternate by i, and as five is odd, points 4 and 0 are neighbours and both red.
                Ellipsoid(_detail, Head, p + new Vector3(0f, 0.07f, 0f), new Vector3(0.015f), i % 2 == 0 ? new Color(0.9f, 0.2f, 0.3f) : new Color(0.3f, 0.6f, 1f), seg: 6, rings: 4);
            }
        }

        public void Tail()
        {
            Vector3 root = _p.body switch
            {
                BodyShape.Quadruped => _bodyC + new Vector3(0f, _bodyR.Y * 0.35f, -_bodyR.Z * 0.92f),
                BodyShape.Fish => _bodyC + new Vector3(0f, 0f, -_bodyR.Z * 0.9f),
                _ => _bodyC + new Vector3(0f, -_bodyR.Y * 0.45f, -_bodyR.Z * 0.9f),
            };
            // Set before the switch so that a species without a tail still has its bone at the
            // back of the body. The bone's name is spelled out, here and in the constant below,
            // because the Tail method hides the imported one.
            Set(MonsterBone.Tail, root);
            const MonsterBone tail = MonsterBone.Tail;
            float g = _g;
            switch (_p.tail)
            {
                case TailShape.Stub:
                    Ellipsoid(_body, tail, root + new Vector3(0f, 0f, -0.03f), new Vector3(0.065f) * g, Color.White, seg: 10, rings: 8);
                    break;
                case TailShape.Long:
                    {
                        // The points chain from one to the next. At g = 1 the steps add up to a
                        // tip 0.23 above and 0.15 behind the root, where the accent ball goes; the
                        // last step comes forward again and gives the tail its hook.
                        Vector3 a = root, b = a + new Vector3(0f, 0.04f, -0.12f) * g, c = b + new Vector3(0f, 0.1f, -0.06f) * g, d = c + new Vector3(0f, 0.09f, 0.03f) * g;
                        Limb(_body, tail, a, b, 0.045f, Color.White);
                        Limb(_body, tail, b, c, 0.035f, Color.White);
                        Limb(_body, tail, c, d, 0.026f, Color.White);
                        Ellipsoid(_detail, tail, d, new Vector3(0.04f * g), _accent, seg: 8, rings: 6);
                    }
                    break;
                case TailShape.Fluffy:
                    Ellipsoid(_body, tail, root + new Vector3(0f, 0.08f, -0.08f) * g, new Vector3(0.085f, 0.13f, 0.09f) * g, Color.White, new Vector3(-30f, 0f, 0f), seg: 12, rings: 8);
                    Ellipsoid(_detail, tail, root + new Vector3(0f, 0.19f, -0.13f) * g, new Vector3(0.06f, 0.06f, 0.06f) * g, _accent, seg: 10, rings: 6);
                    break;
                case TailShape.Leaf:
                    Limb(_detail, tail, root, root + new Vector3(0f, 0.08f, -0.08f) * g, 0.015f, new Color(0.35f, 0.55f, 0.2f));
                    Ellipsoid(_detail, tail, root + new Vector3(0f, 0.14f, -0.16f) * g, new Vector3(0.04f, 0.1f, 0.08f) * g, _accent, new Vector3(-40f, 0f, 0f), seg: 10, rings: 6);
                    break;
                case TailShape.Flame:
                    Cone(_detail, tail, root + new Vector3(0f, 0.02f, -0.02f), new Vector3(0f, 1f, -0.7f), 0.07f * g, 0.22f * g, new Color(1f, 0.42f, 0.12f));
                    Cone(_detail, tail, root + new Vector3(0f, 0.04f, -0.01f), new Vector3(0f, 1f, -0.5f), 0.045f * g, 0.18f * g, new Color(1f, 0.85f, 0.25f));
                    break;
                case TailShape.Fin:
                    for (int s = -1; s <= 1; s += 2)
                        Ellipsoid(_detail, tail, root + new Vector3(0f, s * 0.06f, -0.08f) * g, new Vector3(0.02f, 0.09f, 0.07f) * g, _accent, new Vector3(s * 35f, 0f, 0f), seg: 10, rings: 6);
                    break;
                case TailShape.Bolt:
                    {
                        var bolt = new Color(1f, 0.88f, 0.25f);
                        // The bend of the lightning comes from the middle step, which runs 0.07
                        // forward and hardly rises, between two steps that climb and lean back.
                        Vector3 a = root + new Vector3(0f, 0.03f, -0.05f), b = a + new Vector3(0f, 0.1f, -0.04f) * g, c = b + new Vector3(0f, 0.02f, 0.07f) * g, d = c + new Vector3(0f, 0.12f, -0.05f) * g;
                        Limb(_detail, tail, a, b, 0.025f * g, bolt);
                        Limb(_detail, tail, b, c, 0.025f * g, bolt);
                        Limb(_detail, tail, c, d, 0.03f * g, bolt);
                    }
                    break;
                case TailShape.Stinger:
                    {
                        // The tail rises behind the body and its last piece curls forward, and the
                        // barb points on ahead and slightly down. The barb goes into the detail
                        // mesh for its own colour, the rest into the body's.
                        Vector3 a = root, b = a + new Vector3(0f, 0.12f, -0.08f) * g, c = b + new Vector3(0f, 0.13f, 0.02f) * g, d = c + new Vector3(0f, 0.05f, 0.1f) * g;
                        Limb(_body, tail, a, b, 0.045f, Color.White);
                        Limb(_body, tail, b, c, 0.038f, Color.White);
                        Limb(_body, tail, c, d, 0.032f, Color.White);
                        Cone(_detail, tail, d, new Vector3(0f, -0.3f, 1f), 0.035f, 0.1f * g, _sp.isLegendary ? Gold : _accent);
                    }
                    break;
            }
        }

        public void Wings()
        {
            // Without wings the bones go to the body's centre and nothing is drawn. Leaving them
            // out would rest them at the model's origin.
            if (_p.wings == WingShape.None)
            {
                Set(WingL, _bodyC);
                Set(WingR, _bodyC);
                return;
            }
            float g = _g;
            for (int s = -1; s <= 1; s += 2)
            {
                var bone = s < 0 ? WingL : WingR;
                // A bird's wings take the place of arms at its sides; on other bodies they grow
                // from the upper back, three quarters of the depth behind the centre.
                var root = _p.body == BodyShape.Bird
                    ? _bodyC + new Vector3(s * _bodyR.X * 0.9f, _bodyR.Y * 0.15f, -0.02f)
                    : _bodyC + new Vector3(s * _bodyR.X * 0.45f, _bodyR.Y * 0.5f, -_bodyR.Z * 0.75f);
                Set(bone, root);
                switch (_p.wings)
                {
                    case WingShape.Feather:
                        var wing = _p.body == BodyShape.Bird ? Shade : Color.White;
                        var builder = _p.body == BodyShape.Bird ? _body : _detail;
                        var colour = _p.body == BodyShape.Bird ? wing : _accent;
                        // A bird gets one large folded wing in a shade of its own colour with an
                        // accent tip. Others get three accent feathers in a fan, each 0.05 further
                        // out and 12 degrees steeper than the last: 25, 37 and 49 degrees.
                        if (_p.body == BodyShape.Bird)
                        {
                            Ellipsoid(builder, bone, root + new Vector3(s * 0.03f, -0.05f, -0.03f), new Vector3(0.04f, 0.15f * g, 0.16f * g), colour, new Vector3(10f, 0f, s * 15f), seg: 12, rings: 8);
                            Ellipsoid(_detail, bone, root + new Vector3(s * 0.05f, -0.14f * g, -0.09f), new Vector3(0.03f, 0.07f, 0.08f) * g, _accent, new Vector3(30f, 0f, s * 15f), seg: 8, rings: 6);
                        }
                        else
                        {
                            for (int f = 0; f < 3; f++)
                                Ellipsoid(_detail, bone, root + new Vector3(s * (0.07f + f * 0.05f), 0.06f + f * 0.03f, -0.04f) * g, new Vector3(0.09f, 0.03f, 0.05f) * g, colour, new Vector3(0f, 0f, s * (25f + f * 12f)), seg: 10, rings: 6);
                        }
                        break;
                    case WingShape.Bat:
                        var membrane = Color.Lerp(_accent, Dark, 0.3f);
                        for (int f = 0; f < 3; f++)
                        {
                            // The three fingers end at heights 0.18, 0.09 and 0 and reach less far
                            // each time. The membrane is no single sheet but a thin ellipsoid hung
                            // 0.55 of the way along each finger, tilted to follow it.
                            var tip = root + new Vector3(s * (0.22f - f * 0.04f), 0.18f - f * 0.09f, -0.05f) * g;
                            Limb(_detail, bone, root, tip, 0.014f, Dark);
                            Ellipsoid(_detail, bone, root + (tip - root) * 0.55f + new Vector3(0f, -0.03f, 0f), new Vector3(0.07f, 0.05f, 0.012f) * g, membrane, new Vector3(0f, s * 10f, s * (35f - f * 30f)), seg: 10, rings: 6);
                        }
                        break;
                    default: // Fairy
                        var pale = Color.Lerp(_accent, Color.White, 0.45f);
                        Ellipsoid(_detail, bone, root + new Vector3(s * 0.12f, 0.09f, -0.02f) * g, new Vector3(0.12f, 0.08f, 0.01f) * g, pale, new Vector3(0f, s * 20f, s * 30f), seg: 12, rings: 8);
                        Ellipsoid(_detail, bone, root + new Vector3(s * 0.1f, -0.04f, -0.02f) * g, new Vector3(0.08f, 0.05f, 0.01f) * g, pale, new Vector3(0f, s * 20f, s * -20f), seg: 10, rings: 6);
                        break;
                }
            }
        }

        public void Crest()
        {
            float g = _g;
            float k = _headR / 0.22f;
            var top = _headC + new Vector3(0f, _headR * 0.92f, 0f);
            switch (_p.crest)
            {
                case CrestShape.Spikes:
                    int n = _p.grown ? 5 : 3;
                    for (int i = 0; i < n; i++)
                    {
                        // Runs from 0 to 1 over the row; n is 3 or 5, so the division is never by
                        // zero. The spikes are highest near t = 0.4: with three of them the height
                        // factors are 0.8, 0.95 and 0.7.
                        float t = i / (float)(n - 1);
                        // Along the top of the back, from over the middle towards the tail.
                        var dir = Vector3.Normalize(new Vector3(0f, 1f, 0.35f - t * 1.1f));
                        // The factor 0.96 sinks each base a little into the body, so that no edge
                        // of the cone hangs free on the curved back.
                        var at = _bodyC + dir * _bodyR * 0.96f;
                        Cone(_detail, Body, at, Vector3.Normalize(dir + new Vector3(0f, 0f, -0.35f)), 0.045f * g, 0.11f * g * (1f - MathF.Abs(t - 0.4f) * 0.5f), _accent);
                    }
                    break;
                case CrestShape.Tuft:
                    for (int i = -1; i <= 1; i++)
                        Cone(_body, Head, top + new Vector3(i * 0.03f, -0.01f, 0.02f), new Vector3(i * 0.3f, 1f, 0.35f), 0.03f * k * g, 0.1f * k * g, Color.White);
                    break;
                case CrestShape.Fin:
                    var finAt = _p.body == BodyShape.Fish ? _bodyC + new Vector3(0f, _bodyR.Y * 0.95f, -0.04f) : top;
                    Ellipsoid(_detail, _p.body == BodyShape.Fish ? Body : Head, finAt + new Vector3(0f, 0.05f * g, -0.03f), new Vector3(0.018f, 0.09f * g, 0.11f * g), _accent, new Vector3(-25f, 0f, 0f), seg: 10, rings: 6);
                    break;
                case CrestShape.Cap:
                    var cap = top + new Vector3(0f, -_headR * 0.12f, 0f);
                    Ellipsoid(_detail, Head, cap, new Vector3(_headR * 1.45f, _headR * 0.6f * g, _headR * 1.4f), _accent, seg: 20, rings: 12);
                    for (int i = 0; i < 6; i++)
                    {
                        float a = i / 6f * MathF.Tau + 0.3f;
                        var dir = Vector3.Normalize(new Vector3(MathF.Cos(a) * 0.8f, 0.75f, MathF.Sin(a) * 0.8f));
                        // Scaling the direction by the cap's own radii puts the dot on its
                        // surface. These radii repeat those of the ellipsoid above, so a change to
                        // one has to be made to both, or the dots float or sink.
                        var p = cap + new Vector3(dir.X * _headR * 1.45f, dir.Y * _headR * 0.6f * g, dir.Z * _headR * 1.4f);
                        Patch(p, dir, 0.05f * k, EyeWhite, Head);
                    }
                    break;
                case CrestShape.Mane:
                    for (int i = 0; i < 10; i++)
                    {
                        float a = i / 10f * MathF.Tau;
                        var p = _headC + new Vector3(MathF.Cos(a) * _headR * 0.95f, MathF.Sin(a) * _headR * 0.95f, -_headR * 0.35f);
                        Ellipsoid(_detail, Head, p, new Vector3(0.075f * k * g), _accent, seg: 10, rings: 6);
                    }
                    break;
                case CrestShape.Crown:
                    Crown(top, _headR * 0.45f);
                    break;
                case CrestShape.Shell:
                    // In body radii the shell spans from 0.25 - 0.9 = -0.65 to 1.15 in height and
                    // is slightly wider than the body, so it covers back and sides and leaves the
                    // underside bare. The patches below repeat its centre and radii and must
                    // change with it.
                    Ellipsoid(_detail, Body, _bodyC + new Vector3(0f, _bodyR.Y * 0.25f, -_bodyR.Z * 0.1f), new Vector3(_bodyR.X * 1.06f, _bodyR.Y * 0.9f, _bodyR.Z * 1.04f), _accent, seg: 18, rings: 12);
                    for (int i = 0; i < 5; i++)
                    {
                        float a = i / 5f * MathF.Tau;
                        var dir = Vector3.Normalize(new Vector3(MathF.Cos(a) * 0.6f, 0.8f, MathF.Sin(a) * 0.6f));
                        var p = _bodyC + new Vector3(0f, _bodyR.Y * 0.25f, -_bodyR.Z * 0.1f) + new Vector3(dir.X * _bodyR.X * 1.06f, dir.Y * _bodyR.Y * 0.9f, dir.Z * _bodyR.Z * 1.04f);
                        Patch(p, dir, 0.06f, Color.Lerp(_accent, Dark, 0.3f), Body);
                    }
                    break;
                case CrestShape.Leaves:
                    for (int i = -1; i <= 1; i += 2)
                        Ellipsoid(_detail, Head, top + new Vector3(i * 0.04f, 0.05f * g, 0f), new Vector3(0.035f, 0.09f, 0.055f) * g, _accent, new Vector3(0f, 0f, i * -30f), seg: 10, rings: 6);
                    Limb(_detail, Head, top - new Vector3(0f, 0.02f, 0f), top + new Vector3(0f, 0.05f, 0f), 0.012f, new Color(0.35f, 0.55f, 0.2f));
                    break;
                case CrestShape.Coral:
                    for (int i = -1; i <= 1; i++)
                    {
                        var a = top + new Vector3(i * 0.06f, -0.02f, 0f);
                        var b = a + new Vector3(i * 0.04f, 0.1f, 0f) * g;
                        Limb(_detail, Head, a, b, 0.022f, _accent);
                        Limb(_detail, Head, b, b + new Vector3(0.03f, 0.05f, 0.01f) * g, 0.016f, _accent);
                        Limb(_detail, Head, b, b + new Vector3(-0.03f, 0.05f, -0.01f) * g, 0.016f, _accent);
                    }
                    break;
                case CrestShape.Flame:
                    Cone(_detail, Head, top + new Vector3(0f, -0.02f, 0f), new Vector3(0f, 1f, -0.3f), 0.07f * g, 0.2f * g, new Color(1f, 0.42f, 0.12f));
                    Cone(_detail, Head, top + new Vector3(0f, 0f, 0.01f), new Vector3(0f, 1f, -0.2f), 0.045f * g, 0.15f * g, new Color(1f, 0.85f, 0.25f));
                    break;
                case CrestShape.Cloud:
                    for (int i = 0; i < 8; i++)
                    {
                        float a = i / 8f * MathF.Tau;
                        var p = _bodyC + new Vector3(MathF.Cos(a) * _bodyR.X * 0.85f, _bodyR.Y * 0.45f, MathF.Sin(a) * _bodyR.Z * 0.85f);
                        // The puffs go into the body mesh, so the cloud takes the species' colour
                        // and merges with the body.
                        Ellipsoid(_body, Body, p, new Vector3(_bodyR.X * 0.42f * g), Color.White, seg: 10, rings: 8);
                    }
                    Ellipsoid(_body, Head, top + new Vector3(0f, -0.02f, 0.02f), new Vector3(_headR * 0.55f), Color.White, seg: 10, rings: 8);
                    break;
                case CrestShape.Rays:
                    for (int i = 0; i < 8; i++)
                    {
                        // Half a step of extra turn (22.5 degrees) puts the rays at 22.5, 67.5,
                        // 112.5 and so on, so none stands straight up or sideways.
                        float a = i / 8f * MathF.Tau + MathF.PI / 8f;
                        var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                        Cone(_detail, Head, _headC + dir * _headR * 0.95f + new Vector3(0f, 0f, -_headR * 0.3f), dir, 0.04f * k, 0.1f * k * g, _accent);
                    }
                    break;
            }
        }

        public void Pattern()
        {
            switch (_p.pattern)
            {
                case PatternShape.Spots:
                    for (int i = 0; i < 7; i++)
                    {
                        // Successive spots are 137.5 degrees apart, the golden angle, so they do
                        // not line up in columns. Height falls from 0.75 to -0.28 over the seven,
                        // and the -0.45 in z pushes most of them towards the back, away from the
                        // face.
                        float a = i * 2.39996f + 0.6f;
                        float y = 0.75f - (i / 7f) * 1.2f;
                        var dir = Vector3.Normalize(new Vector3(MathF.Cos(a), y, MathF.Sin(a) * 0.7f - 0.45f));
                        var p = _bodyC + dir * _bodyR;
                        // On an ellipsoid the outward normal at centre + dir * radii is dir /
                        // radii, not dir; with dir alone the spots would tilt out of the surface
                        // on a stretched body. Sizes repeat as 0.05, 0.062 and 0.074.
                        Patch(p, Vector3.Normalize(dir / _bodyR), 0.05f + (i % 3) * 0.012f, _accent, Body);
                    }
                    break;
                case PatternShape.Stripes:
                    for (int i = 0; i < 3; i++)
                    {
                        float z = (0.25f - i * 0.32f);
                        var dir = Vector3.Normalize(new Vector3(0f, 0.85f, z));
                        var p = _bodyC + dir * _bodyR;
                        var n = Vector3.Normalize(dir / _bodyR);
                        // A sphere flattened to a bar: long across the back, 0.02 thick along the
                        // normal. It bypasses Ellipsoid because its turn comes from a normal and
                        // not from angles, so it has to set the bone itself.
                        var m = Matrix4x4.CreateScale(_bodyR.X * 0.75f, 0.02f, 0.035f) * Matrix4x4.CreateFromQuaternion(Rotation.FromTo(Vector3.UnitY, n)) * Matrix4x4.CreateTranslation(p);
                        _detail.Bone = (int)Body;
                        _detail.Sphere(1f, N(12, Least(5, 4)), N(6, Least(3, 2)), m, Color.Lerp(_accent, Dark, 0.15f));
                    }
                    break;
                case PatternShape.Belly:
                    // The belly's front reaches 0.62 + 0.42 = 1.04 of the body's depth, so it
                    // shows just outside the front while the rest of it stays buried.
                    var belly = _bodyC + new Vector3(0f, -_bodyR.Y * 0.12f, _bodyR.Z * 0.62f);
                    Ellipsoid(_detail, Body, belly, new Vector3(_bodyR.X * 0.72f, _bodyR.Y * 0.7f, _bodyR.Z * 0.42f), _accent, seg: 16, rings: 10);
                    break;
            }
        }

        /// <summary>Gold trim and a soft halo for the legendary forms.</summary>
        public void Trim()
        {
            // An animal carries its head ahead of its body, so its neck is below and behind the
            // head and the collar is tilted 50 degrees; the others wear it almost level right
            // under the head.
            var neck = _p.body == BodyShape.Quadruped
                ? _headC + new Vector3(0f, -_headR * 0.55f, -_headR * 0.4f)
                : _headC + new Vector3(0f, -_headR * 0.78f, 0f);
            Torus(_detail, Head, neck, _headR * 0.75f, 0.025f, Gold, new Vector3(_p.body == BodyShape.Quadruped ? 50f : 8f, 0f, 0f));
            Ellipsoid(_detail, Head, neck + new Vector3(0f, -0.02f, _headR * 0.75f), new Vector3(0.035f), new Color(0.3f, 0.75f, 1f), seg: 8, rings: 6);
            Torus(_detail, Head, _headC + new Vector3(0f, _headR * 1.45f, -_headR * 0.2f), _headR * 0.55f, 0.018f, Gold, new Vector3(-15f, 0f, 0f));
            // At 0.55 radii below its centre the body is 0.835 of its full width, so a ring of
            // 0.86 sits just outside its sides.
            Torus(_detail, Body, new Vector3(_bodyC.X, _bodyC.Y - _bodyR.Y * 0.55f, _bodyC.Z), _bodyR.X * 0.86f, 0.022f, Gold);
        }

        /// <summary>The stars that circle over a knocked-out monster, around the "Stars" bone (shown by the knock-out clip only).</summary>
        public void Stars()
        {
            var star = new Color(1f, 0.9f, 0.3f);
            for (int i = 0; i < 5; i++)
            {
                float a = i / 5f * MathF.Tau;
                // The sine of twice the angle lifts and lowers the stars by up to 0.02, two waves
                // around the ring, so that they do not lie in one flat circle.
                var p = new Vector3(MathF.Cos(a) * 0.17f, MathF.Sin(a * 2f) * 0.02f, MathF.Sin(a) * 0.17f);
                // A flat five-sided blob reads as a little star at this size.
                Ellipsoid(_detail, MonsterBone.Stars, p, new Vector3(0.045f, 0.045f, 0.012f), star, new Vector3(0f, a * Rotation.Rad2Deg, 0f), seg: 5, rings: 3);
            }
        }

        public MonsterBody Finish()
        {
            // Both meshes share one set of bind poses, taken from the finished rests; a bone moved
            // after this would no longer match its vertices.
            var binds = MonsterBody.BindPoses(_rest);
            string far = _share >= 1f ? "" : _share > FARTHEST_DETAIL ? " far" : " farthest";
            var body = _body.ToSkinnedMesh(_sp.name + " body" + far, binds);
            var details = _detail.ToSkinnedMesh(_sp.name + " details" + far, binds);
            // Lying on its side (rolled 80 degrees about the feet), lifted so that nothing sinks into the ground
            // and moved sideways so that the body stays over its spot.
            var roll = Rotation.Euler(0f, 0f, MonsterAnimations.LIE_ROLL);
            // Only the body and head ellipsoids count here; ears, limbs and horns are left out of
            // the search for the lowest point.
            float lowest = MathF.Min(Lowest(roll, _bodyC, _bodyR), Lowest(roll, _headC, new Vector3(_headR)));
            // Raises the lowest point to 0.01 above the ground, but lifts by 0.02 at the least: a
            // lowest point of -0.15 gives 0.16, while one of 0.05 would give -0.04 and gets 0.02.
            float lift = MathF.Max(0.02f, 0.01f - lowest);
            // Rolling about the feet swings the body's centre sideways; by 80 degrees, a centre
            // 0.31 up moves about 0.305. This cancels the move.
            float shift = -Vector3.Transform(_bodyC, roll).X;
            // The circling stars belong over the head as it lies, so the rolled head position
            // takes the same shift and lift, then one head radius and 0.14 of clearance.
            var stars = Vector3.Transform(_headC, roll) + new Vector3(shift, lift + _headR + 0.14f, 0f);
            return new MonsterBody(_sp, body, details, _rest, _mouth, lift, shift, stars);
        }

        // The lowest height of an ellipsoid turned by `rotation` about the origin.
        private static float Lowest(Quaternion rotation, Vector3 centre, Vector3 radii)
        {
            float x = Vector3.Transform(Vector3.UnitX, rotation).Y * radii.X;
            float y = Vector3.Transform(Vector3.UnitY, rotation).Y * radii.Y;
            float z = Vector3.Transform(Vector3.UnitZ, rotation).Y * radii.Z;
            // A turned ellipsoid reaches above and below its centre by the root of the summed
            // squares of each axis' vertical part times its radius. Rolled by 90 degrees, radii of
            // 0.2, 0.3 and 0.2 reach 0.2, since the X axis is then the upright one.
            return Vector3.Transform(centre, rotation).Y - MathF.Sqrt(x * x + y * y + z * z);
        }

        // Where a point on the head's front lies: x and y across the face, lifted off the surface by `out`.
        private Vector3 OnHead(float x, float y, float outward)
        {
            float r = _headR;
            float zz = 1f - (x * x + y * y) / (r * r);
            // The depth of a sphere at that offset. An eye at 0.42 and 0.12 head radii gives zz =
            // 0.809 and a depth of 0.9 radii, or 0.855 on a flattened head. The floor of 0.05
            // keeps a point beyond the outline from taking the root of a negative number.
            float z = MathF.Sqrt(MathF.Max(zz, 0.05f)) * r * (_p.body == BodyShape.Blob || _p.body == BodyShape.Fish ? 1f : 0.95f);
            return _headC + new Vector3(x, y, z + outward);
        }

        private void Set(MonsterBone bone, Vector3 at) => _rest[(int)bone] = at;

        // A flat marking lying on a surface at `p` with outward normal `n`.
        private void Patch(Vector3 p, Vector3 n, float radius, Color colour, MonsterBone bone)
        {
            // Scaling comes first, while the sphere is still at the origin, then the turn, then
            // the move; another order would skew or displace the patch. The centre lies on the
            // surface, so half of the thickness is buried.
            var m = Matrix4x4.CreateScale(radius, radius, radius * 0.3f) * Matrix4x4.CreateFromQuaternion(Rotation.FromTo(Vector3.UnitZ, n)) * Matrix4x4.CreateTranslation(p);
            _detail.Bone = (int)bone;
            _detail.Sphere(1f, N(8, Least(5, 4)), N(4, Least(3, 2)), m, colour);
        }

        // Segments or rings at this model's detail, never fewer than `least`.
        private int N(int full, int least) => Math.Max(least, (int)MathF.Round(full * _share));

        // The fewest segments a part keeps: the farthest model, a few dozen pixels high, goes lower.
        private int Least(int near, int farthest) => _share <= FARTHEST_DETAIL ? farthest : near;

        private void Ellipsoid(MeshBuilder b, MonsterBone bone, Vector3 centre, Vector3 radii, Color colour, Vector3 euler = default, int seg = 12, int rings = 8)
        {
            b.Bone = (int)bone;
            var m = Matrix4x4.CreateScale(radii) * Matrix4x4.CreateFromQuaternion(Rotation.Euler(euler)) * Matrix4x4.CreateTranslation(centre);
            // The floor is itself capped at the count asked for, so a tiny part never gains
            // segments. Twelve segments become 6 in the far model and 4 in the farthest; five stay
            // 5 in the far one, although half would round to 2.
            b.Sphere(1f, N(seg, Math.Min(seg, Least(5, 4))), N(rings, Math.Min(rings, Least(3, 2))), m, colour);
        }

        // A rounded limb from `a` to `b`.
        private void Limb(MeshBuilder b, MonsterBone bone, Vector3 from, Vector3 to, float radius, Color colour)
        {
            var d = to - from;
            float len = d.Length();
            // A limb with no length has no direction, and dividing by it would fill the mesh with
            // invalid numbers, so nothing is added.
            if (len < 1e-4f) return;
            b.Bone = (int)bone;
            var m = Matrix4x4.CreateFromQuaternion(Rotation.FromTo(Vector3.UnitY, d / len)) * Matrix4x4.CreateTranslation((from + to) * 0.5f);
            // The extra two radii make room for the round caps, whose centres then fall on the two
            // ends. Limbs that share a point therefore close up at the joint, but each also
            // reaches one radius beyond its ends.
            b.Capsule(radius, len + radius * 2f, N(10, Least(6, 4)), Least(2, 1), m, colour);
        }

        // A cone whose base centre is `at`, pointing along `dir`.
        private void Cone(MeshBuilder b, MonsterBone bone, Vector3 at, Vector3 dir, float radius, float height, Color colour)
        {
            b.Bone = (int)bone;
            // Raising the cone by half its height first puts its base at the origin, so the turn
            // pivots about the base and the move lands it on `at`. The direction may have any
            // length except zero.
            var m = Matrix4x4.CreateTranslation(0f, height * 0.5f, 0f) * Matrix4x4.CreateFromQuaternion(Rotation.FromTo(Vector3.UnitY, Vector3.Normalize(dir))) * Matrix4x4.CreateTranslation(at);
            b.Cone(radius, height, N(10, Least(6, 4)), m, colour);
        }

        private void Torus(MeshBuilder b, MonsterBone bone, Vector3 centre, float radius, float tube, Color colour, Vector3 euler = default)
        {
            b.Bone = (int)bone;
            var m = Matrix4x4.CreateFromQuaternion(Rotation.Euler(euler)) * Matrix4x4.CreateTranslation(centre);
            // The floors do the work on small counts: a tube of 6 sides keeps 4 in the far model
            // and 3 in the farthest, where 0.3 of it would round to 2 and leave no volume.
            b.Torus(radius, tube, N(20, Least(8, 6)), N(6, Least(4, 3)), m, colour);
        }
    }
}
