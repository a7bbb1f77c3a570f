using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// Out on the map: the player walks the street in first person while the selected monster follows
/// <see cref="followPoint"/>. A horizontal drag turns; a vertical drag away from the touch point walks forward (up)
/// or back (down) at a speed that grows with the drag; on the desktop W/S or the arrow keys walk and A/D turn by the
/// same rule. Whatever lies under the centre of the screen within <see cref="TARGET_RANGE"/> is offered by the HUD:
/// a trainer still standing first, then a box, a shop article, the nurse. Also runs the challenge's slow-motion
/// second, the way into an arena and the walk home. Sits on the player's object and turns the player's transform;
/// walks by the velocity of the player's body.
/// </summary>
public class PlayerOutState : PlayerBaseState
{
    /// <summary>Turning factor of a horizontal drag: a turn of dx / s x 0.125 degrees.</summary>
    public const float SENSITIVITY = 0.0125f;

    /// <summary>Pitch of the player while out, slightly downwards.</summary>
    public const float X_ROTATION = 7f;

    /// <summary>Dead zone of the vertical drag, as a fraction of the screen height.</summary>
    public const float MIN_PAN_DISTANCE = 0.01f;

    /// <summary>Drag beyond the dead zone that gives full speed, as a fraction of the screen height.</summary>
    public const float MAX_PAN_DISTANCE = 0.075f;

    /// <summary>How far ahead the screen-centre ray offers targets.</summary>
    public const float TARGET_RANGE = 8f;

    /// <summary>The game clock's speed at the end of a challenge's slow-motion second, and that second's length in game time.</summary>
    public const float SLOW_MOTION_SCALE = 0.15f;
    public const float SLOW_MOTION_TIME = 1f;

    public const float WALK_HOME_TIME = 2f;
    public const float HOME_SPOT_TIME = 0.25f;

    /// <summary>Degrees per second that A and D (or the left and right arrows) turn the player.</summary>
    public const float KEY_TURN_SPEED = 90f;

    /// <summary>Full walking speed.</summary>
    public float speed = 4f;

    /// <summary>The point behind the player that the selected monster follows.</summary>
    public Transform followPoint = null!;

    /// <summary>The trainer currently offered, if any.</summary>
    [NotCopied] public Duo? currentTargetSelection;

    [NotCopied] private bool _canTarget;
    [NotCopied] private bool _keysWalking;
    private Action? _afterSlowMotion;
    private Action? _afterWalkHome;
    [NotCopied] private Duo? _challenged;

    public override ControlState kind => ControlState.Out;

    /// <summary>Whether the targeting ray runs (off from a challenge until the state is entered again).</summary>
    public bool canTarget => _canTarget;

    protected override void Awake()
    {
        base.Awake();
        _afterSlowMotion = AfterSlowMotion;
        _afterWalkHome = AfterWalkHome;
    }

