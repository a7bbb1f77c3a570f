using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// At home, facing the couches: a drag (or the arrow keys and the mouse wheel on the desktop) turns the head, the
/// monster under the centre of the screen is selected with its outline and the pet menu opens for it. From the pet
/// menu the player throws it a candy, trains it, revives it or takes it out onto the map. Sits on the player's
/// object and turns the player's own transform.
/// </summary>
public class PlayerHomeState : PlayerBaseState
{
    /// <summary>Degrees of head turn per scaled unit of drag.</summary>
    public const float SENSITIVITY = 0.1f;

    public const float MIN_PITCH = -40f;
    public const float MAX_PITCH = 40f;

    /// <summary>Degrees per second the arrow keys turn the head.</summary>
    public const float KEY_YAW_SPEED = 90f;
    public const float KEY_PITCH_SPEED = 60f;

    /// <summary>Degrees of pitch per notch of the mouse wheel (away from the user looks up).</summary>
    public const float WHEEL_PITCH_STEP = 4f;

    public const string CANDY = "Candy";
    public const string CANDY_EFFECT = "CandyEffect";
    public const string SELECT_SOUND = "Select25";

    public const float CANDY_JUMP_HEIGHT = 1f;
    public const float CANDY_FLIGHT = 0.5f;

    public const float CRY_DELAY = 1f;
    public const float TURN_DELAY = 0.65f;
    public const float TURN_DURATION = 0.49f;
    public const float WALK_DELAY = 1f;
    public const float WALK_DURATION = 3f;

    /// <summary>The monster selected at home.</summary>
    [NotCopied] public Monster? currentMonster;

    /// <summary>Where the candy appears in the player's hand.</summary>
    public Transform candySpot = null!;

    [NotCopied] private Transform? _candy;
    [NotCopied] private Action<Game.States>? _launch;
    [NotCopied] private Action? _showPetMenu;

    public override ControlState kind => ControlState.Home;

    /// <summary>The candy held or flying, if any.</summary>
    public Transform? candy => _candy;

