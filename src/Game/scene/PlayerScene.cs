using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The player's character as the scene holds it: the <see cref="Player"/> under the game object, the camera
/// rig on its head (shake pivot "Cam", eye holder "Eyes", the camera at the eyes) and the two first-person
/// hands in front of the camera, with their animation controller ("Walk", "Both", "ThrowCandy",
/// "ThrowCookie"). The throws call "CreateCandy" / "DropCandy" and "CreateCookie" / "DropCookie" on the
/// camera's <see cref="AnimationEvent"/> when the hand takes and lets go; the thrown thing sits at the right hand's "CandySpot".
/// </summary>
public static class PlayerScene
{
    public const string HAND_LEFT = "HandLeft";
    public const string HAND_RIGHT = "HandRight";
    public const string POSE = "Pose";
    public const string CANDY_SPOT = "CandySpot";
    public const string FOLLOW_POINT = "FollowPoint";

    /// <summary>Where the selected monster walks on the map: behind the player (it keeps half a metre to the right of it).</summary>
    public static readonly Vector3 FOLLOW_POINT_POSITION = new(0f, 0f, -1.2f);

    /// <summary>Where each hand hangs in front of the camera (its height is the shown or hidden height).</summary>
    public static readonly Vector3 LEFT_HAND_POSITION = new(-0.12f, Player.HANDS_HIDDEN_Y, 0.4f);
    public static readonly Vector3 RIGHT_HAND_POSITION = new(0.12f, Player.HANDS_HIDDEN_Y, 0.4f);

    /// <summary>The child that carries the player's body.</summary>
    public const string BODY = "Body";

    public const float BODY_RADIUS = 0.3f;
    public const float BODY_HEIGHT = 1.75f;

    /// <summary>How far above the feet the body starts: kerbs pass under it, knee-high blocks meet its side.</summary>
    public const float BODY_LIFT = 0.25f;

    /// <summary>The hand meshes are modelled at life size; in front of a wide portrait view they read better smaller.</summary>
    private const float HAND_SIZE = 0.62f;

    private static readonly Color SKIN = Color.FromHex("#F2C29B");
    private static readonly Color SLEEVE = Color.FromHex("#3D7BD9");
    private static readonly Color CUFF = Color.FromHex("#F5F1E8");

    private static AnimatorController? _controller;
    private static Mesh? _leftHand, _rightHand;