    /// <summary>Levels the view to the walking pitch, starts targeting, offers the way home and the quests instead of adopting, and dresses the fight stage in its usual theme.</summary>
    public override void EnterState()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(X_ROTATION, e.Y, e.Z);
        _canTarget = true;
        SetWalking(true);
        game.menuGame.HideAdoptButton();
        game.menuGame.ShowGoHomeButton();
        game.menuGame.ShowBackButton();
        game.menuQuests.dailyQuests.Display();
        if (game.map != null && game.map.fightingArea != null) game.map.fightingArea.SetTheme(Elements.Normal);
    }

    public override void UpdateState()
    {
        WalkWithKeys();
        if (_canTarget) TargetRay();
    }

    /// <summary>Turns by the pan's horizontal movement and walks by its vertical distance from where it began.</summary>
    public override void GestureDeltaState(float x, float y, PanGesture pan)
    {
        Turn(pan.DeltaTranslation.X);
        Walk(ViewportDistance(pan.DistanceFromStart.Y));
    }

    public override void GestureDownState(float x, float y) { }

    public override void GestureUpState() => StopMoving();

    /// <summary>Turns the player by a horizontal drag of <paramref name="dxPixels"/> screen pixels: dragging right turns right.</summary>
    public void Turn(float dxPixels)
    {
        var e = Transform.LocalEulerAngles;
        float yaw = e.Y + dxPixels * SENSITIVITY / (ScreenScaleH() * 0.1f);
        Transform.LocalEulerAngles = new Vector3(X_ROTATION, yaw, e.Z);
    }

    /// <summary>
    /// Walks for a vertical drag of <paramref name="d"/> (a fraction of the screen height, positive above the touch
    /// point): nothing inside the dead zone, then a speed growing to full at <see cref="MIN_PAN_DISTANCE"/> +
    /// <see cref="MAX_PAN_DISTANCE"/>, along the level part of the player's forward direction.
    /// </summary>
    public void Walk(float d)
    {
        float size = MathF.Abs(d);
        if (size <= MIN_PAN_DISTANCE)
        {
            StopMoving();
            return;
        }
        float f = Mathf.Clamp01((size - MIN_PAN_DISTANCE) / MAX_PAN_DISTANCE);
        var forward = Transform.Forward;
        var body = player.rigidbody;
        if (body != null) body.Velocity = MathF.Sign(d) * f * speed * new Vector3(forward.X, 0f, forward.Z);
        player.animator?.SetBool(Player.ANIM_WALK, true);
    }

    /// <summary>The walk animation stops and the body stands still.</summary>
    public void StopMoving()
    {
        player.animator?.SetBool(Player.ANIM_WALK, false);
        if (player.rigidbody != null) player.rigidbody.Velocity = Vector3.Zero;
    }

    public void StopMove()
    {
        StopMoving();
        if (player.rigidbody != null) player.rigidbody.Velocity = Vector3.Zero;
    }

    public void StartMoving()
    {
        player.animator?.SetBool(Player.ANIM_WALK, true);
        if (player.rigidbody != null) player.rigidbody.Velocity = Vector3.Zero;
    }

    /// <summary>
    /// Offers what <paramref name="selectable"/> is: a trainer still standing opens the challenge panel (for the
    /// trainer on it or above it), else a box, an article or the nurse opens its panel; the other aimed panels close
    /// (all four when it offers nothing). Only a trainer is remembered.
    /// </summary>
    public void SelectTarget(Selectable selectable)
    {
        var trainer = selectable.GetComponentInParent<Duo>();
        var box = selectable.GetComponent<Box>();
        var article = selectable.GetComponent<Article>();
        var nurse = selectable.GetComponent<Nurse>();
        if (currentTargetSelection != null && currentTargetSelection == selectable) return;
        currentTargetSelection = trainer;
        var hud = game.menuGame;
        // One panel at a time: aiming straight from one thing onto another closes the first one's panel, which would
        // otherwise stay under (or over) the new one and take its presses.
        AMenu? open = trainer != null && trainer.isAlive ? hud.menuAgro
            : box != null ? hud.menuBox
            : article != null ? hud.menuArticle
            : nurse != null ? hud.menuNurse
            : null;
        hud.DeactivateAimedMenusBut(open);
        if (open == hud.menuAgro) hud.ActivateMenuAgro(trainer!);
        else if (open == hud.menuBox) hud.ActivateMenuBox(box!);
        else if (open == hud.menuArticle) hud.ActivateMenuArticle(article!);
        else if (open == hud.menuNurse) hud.ActivateMenuNurse(nurse!);
    }

    /// <summary>
    /// The challenge, once the player pressed fight: targeting and touches stop, the go-home, back and quests buttons go, the fight
    /// stage comes up and the game clock slows to <see cref="SLOW_MOTION_SCALE"/> over a second of game time; then
    /// the clock is back at exactly 1, both monsters clash and the stage starts the fight.
    /// </summary>
    public void Agro(Duo target)
    {
        currentTargetSelection = null;
        game.menuGame.DeactivateMenuAgro();
        _canTarget = false;
        game.menuGame.buttonHome.Hide();
        // No way back to the title from the challenge to the fight's end: the fight would be left half done. Nor the
        // quests: nothing behind a fight's screens is live.
        game.menuGame.HideBackButton();
        game.menuQuests.dailyQuests.Hide();
        state.ClearState();
        StopMoving();
        SetWalking(false);
        if (game.map != null && game.map.fightingArea != null) game.map.fightingArea.SceneObject.SetActive(true);
        _challenged = target;
        Tween.To(static () => Time.TimeScale, static v => Time.TimeScale = v, SLOW_MOTION_SCALE, SLOW_MOTION_TIME)
            .SetTarget(this).SetEase(Ease.InQuint).OnComplete(_afterSlowMotion);
    }

    /// <summary>Into the arena of <paramref name="element"/>: the stage takes its theme, and the map builds the arena and moves the player in.</summary>
    public void GoToArena(Elements element)
    {
        currentTargetSelection = null;
        game.menuGame.DeactivateMenuArena();
        var map = game.map;
        if (map == null) return;
        if (map.fightingArea != null) map.fightingArea.SetTheme(element);
        map.CreateOrActivateArenaArea();
        map.SetupFightingArea();
    }

    /// <summary>
    /// The walk home: prompts and stage go, the monster goes back to its couch, the trainers are renewed, and the
    /// player walks the map's path back from the street end in two seconds, then steps onto the home spot and the
    /// home state takes over. The game stays in play; the map is not rebuilt.
    /// </summary>
    public void GoHome()
    {
        game.menuGoHome.Hide();
        game.menuGame.DeactivateMenuAgro();
        var map = game.map;
        if (map != null)
        {
            if (map.fightingArea != null) map.fightingArea.SceneObject.SetActive(false);
            map.LeaveArena();
        }
        state.ClearState();
        StopMoving();
        SetWalking(false);
        _keysWalking = false;
        player.selectedMonster?.GoHome();

        var path = map != null ? map.GetPath() : [];
        var e = Transform.LocalEulerAngles;
        Transform.LocalRotation = Rotation.Euler(0f, e.Y, 0f);
        if (path.Length == 0)
        {
            Log.Warn("Out: the map has no path home; the player steps straight onto the home spot.");
            map?.RefreshDuos();
            AfterWalkHome();
            return;
        }
        var points = new Vector3[path.Length];
        for (int i = 0; i < points.Length; i++) points[i] = path[path.Length - 1 - i].Position;
        Transform.Position = points[0];
        map!.RefreshDuos();
        Transform.TweenPath(points, WALK_HOME_TIME, lookAhead: 0.1f, rollLocked: true)
            .SetEase(Ease.Linear).OnComplete(_afterWalkHome);
    }

    private void AfterWalkHome()
    {
        state.SwitchState(state.homeState);
        if (game.map != null && game.map.playerPos != null) Transform.TweenPosition(game.map.playerPos.Position, HOME_SPOT_TIME);
        if (player.rigidbody != null) player.rigidbody.Velocity = Vector3.Zero;
        player.selectedMonster = null;
    }

    // The clock is put back to exactly 1 (a tween can end a hair off), then the fight begins.
    private void AfterSlowMotion()
    {
        Time.TimeScale = 1f;
        var enemy = _challenged;
        _challenged = null;
        var mine = player.selectedMonster;
        var area = game.map != null ? game.map.fightingArea : null;
        if (enemy != null && mine != null && area != null)
        {
            if (enemy.monster != null)
            {
                enemy.monster.Clash(mine, area.enemySpot, false);
                mine.Clash(enemy.monster, area.monsterSpot, true);
            }
            area.InitFight(mine, enemy);
        }
        player.HideHands();
    }

    // The body takes velocities and meets walls only while the player walks the map; otherwise it follows the
    // scripted moves (a body tilted with the head at home would push itself off the floor).
    private static void SetWalking(bool walking)
    {
        if (player.rigidbody != null) player.rigidbody.IsKinematic = !walking;
    }

    // The height of a drag in pixels as a fraction of the screen height, through the camera.
    private float ViewportDistance(float eyPixels)
    {
        var camera = cam != null ? cam.bvCamera : null;
        if (camera == null) return eyPixels / Math.Max(1f, Runtime.ScreenHeight);
        return camera.ScreenToViewportPoint(new Vector3(0f, eyPixels, 0f)).Y;
    }

    // The desktop's keys walk as a full drag would and turn at a steady rate; letting go of them stops the walk.
    private void WalkWithKeys()
    {
        var keys = Runtime.Keys;
        float turn = 0f;
        if (keys.IsDown(Key.A) || keys.IsDown(Key.Left)) turn -= 1f;
        if (keys.IsDown(Key.D) || keys.IsDown(Key.Right)) turn += 1f;
        if (turn != 0f)
        {
            var e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = new Vector3(X_ROTATION, e.Y + turn * KEY_TURN_SPEED * Time.UnscaledDeltaTime, e.Z);
        }
        int walk = 0;
        if (keys.IsDown(Key.W) || keys.IsDown(Key.Up)) walk += 1;
        if (keys.IsDown(Key.S) || keys.IsDown(Key.Down)) walk -= 1;
        if (walk != 0)
        {
            _keysWalking = true;
            Walk(walk * (MIN_PAN_DISTANCE + MAX_PAN_DISTANCE));
        }
        else if (_keysWalking)
        {
            _keysWalking = false;
            StopMoving();
        }
    }

    // What lies under the centre of the screen within range: a selectable is offered; nothing closes the four panels.
    // A collider on a part of a selectable (a trainer's body under its Duo) offers that selectable. While a finger is
    // down on a panel's button the aim holds: a trainer walking off the centre, or someone crossing it, between the
    // touch and the release would otherwise close the panel under the finger (the press did nothing) or turn it to
    // someone else (the press challenged another trainer).
    private void TargetRay()
    {
        var camera = cam != null ? cam.bvCamera : null;
        if (camera == null) return;
        if (game.menuGame.AimedButtonHeld()) return;
        var ray = camera.ScreenPointToRay(new Vector3(Runtime.ScreenWidth * 0.5f, Runtime.ScreenHeight * 0.5f, 0f));
        if (Physics.Raycast(ray.Origin, ray.Direction, out var hit, TARGET_RANGE) && hit.SceneObject.GetComponentInParent<Selectable>() is { } selectable)
        {
            SelectTarget(selectable);
            return;
        }
        currentTargetSelection = null;
        game.menuGame.DeactivateAimedMenus();
    }
}