    protected override void Start()
    {
        var pet = game.menuGame.menuPet;
        pet.bCandy.OnClick.AddListener(OnCandyButton);
        pet.bGoOut.OnClick.AddListener(OnGoOutButton);
        pet.bHealing.OnClick.AddListener(OnHealingButton);
        pet.bEvolve.OnClick.AddListener(OnEvolveButton);
        _launch = Launch;
        game.onStateChange.AddListener(_launch);
        game.menuPet.SetupTrainingButton(TrainMonster);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_launch != null && game != null && !game.IsDestroyed) game.onStateChange.RemoveListener(_launch);
    }

    /// <summary>Both hands up; the HUD offers adopting, not going home, and closes the street's panels; the quests panel closes.</summary>
    public override void EnterState()
    {
        // A selection whose monster went with the map it stood in (the title lays out a fresh copy) is let go, so that
        // it does not keep that whole map alive.
        if (!EngineObject.IsAlive(currentMonster)) currentMonster = null;
        player.animator?.SetBool(Player.ANIM_BOTH, true);
        var hud = game.menuGame;
        hud.ShowAdoptButton();
        hud.HideGoHomeButton();
        hud.ShowBackButton();
        hud.DeactivateAimedMenus();
        // The quests are followed out on the street: home hides their screen and the HUD widget that opens it.
        game.menuQuests.dailyQuests.Hide();
    }

    public override void UpdateState()
    {
        TurnWithKeys();
        SelectionRay();
    }

    public override void GestureDeltaState(float x, float y, PanGesture pan) => Turn(x, y);

    public override void GestureDownState(float x, float y) { }

    public override void GestureUpState() { }

    /// <summary>
    /// Turns the head by a drag of (<paramref name="x"/>, <paramref name="y"/>) scaled units: up tilts the view up,
    /// right turns right. The pitch stays within ±40°; the yaw is free.
    /// </summary>
    public void Turn(float x, float y)
    {
        var e = Transform.LocalEulerAngles;
        float pitch = ClampAngle(e.X - y * SENSITIVITY, MIN_PITCH, MAX_PITCH);
        float yaw = e.Y + x * SENSITIVITY;
        Transform.LocalEulerAngles = new Vector3(pitch, yaw, e.Z);
    }

    /// <summary>
    /// Keeps an angle of degrees within [<paramref name="from"/>, <paramref name="to"/>] around 0, answered in
    /// 0..360: -50 with (-40, 40) gives 320, 50 gives 40.
    /// </summary>
    public static float ClampAngle(float angle, float from, float to)
    {
        if (angle < 0f) angle += 360f;
        if (angle > 180f) return MathF.Max(angle, from + 360f);
        return MathF.Min(angle, to);
    }

    // The desktop's arrow keys turn as a drag would; the wheel tilts the view.
    private void TurnWithKeys()
    {
        var keys = Runtime.Keys;
        float dt = Time.UnscaledDeltaTime;
        float yaw = 0f, pitch = 0f;
        if (keys.IsDown(Key.Left)) yaw -= KEY_YAW_SPEED * dt;
        if (keys.IsDown(Key.Right)) yaw += KEY_YAW_SPEED * dt;
        if (keys.IsDown(Key.Up)) pitch += KEY_PITCH_SPEED * dt;
        if (keys.IsDown(Key.Down)) pitch -= KEY_PITCH_SPEED * dt;
        pitch += keys.WheelDelta * WHEEL_PITCH_STEP;
        if (yaw != 0f || pitch != 0f) Turn(yaw / SENSITIVITY, pitch / SENSITIVITY);
    }

    // Whatever lies under the centre of the screen: a monster is selected; anything else clears the selection.
    private void SelectionRay()
    {
        var camera = cam != null ? cam.bvCamera : null;
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(new Vector3(Runtime.ScreenWidth * 0.5f, Runtime.ScreenHeight * 0.5f, 0f));
        if (Physics.Raycast(ray.Origin, ray.Direction, out var hit) && hit.SceneObject.GetComponent<Selectable>() is { } selectable)
        {
            Select(selectable);
            return;
        }
        if (currentMonster != null) ClearSelection();
    }

    private void Select(Selectable s)
    {
        if (currentMonster != null)
        {
            if (currentMonster == s) return;
            // Aiming from a monster to anything else (another monster, a box, a trainer) closes its pet menu with it.
            ClearSelection();
        }
        currentMonster = s as Monster;
        if (currentMonster == null) return;
        game.menuGame.menuPet.SetButtons(currentMonster);
        currentMonster.Select();
        game.menuGame.ActivateMenuPet(currentMonster);
    }

    private void ClearSelection()
    {
        currentMonster?.Deselect();
        currentMonster = null;
        game.menuGame.DeactivateMenuPet();
    }

    /// <summary>When play resumes at home with a monster still selected, its pet menu comes back on the next frame.</summary>
    public void Launch(Game.States state)
    {
        if (state != Game.States.Playing || player.stateManager.currentState != this || currentMonster == null) return;
        _showPetMenu ??= () =>
        {
            if (currentMonster != null) game.menuPet.Display();
        };
        InvokeCallback(0f, _showPetMenu);
    }

    // Pet menu buttons. With no monster selected none of them does anything: no sound, no cost.

    private void OnCandyButton()
    {
        if (currentMonster == null || player.candies <= 0) return;
        PlaySelect();
        player.candies -= 1;
        UseCandy();
    }

    private void OnGoOutButton()
    {
        if (currentMonster == null) return;
        bvManager.adsManager.ShowInterstitial(() =>
        {
            PlaySelect();
            GoOut();
        }, -1f, false);
    }

    private void OnHealingButton()
    {
        if (currentMonster == null) return;
        bvManager.adsManager.ShowRewarded(rewarded =>
        {
            if (rewarded) ReviveMonster();
        });
    }

    private void OnEvolveButton()
    {
        if (currentMonster == null || !currentMonster.CanEvolve()) return;
        var m = currentMonster;
        bvManager.adsManager.ShowRewarded(rewarded =>
        {
            if (rewarded && !m.IsDestroyed && player.monsters.Contains(m)) game.menuAdopt.EvolutionScene(m);
        });
    }

    /// <summary>Lowers the hands and starts the throw; the throw's animation creates and lets go of the candy.</summary>
    public void UseCandy()
    {
        var animator = player.animator;
        if (animator == null) return;
        animator.SetBool(Player.ANIM_BOTH, false);
        animator.SetTrigger(Player.ANIM_THROW_CANDY);
    }

    /// <summary>The hand takes a candy: a copy of the candy template in the candy spot.</summary>
    public void ActivateCandy()
    {
        var template = resourcesManager.GetTemplate(CANDY);
        if (template == null || candySpot == null) return;
        if (_candy != null && !_candy.IsDestroyed && !_candy.SceneObject.ActiveSelf) Destroy(_candy.SceneObject);
        _candy = Instantiate(template, candySpot.Position, candySpot.Rotation, candySpot).Transform;
    }

    /// <summary>
    /// The hand lets go: the candy jumps into the selected monster's mouth, which eats it; with nobody selected the
    /// candy is given back and put away.
    /// </summary>
    public void DropCandy()
    {
        var thrown = _candy;
        if (thrown == null || thrown.IsDestroyed) return;
        var monster = currentMonster;
        if (monster == null)
        {
            player.candies += 1;
            thrown.SceneObject.SetActive(false);
            return;
        }
        thrown.SetParent(game.trash, true);
        var mouth = monster.mouthSpot != null ? monster.mouthSpot.Position : monster.Transform.Position;
        thrown.TweenJump(mouth, CANDY_JUMP_HEIGHT, 1, CANDY_FLIGHT).OnComplete(() =>
        {
            if (!monster.IsDestroyed) monster.Eat();
            var effect = resourcesManager.GetFX(CANDY_EFFECT);
            if (effect != null) Instantiate(effect, thrown.Position, thrown.Rotation, game.trash);
            Destroy(thrown.SceneObject);
            if (_candy == thrown) _candy = null;
            player.animator?.SetBool(Player.ANIM_BOTH, true);
        });
    }

    /// <summary>A training result from the gauge: the selected monster trains, and the pet menu shows its energy.</summary>
    public void TrainMonster(int value)
    {
        var m = currentMonster;
        if (m == null) return;
        m.Training(value);
        bvManager.soundManager.PlayEffect("Training", 1f, RandomPitch());
        var pet = game.menuPet;
        if (pet.iTraining != null) pet.iTraining.FillAmount = m._energy / (float)Monster.MAX_ENERGY;
        if (!m.CanTrain()) pet.bTraining.Interactable = false;
    }

    /// <summary>Revives the selected monster (through a knock-out, so its bar and save pass by it) and refreshes its buttons.</summary>
    public void ReviveMonster()
    {
        var m = currentMonster;
        if (m == null) return;
        m.isDead = true;
        m.Revive();
        game.menuPet.SetButtons(m);
        game.menuQuests.Raise("Revive");
    }

    /// <summary>
    /// Leaves home with the selected monster: input stops, the monster hops off its couch and follows, the player
    /// turns to the door and walks the map's path to the street, where the out state takes over.
    /// </summary>
    public void GoOut()
    {
        var m = currentMonster;
        if (m == null) return;
        state.ClearState();
        player.selectedMonster = m;
        game.menuGame.DeactivateMenuPet();
        // Adopting is for home: pressed on the walk out it would open the adoption screen over the street.
        game.menuGame.HideAdoptButton();
        m.Deselect();
        currentMonster = null;
        m.FollowPlayer();
        var sound = bvManager.soundManager;
        sound.PlayEffect("Jump", 1f, RandomPitch());
        InvokeCallback(CRY_DELAY, () => bvManager.soundManager.PlayEffect(m.CryName, 1f, GameRandom.Shared.Range(1f, 1.2f)));

        var path = game.map != null ? game.map.GetPath() : [];
        if (path.Length == 0)
        {
            Log.Warn("Home: the map has no path to the street; the player goes out where they stand.");
            InvokeCallback(WALK_DELAY, EnterOut);
            return;
        }
        if (path.Length > 1) Transform.TweenLookAt(path[1].Position, TURN_DURATION).SetDelay(TURN_DELAY);
        var points = new Vector3[path.Length];
        for (int i = 0; i < points.Length; i++) points[i] = path[i].Position;
        Transform.TweenPath(points, WALK_DURATION, lookAhead: 0.1f, rollLocked: true)
            .SetDelay(WALK_DELAY).SetEase(Ease.Linear).OnComplete(EnterOut);
    }

    private void EnterOut() => state.SwitchState(state.outState);

    private void PlaySelect() => bvManager.soundManager.PlayEffect(SELECT_SOUND, 1f, RandomPitch());

    private static float RandomPitch() => GameRandom.Shared.Range(0.8f, 1.2f);
}