    /// <summary>Builds the player under <paramref name="parent"/>; the player and the camera register as services as they are made.</summary>
    public static Player Build(Transform parent)
    {
        var root = new SceneObject("Player", parent) { Tag = Player.TAG };
        root.SetActive(false);
        var player = root.AddComponent<Player>();
        player.rigidbody = Body(root);

        var pivot = new SceneObject("Cam", root.Transform);
        pivot.Transform.LocalPosition = new Vector3(0f, MapLayout.EYE_HEIGHT - Cam.EYE_POSITION.Y, 0f);
        var rig = pivot.AddComponent<Cam>();
        var eyes = new SceneObject("Eyes", pivot.Transform);
        var cameraObject = new SceneObject("Camera", eyes.Transform) { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalPosition = Cam.EYE_POSITION;
        var camera = cameraObject.AddComponent<Camera>();
        PortraitProjection.Apply(camera);
        cameraObject.AddComponent<AudioListener>();
        rig.bvCamera = camera;

        var skin = new Material(SKIN, "Hands");
        var left = Hand(HAND_LEFT, cameraObject.Transform, LEFT_HAND_POSITION, LeftHandMesh(), skin);
        var right = Hand(HAND_RIGHT, cameraObject.Transform, RIGHT_HAND_POSITION, RightHandMesh(), skin);
        var candySpot = new SceneObject(CANDY_SPOT, right.Transform.GetChild(0)).Transform;
        candySpot.LocalPosition = new Vector3(-0.02f, 0.07f, 0.06f);
        player.hands = [left.Transform, right.Transform];

        var skins = root.AddComponent<SkinManager>();
        skins.hand = [left.GetComponentInChildren<MeshRenderer>(true)!, right.GetComponentInChildren<MeshRenderer>(true)!];
        // Skin items bought at the shops dress the hands in gloves of another colour (the tint multiplies the model's colours).
        skins.skins =
        [
            new Skin { name = "Default", materials = [skin] },
            new Skin { name = "Grape", materials = [new Material(Color.FromHex("#D6B4FF"), "Hands Grape")] },
            new Skin { name = "Mint", materials = [new Material(Color.FromHex("#B8F5D8"), "Hands Mint")] },
            new Skin { name = "Sun", materials = [new Material(Color.FromHex("#FFE79A"), "Hands Sun")] },
        ];
        player.skinManager = skins;

        var home = root.AddComponent<PlayerHomeState>();
        home.candySpot = candySpot;
        var outState = root.AddComponent<PlayerOutState>();
        var follow = new SceneObject(FOLLOW_POINT, root.Transform).Transform;
        follow.LocalPosition = FOLLOW_POINT_POSITION;
        outState.followPoint = follow;
        root.AddComponent<PlayerFightState>().cookieSpot = candySpot;

        // The hands' animator sits on the camera, their parent; its clip events reach the hand-over receiver there
        // (and not the control states on the player's object, whose candy operations share the events' names).
        cameraObject.AddComponent<AnimationEvent>();
        var animator = cameraObject.AddComponent<Animator>();
        animator.Controller = Controller();
        player.animator = animator;

        root.SetActive(true);
        return player;
    }

    // The body the out state walks with: an upright cylinder from just above the feet to the top of the head, with
    // no friction and no gravity. It glides along walls at the speed the drag asks for, and never rubs on the ground
    // (the larger friction of two surfaces would act, slowing the walk); kerbs pass under it; the maps' walking ground
    // is level, so the player keeps the height the scripted walks give. It stays kinematic (following those walks
    // and the head's turns) except while the player walks the map. Its turning is frozen and its height held:
    // without gravity, a bump into a trainer, a crate or a stand would otherwise lift it for good, and the view with
    // it.
    //
    // The height is held by the engine after each step, not by the solver: the solver cannot hold it and the turning
    // together (standing still against a wall, a contact whose sliding direction is nearly vertical has nothing left
    // to move, and the body came out of the step as not a number). Held that way, a contact may push the body up
    // within a step, so its foot is flat: a knee-high block meets the cylinder's side along a level normal and stops
    // the walk, where a capsule's round foot rode up the block's edge and, its height put back, sank through it.
    // The cylinder sits on a child turned back by the out state's pitch, so it stands upright while the view looks
    // slightly down.
    internal static Rigidbody Body(SceneObject root)
    {
        var upright = new SceneObject(BODY, root.Transform) { Tag = Player.TAG, Layer = root.Layer };
        upright.Transform.LocalRotation = Rotation.Euler(-PlayerOutState.X_ROTATION, 0f, 0f);
        var cylinder = upright.AddComponent<CylinderCollider>();
        cylinder.Radius = BODY_RADIUS;
        cylinder.Height = BODY_HEIGHT - BODY_LIFT;
        cylinder.Center = new Vector3(0f, BODY_LIFT + (BODY_HEIGHT - BODY_LIFT) * 0.5f, 0f);
        cylinder.Friction = 0f;
        var body = root.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        body.HoldHeight = true;
        body.UseGravity = false;
        body.IsKinematic = true;
        // Walking monsters keep clear of the player and walk round instead of through.
        root.AddComponent<NavBody>().Radius = BODY_RADIUS;
        return body;
    }

    /// <summary>Hands the player's control states (on the player's object) to the state machine, and it to them.</summary>
    public static void AddStates(Player player, PlayerStateManager manager)
    {
        player.stateManager = manager;
        manager.homeState = player.GetComponent<PlayerHomeState>()!;
        manager.outState = player.GetComponent<PlayerOutState>()!;
        manager.fightState = player.GetComponent<PlayerFightState>()!;
        manager.homeState.state = manager;
        manager.outState.state = manager;
        manager.fightState.state = manager;
    }

    /// <summary>The hands' controller: idle sway, walking bob, both hands raised, and the two throws.</summary>
    public static AnimatorController Controller() => _controller ??= MakeController();

    private static SceneObject Hand(string name, Transform camera, Vector3 position, Mesh mesh, Material material)
    {
        var hand = new SceneObject(name, camera);
        hand.Transform.LocalPosition = position;
        // The clips move and turn the pose; the hand's own height belongs to the show and hide moves.
        var pose = new SceneObject(POSE, hand.Transform);
        var model = new SceneObject("Model", pose.Transform);
        model.Transform.LocalScale = new Vector3(HAND_SIZE, HAND_SIZE, HAND_SIZE);
        // Fingers up and forward, the forearm running down out of view.
        model.Transform.LocalRotation = Rotation.Euler(-38f, position.X < 0f ? 12f : -12f, 0f);
        model.AddComponent<MeshFilter>().Mesh = mesh;
        model.AddComponent<MeshRenderer>().SharedMaterial = material;
        return hand;
    }

    private static Mesh LeftHandMesh() => _leftHand ??= HandMesh(-1f);

    private static Mesh RightHandMesh() => _rightHand ??= HandMesh(1f);

    // A soft mitten: sleeve and cuff, a rounded palm, four fingers in one rounded block and a thumb on the inner
    // side (towards the middle of the screen), all welded into one mesh with vertex colours.
    private static Mesh HandMesh(float side)
    {
        return MeshBuilder.Build(side < 0f ? "HandLeft" : "HandRight", b =>
        {
            b.Cylinder(0.045f, 0.1f, 16, At(new Vector3(0f, -0.02f, -0.125f), Rotation.Euler(90f, 0f, 0f)), SLEEVE);
            b.Torus(0.048f, 0.014f, 20, 8, At(new Vector3(0f, -0.02f, -0.075f), Rotation.Euler(90f, 0f, 0f)), CUFF);
            b.RoundedBox(new Vector3(0.085f, 0.035f, 0.09f), 0.016f, 3, At(new Vector3(0f, 0f, 0f), Quaternion.Identity), SKIN);
            b.RoundedBox(new Vector3(0.08f, 0.03f, 0.065f), 0.014f, 3, At(new Vector3(0f, 0.004f, 0.07f), Rotation.Euler(12f, 0f, 0f)), SKIN);
            b.Capsule(0.014f, 0.06f, 10, 4, At(new Vector3(-side * 0.05f, 0.006f, 0.015f), Rotation.Euler(90f, side * -35f, 0f)), SKIN);
        });
    }

    private static Matrix4x4 At(Vector3 position, Quaternion rotation)
        => Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    private static AnimatorController MakeController()
    {
        var c = new AnimatorController("PlayerHands");
        c.AddParameter(Player.ANIM_WALK, AnimatorParameterType.Bool);
        c.AddParameter(Player.ANIM_BOTH, AnimatorParameterType.Bool);
        c.AddParameter(Player.ANIM_THROW_CANDY, AnimatorParameterType.Trigger);
        c.AddParameter(Player.ANIM_THROW_COOKIE, AnimatorParameterType.Trigger);

        var idle = c.AddState("Idle", IdleClip());
        var walk = c.AddState("Walk", WalkClip());
        var both = c.AddState("Both", BothClip());
        var throwCandy = c.AddState("ThrowCandy", ThrowClip("ThrowCandy", "CreateCandy", "DropCandy"));
        var throwCookie = c.AddState("ThrowCookie", ThrowClip("ThrowCookie", "CreateCookie", "DropCookie"));
        c.SetDefaultState(idle);

        idle.AddTransition(walk).When(Player.ANIM_WALK);
        idle.AddTransition(both).When(Player.ANIM_BOTH);
        walk.AddTransition(idle).When(Player.ANIM_WALK, ConditionMode.IfNot);
        both.AddTransition(idle).When(Player.ANIM_BOTH, ConditionMode.IfNot);
        both.AddTransition(walk).When(Player.ANIM_WALK);
        c.AddAnyStateTransition(throwCandy).When(Player.ANIM_THROW_CANDY);
        c.AddAnyStateTransition(throwCookie).When(Player.ANIM_THROW_COOKIE);
        throwCandy.AddTransition(idle).WithExitTime(1f);
        throwCookie.AddTransition(idle).WithExitTime(1f);
        return c;
    }

    private static string LeftPose => HAND_LEFT + "/" + POSE;

    private static string RightPose => HAND_RIGHT + "/" + POSE;

    // Slow breathing: the hands rise and settle a centimetre, a little out of step.
    private static AnimationClip IdleClip()
    {
        var clip = new AnimationClip("Idle", loop: true);
        clip.Animate(LeftPose, TransformChannel.LocalPosition, (0f, Vector3.Zero), (1.2f, new Vector3(0f, 0.008f, 0f)), (2.4f, Vector3.Zero));
        clip.Animate(RightPose, TransformChannel.LocalPosition, (0f, new Vector3(0f, 0.006f, 0f)), (1.2f, Vector3.Zero), (2.4f, new Vector3(0f, 0.006f, 0f)));
        clip.Animate(LeftPose, TransformChannel.LocalEulerAngles, (0f, Vector3.Zero), (2.4f, Vector3.Zero));
        clip.Animate(RightPose, TransformChannel.LocalEulerAngles, (0f, Vector3.Zero), (2.4f, Vector3.Zero));
        return clip;
    }

    // Walking: the hands swing in turn with each step, bobbing with the stride.
    private static AnimationClip WalkClip()
    {
        var clip = new AnimationClip("Walk", loop: true);
        clip.AddEvent(0.15f, nameof(AnimationEvent.FootstepSound));
        clip.AddEvent(0.45f, nameof(AnimationEvent.FootstepSound));
        clip.Animate(LeftPose, TransformChannel.LocalPosition,
            (0f, new Vector3(0f, 0f, 0.03f)), (0.3f, new Vector3(0f, 0.025f, -0.03f)), (0.6f, new Vector3(0f, 0f, 0.03f)));
        clip.Animate(RightPose, TransformChannel.LocalPosition,
            (0f, new Vector3(0f, 0.025f, -0.03f)), (0.3f, new Vector3(0f, 0f, 0.03f)), (0.6f, new Vector3(0f, 0.025f, -0.03f)));
        clip.Animate(LeftPose, TransformChannel.LocalEulerAngles, (0f, new Vector3(-8f, 0f, 0f)), (0.3f, new Vector3(8f, 0f, 0f)), (0.6f, new Vector3(-8f, 0f, 0f)));
        clip.Animate(RightPose, TransformChannel.LocalEulerAngles, (0f, new Vector3(8f, 0f, 0f)), (0.3f, new Vector3(-8f, 0f, 0f)), (0.6f, new Vector3(8f, 0f, 0f)));
        return clip;
    }

    // Both hands up and open, palms a little forward, breathing.
    private static AnimationClip BothClip()
    {
        var clip = new AnimationClip("Both", loop: true);
        var up = new Vector3(0f, 0.07f, 0.02f);
        var upBreath = new Vector3(0f, 0.078f, 0.02f);
        clip.Animate(LeftPose, TransformChannel.LocalPosition, (0f, up), (1.1f, upBreath), (2.2f, up));
        clip.Animate(RightPose, TransformChannel.LocalPosition, (0f, upBreath), (1.1f, up), (2.2f, upBreath));
        clip.Animate(LeftPose, TransformChannel.LocalEulerAngles, (0f, new Vector3(-25f, 10f, -12f)), (2.2f, new Vector3(-25f, 10f, -12f)));
        clip.Animate(RightPose, TransformChannel.LocalEulerAngles, (0f, new Vector3(-25f, -10f, 12f)), (2.2f, new Vector3(-25f, -10f, 12f)));
        return clip;
    }

    // The right hand takes the thing, winds back and up, then flicks it forward and lets go at the top of the swing.
    private static AnimationClip ThrowClip(string name, string take, string release)
    {
        var clip = new AnimationClip(name);
        clip.Animate(RightPose, TransformChannel.LocalPosition,
            (0f, Vector3.Zero),
            (0.15f, new Vector3(0.02f, 0.03f, 0f)),
            (0.4f, new Vector3(0.04f, 0.1f, -0.1f)),
            (0.55f, new Vector3(-0.02f, 0.14f, 0.12f)),
            (0.9f, Vector3.Zero));
        clip.Animate(RightPose, TransformChannel.LocalEulerAngles,
            (0f, Vector3.Zero),
            (0.4f, new Vector3(-50f, 0f, 10f)),
            (0.55f, new Vector3(30f, 0f, -5f)),
            (0.9f, Vector3.Zero));
        clip.Animate(LeftPose, TransformChannel.LocalPosition, (0f, Vector3.Zero), (0.45f, new Vector3(0f, -0.03f, 0f)), (0.9f, Vector3.Zero));
        clip.Animate(LeftPose, TransformChannel.LocalEulerAngles, (0f, Vector3.Zero), (0.9f, Vector3.Zero));
        clip.AddEvent(0.15f, take);
        clip.AddEvent(0.55f, release);
        return clip;
    }
}
