using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// In a fight: the player stands at the stage's edge and looks around with a drag (the pitch held within 40° of
/// the horizon); owns the cookie throw and shows or hides the fight menu as the turns pass. Sits on the player's
/// object, beside the other control states.
/// </summary>
public class PlayerFightState : PlayerBaseState
{
    public const float SENSITIVITY = 0.1f;
    public const float MIN_PITCH = -40f;
    public const float MAX_PITCH = 40f;

    [TemplateName(nameof(ResourcesManager.templates))] public const string COOKIE = "Cookie";
    [TemplateName(nameof(ResourcesManager.FX))] public const string COOKIE_EFFECT = "CookieEffect";
    [SoundName] public const string SELECT_SOUND = "Select25";

    /// <summary>The look-around gesture is allowed.</summary>
    [NotCopied] public bool canRotate;

    /// <summary>The player's hand, where a thrown cookie is held.</summary>
    public Transform cookieSpot = null!;

    [NotCopied] public Transform? _cookie;

    [NotCopied] private Action<bool>? _rewardedCookie;

    public override ControlState kind => ControlState.Fight;

    protected override void Start()
    {
        _rewardedCookie = rewarded => { if (rewarded) UseOneCookie(); };
        game.menuFight.bCookie.OnClick.AddListener(OnCookieButton);
    }

    /// <summary>Hands up, the monster on its feet for the fight, no way home, the look-around on.</summary>
    public override void EnterState()
    {
        player.ShowHands();
        player.selectedMonster?.FightStart();
        game.menuGame.HideGoHomeButton();
        canRotate = true;
        game.menuFight.ShowReward(player.cookies <= 0);
    }

    public override void UpdateState() { }

    /// <summary>The look-around: up tilts the view up (held within ±40°), right turns right.</summary>
    public override void GestureDeltaState(float x, float y, PanGesture pan)
    {
        if (!canRotate) return;
        var e = Transform.LocalEulerAngles;
        float pitch = ClampAngle(e.X - SENSITIVITY * y, MIN_PITCH, MAX_PITCH);
        float yaw = e.Y + SENSITIVITY * x;
        Transform.LocalEulerAngles = new Vector3(pitch, yaw, e.Z);
    }

    public override void GestureDownState(float x, float y) { }

    public override void GestureUpState() { }

    /// <summary>The player's turn: the fight menu opens.</summary>
    public void PlayerTurn() => game.menuFight.Display();

    /// <summary>The trainer's turn: the fight menu closes.</summary>
    public void EnemyTurn() => game.menuFight.Hide();

    /// <summary>-50 with (-40, 40) gives 320, 50 gives 40: an angle of degrees kept within the range around 0, answered in 0..360.</summary>
    public static float ClampAngle(float angle, float from, float to)
    {
        if (angle < 0f) angle += 360f;
        if (angle > 180f) return MathF.Max(angle, from + 360f);
        return MathF.Min(angle, to);
    }

    /// <summary>The throw: both hands down, the cookie thrown, and the monster runs for it.</summary>
    public void UseCookie()
    {
        player.animator?.SetBool(Player.ANIM_BOTH, false);
        player.animator?.SetTrigger(Player.ANIM_THROW_COOKIE);
        player.selectedMonster?.GoEatCookie();
    }

    /// <summary>The throw's first event: the cookie appears in the hand.</summary>
    public void ActivateCookie()
    {
        if (_cookie != null) Destroy(_cookie.SceneObject);
        var template = resourcesManager.GetTemplate(COOKIE);
        if (template == null) return;
        _cookie = Instantiate(template, cookieSpot.Position, cookieSpot.Rotation, cookieSpot).Transform;
    }

    /// <summary>The throw's second event: the monster eats the cookie, which vanishes in a burst.</summary>
    public void DropCookie()
    {
        var monster = player.selectedMonster;
        if (monster != null && monster.state == MonsterState.Fight)
        {
            monster.EatCookie();
            var effect = resourcesManager.GetFX(COOKIE_EFFECT);
            if (effect != null && game.trash != null) EffectPool.Of(game).Spawn(effect, monster.Transform.Position, monster.Transform.Rotation, game.trash);
        }
        if (_cookie != null) Destroy(_cookie.SceneObject);
        _cookie = null;
    }

    // A cookie held is used at once; with none left a rewarded video pays for one.
    private void OnCookieButton()
    {
        if (player.cookies >= 1) UseOneCookie();
        else bvManager.adsManager.ShowRewarded(_rewardedCookie);
    }

    private void UseOneCookie()
    {
        var menu = game.menuFight;
        menu.LockButtons();
        int left = player.cookies - 1;
        menu.ShowReward(false);
        if (left <= 0)
        {
            menu.ShowReward(true);
            left = 0;
        }
        player.cookies = left;
        dataManager.SetInt(Player.COOKIES, left);
        UseCookie();
        bvManager.soundManager.PlayEffect(SELECT_SOUND, 1f, GameRandom.Shared.Range(0.8f, 1.2f));
        player.selectedMonster?.Cookie();
    }
}
