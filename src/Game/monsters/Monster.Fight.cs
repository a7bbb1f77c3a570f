using System.Globalization;
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// What a monster does in a fight: it takes its spot, runs at its opponent, strikes with its attack or its special
/// (criticals and shields by chance), walks back and hands the turn over. The blow that empties a bar ends the fight.
/// The player's monster is driven by the fight menu; the trainer's chooses by itself.
/// </summary>
public partial class Monster
{
    /// <summary>Arrival at the opponent, and back on the spot, are judged within this much of the stopping distance.</summary>
    public const float ARRIVAL_MARGIN = 0.025f;

    public const float STRIKE_DELAY = 0.5f;
    public const float ENEMY_THINK_TIME = 1f;
    public const float SPECIAL_STRIKE_DELAY = 2.25f;
    public const float SPECIAL_CAMERA_BACK_DELAY = 1.25f;
    public const float SPECIAL_RETURN_DELAY = 0.5f;
    public const float CHARGE_EVENT_DELAY = 1.35f;
    public const float CHARGE_EVENT_TIME = 4f;
    public const float LOSE_DELAY = 3f;

    /// <summary>The trainer's monster uses its special from this level on.</summary>
    public const int ENEMY_SPECIAL_LEVEL = 10;

    /// <summary>The fixed intensity of a special without the charge mini-game.</summary>
    public const float SPECIAL_INTENSITY = 0.25f;

    [TemplateName(nameof(ResourcesManager.FX))] public const string HIT_EFFECT = "HitEffect";
    [TemplateName(nameof(ResourcesManager.FX))] public const string STUN_EFFECT = "StunEffect";
    [SoundName] public const string SUPER_ATTACK_SOUND = "SuperAttack";

    /// <summary>The quest event every special attack raises.</summary>
    public const string ULTIMATE_EVENT = "Ultimate";

    [SoundName] private static readonly string[] PUNCHES = ["Punch1", "Punch2", "Punch3"];

    [NotCopied] private Action? _startRunning, _strike, _specialStrike, _cameraBack, _cameraHome, _specialReturn, _enemyChoice, _chargeEvent, _chargeStrike, _next;
    [NotCopied] private Action? _attackAction;
    [NotCopied] private FightAction? _specialAction;
    [NotCopied] private float _intensity;

    /// <summary>The damage of a strike: max(ceil(level / tempo) + bonus, 1), divided in floating point.</summary>
    public static int Damage(int level, float tempo, int boost) => Math.Max((int)MathF.Ceiling(level / tempo) + boost, 1);

    /// <summary>The opponent in the running fight, if any.</summary>
    public Monster? fightTarget => _fightTarget;

    /// <summary>
    /// Takes its place in a fight against <paramref name="target"/>, standing at <paramref name="initialSpot"/>. A
    /// controllable monster (the player's) hands the fight menu its attack and, from level 5, its special.
    /// </summary>
    public void Clash(Monster target, Transform initialSpot, bool isControllable)
    {
        Stop();
        if (_agent != null) _agent.StoppingDistance = _attackDistance;
        _state = MonsterState.Fight;
        _initialSpot = initialSpot;
        _fightTarget = target;
        _isAttacking = false;
        _isResetting = false;
        if (!isControllable) return;
        var menu = game.menuFight;
        _refreshAction ??= () => game.menuFight.RefreshSpecial(__turnSpecial);
        menu.onDisplay -= _refreshAction;
        menu.onDisplay += _refreshAction;
        _attackAction ??= AttackAction;
        menu.SetAttack(_attackAction);
        if (_level < LEVEL_FOR_ULTIMATE) menu.DeactivateUltimate();
        else menu.SetSpecial(_specialAction ??= SpecialAction);
    }

    /// <summary>The fight is on: the agent stands where the monster stands and is switched on.</summary>
    public void FightStart()
    {
        if (_agent != null)
        {
            _agent.Enabled = true;
            _agent.Warp(Transform.Position);
        }
        _isResetting = false;
    }

    /// <summary>Out of the fight: no state, no listeners on the fight menu, which closes.</summary>
    public void FightEnd()
    {
        _state = MonsterState.None;
        if (_agent != null) _agent.StoppingDistance = 0f;
        var menu = game.menuFight;
        menu.ClearListeners();
        if (_refreshAction != null) menu.onDisplay -= _refreshAction;
        menu.Hide();
    }

    /// <summary>The trainer's monster acts, a second later: below level 10 always its attack; from 10 its special one time in three.</summary>
    public void MyTurn()
    {
        _enemyChoice ??= ChooseAndAttack;
        InvokeCallback(ENEMY_THINK_TIME, _enemyChoice);
    }

    /// <summary>The trainer's choice: 0 (attack) or 1 (special).</summary>
    public int ChooseAttack() => _level < ENEMY_SPECIAL_LEVEL ? 0 : Math.Max(0, FightRandom.Range(2, 5) - 3);

    /// <summary>Runs at the opponent: near for the attack (0), from afar for the special (1).</summary>
    public void AttackTarget(int attackIndex)
    {
        if (_fightTarget == null) return;
        _attackIndex = attackIndex;
        _attackDistance = attackIndex == 1 ? LONG_DISTANCE_ATTACK : SHORT_DISTANCE_ATTACK;
        if (_agent != null)
        {
            _agent.StoppingDistance = _attackDistance;
            if (_agent.IsOnNavMesh) _agent.SetDestination(_fightTarget.Transform.Position);
        }
        _startRunning ??= StartRunning;
        InvokeCallback(0f, _startRunning);
    }

    /// <summary>The attack: the lunge, and half a second later the blow, then back to the spot.</summary>
    public void LaunchAttack()
    {
        _animator?.SetTrigger(ANIM_ATTACK);
        _strike ??= Strike;
        InvokeCallback(STRIKE_DELAY, _strike);
    }

    /// <summary>Before a special: the look-around off, the menu and hands away, the camera flies to the stage's special spot at night, and the monster faces its opponent.</summary>
    public void SetupSpecial()
    {
        player.stateManager.fightState.canRotate = false;
        game.menuFight.Hide();
        if (_agent != null) _agent.Velocity = Vector3.Zero;
        _animator?.SetBool(ANIM_WALK, false);
        player.HideHands();
        cam.GoToSpecialAttackSpot();
        cam.NightMode();
        if (_fightTarget != null) FaceOpponent(0.25f);
    }

    /// <summary>The special: its effect builds up and the blow lands 2.25 s later, harder the higher <paramref name="intensity"/>.</summary>
    public void LaunchSpecialAttack(float intensity)
    {
        _animator?.SetTrigger(ANIM_SPECIAL);
        if (specialTemplate != null && game.trash != null)
            EffectPool.Of(game).Launch(specialTemplate, Transform.Position, Transform.Rotation, game.trash);
        game.menuQuests.Raise(ULTIMATE_EVENT);
        _intensity = intensity;
        _specialStrike ??= SpecialStrike;
        InvokeCallback(SPECIAL_STRIKE_DELAY, _specialStrike);
    }

    /// <summary>The charge mini-game: the ultimate menu opens, and 4 s later the special strikes with the share of charges caught.</summary>
    public void LaunchChargeEvent()
    {
        game.menuUltimate.Display();
        _chargeStrike ??= () =>
        {
            LaunchSpecialAttack(game.menuUltimate.GetCharge());
            game.menuUltimate.Hide();
        };
        InvokeCallback(CHARGE_EVENT_TIME, _chargeStrike);
    }

    /// <summary>
    /// A critical strike: an evolved form by its love (certain at 100), else the player's monster while the player
    /// holds a boost, else a legendary one time in six. The first draw is always made.
    /// </summary>
    public bool CriticalChance() => Chance(!isEnemy && player.boosts > 0);

    /// <summary>A shielded hit: the same rule with the player's shields.</summary>
    public bool ShieldChance() => Chance(!isEnemy && player.shields > 0);

    /// <summary>
    /// The blow on the opponent: effect, shake, punch, and max(ceil(level / tempo) + boost, 1) damage, critical when
    /// <paramref name="boost"/> is above 0. A knock-out ends the fight: the victory screen, or the lost fight 3 s later.
    /// </summary>
    public void HitEnemy(float tempo, int boost)
    {
        var target = _fightTarget;
        if (target == null) return;
        SpawnFightEffect(HIT_EFFECT, target.Transform.Position + new Vector3(0f, 0.6f, 0f), Quaternion.Identity);
        cam.Shake(0.25f, 0.5f);
        bvManager.soundManager.PlayEffect(PUNCHES[GameRandom.Shared.Range(0, 3)], 1f, RandomPitch());
        int l = _level;
        if (game.AbStrongerPlayer() && !isEnemy) l += 2;
        int damage = Damage(l, tempo, boost);
        if (!target.LoseHp(damage, boost > 0)) return;

        target.FightEnd();
        FightEnd();
        player.stateManager.fightState.canRotate = false;
        if (isEnemy)
        {
            InvokeCallback(LOSE_DELAY, player.Lose);
            return;
        }
        var end = game.menuFightEnd;
        end._moneyReward = MenuFightEnd.MoneyReward(target._level);
        end.Display();
        end.actionNext = _next ??= LeaveWon;
    }

    /// <summary>Takes a hit of <paramref name="damages"/>; a shield halves it (rounded down). True when the monster is knocked out.</summary>
    public bool LoseHp(int damages, bool isCrit)
    {
        bool shield = ShieldChance();
        if (shield)
        {
            if (!isEnemy) player.LoseShield();
            damages = (int)MathF.Floor(damages * 0.5f);
        }
        Shake(0.5f, 0.15f);
        Blink();
        if (!statsBar.LoseHp(damages, isCrit, shield)) return false;
        Die();
        return true;
    }

    /// <summary>The cookie eaten: a happy hop, full health, and the turn passes to the trainer's monster.</summary>
    public void EatCookie()
    {
        _animator?.SetTrigger(ANIM_ATTACK);
        statsBar.Heal(1f);
        player.stateManager.fightState.EnemyTurn();
        _fightTarget?.MyTurn();
    }

    // The fight's own generator, or the game's outside a staged fight.
    private static GameRandom FightRandom => game.map?.fightingArea is { } area ? area.fightRandom : GameRandom.Shared;

    private bool Chance(bool holdsItem)
    {
        var random = FightRandom;
        float r = random.Range(0f, 1f);
        if (isEvolution && r >= 1f - __love / 100f) return true;
        if (holdsItem) return true;
        if (isLegendary) return random.Range(0, 6) == 0;
        return false;
    }

    // The menu's attack: the cooldown runs down one turn, then the run.
    private void AttackAction()
    {
        _turnSpecial = __turnSpecial - 1;
        AttackTarget(0);
    }

    // The menu's special: refused during the cooldown; a legendary waits one turn after it, others two.
    private bool SpecialAction()
    {
        if (__turnSpecial != 0) return false;
        AttackTarget(1);
        _turnSpecial = isLegendary ? 1 : 2;
        return true;
    }

    private void ChooseAndAttack()
    {
        if (_state != MonsterState.Fight) return;
        AttackTarget(ChooseAttack());
    }

    private void StartRunning()
    {
        if (_state != MonsterState.Fight) return;
        _isAttacking = true;
        _animator?.SetBool(ANIM_WALK, true);
    }

    partial void GoToTarget()
    {
        if (_agent == null || !_agent.Enabled || _agent.RemainingDistance >= _agent.StoppingDistance + ARRIVAL_MARGIN) return;
        _isAttacking = false;
        if (_attackIndex == 0)
        {
            LaunchAttack();
            return;
        }
        SetupSpecial();
        if (isEnemy || !game.AbEventUltimate())
        {
            LaunchSpecialAttack(SPECIAL_INTENSITY);
            return;
        }
        _chargeEvent ??= LaunchChargeEvent;
        InvokeCallback(CHARGE_EVENT_DELAY, _chargeEvent);
    }

    partial void ResetAtInitialPosition()
    {
        if (_agent == null || !_agent.Enabled || _agent.RemainingDistance >= ARRIVAL_MARGIN) return;
        _isResetting = false;
        _animator?.SetBool(ANIM_WALK, false);
        FaceOpponent(0.5f);
        if (_state == MonsterState.None || _fightTarget == null) return;
        var fight = player.stateManager.fightState;
        if (isEnemy)
        {
            fight.PlayerTurn();
            return;
        }
        if (isLegendary && _level < _fightTarget._level && FightRandom.Range(0, 6) == 0)
        {
            SpawnFightEffect(STUN_EFFECT, _fightTarget.statsBar.Transform.Position, Rotation.Euler(-90f, 0f, 0f));
            fight.PlayerTurn();
            return;
        }
        fight.EnemyTurn();
        _fightTarget.MyTurn();
    }

    // The normal blow, half a second after the lunge: back to the spot, and the hit (a critical costs the player a boost, whoever struck).
    private void Strike()
    {
        WalkBack();
        bool crit = CriticalChance();
        float tempo = game.AbStrongerPlayer() && !isEnemy ? 1f : 2f;
        if (crit)
        {
            HitEnemy(tempo, (int)MathF.Ceiling(_level * 0.5f));
            player.LoseBoost();
        }
        else HitEnemy(tempo, 0);
        _isResetting = true;
        if (_agent != null) _agent.StoppingDistance = 0f;
    }

    // The special's blow, 2.25 s after its launch.
    private void SpecialStrike()
    {
        bvManager.soundManager.PlayEffect(SUPER_ATTACK_SOUND, 1f, RandomPitch());
        bool crit = CriticalChance();
        float tempo = 1.25f - _intensity;
        if (crit)
        {
            HitEnemy(tempo, (int)MathF.Ceiling(_level * 0.5f));
            if (!isEnemy) player.LoseBoost();
        }
        else HitEnemy(tempo, 0);
        _cameraBack ??= CameraBack;
        InvokeCallback(SPECIAL_CAMERA_BACK_DELAY, _cameraBack);
        _specialReturn ??= SpecialReturn;
        InvokeCallback(SPECIAL_RETURN_DELAY, _specialReturn);
    }

    private void CameraBack()
    {
        _cameraHome ??= CameraHome;
        cam.GoToPlayerSpot(_cameraHome);
        cam.DayMode();
    }

    private void CameraHome()
    {
        player.ShowHands();
        cam.bvCamera.Transform.SetLocalPositionAndRotation(Cam.EYE_POSITION, Quaternion.Identity);
        player.stateManager.fightState.canRotate = true;
    }

    // Half a second after the special's blow: back to the spot; a legendary below its opponent's level may heal a little.
    private void SpecialReturn()
    {
        WalkBack();
        _isResetting = true;
        if (_agent != null) _agent.StoppingDistance = 0f;
        if (isLegendary && _fightTarget != null && _level < _fightTarget._level && FightRandom.Range(0, 5) == 0)
            statsBar.Heal(0.15f);
    }

    // A burst of the fight from the catalogue, under the game's trash, re-using a copy that has played out.
    private static void SpawnFightEffect([TemplateName(nameof(ResourcesManager.FX))] string name, Vector3 position, Quaternion rotation)
    {
        var template = resourcesManager.GetFX(name);
        if (template == null || game.trash == null) return;
        EffectPool.Of(game).Spawn(template, position, rotation, game.trash);
    }

    private void WalkBack()
    {
        _animator?.SetBool(ANIM_WALK, true);
        if (_agent != null && _agent.IsOnNavMesh && _initialSpot != null)
        {
            _agent.StoppingDistance = 0f;
            _agent.SetDestination(_initialSpot.Position);
        }
    }

    private void FaceOpponent(float duration)
    {
        if (_fightTarget == null) return;
        var at = _fightTarget.Transform.Position;
        at.Y = Transform.Position.Y;
        if (Vector3.DistanceSquared(at, Transform.Position) > 1e-6f) Transform.TweenLookAt(at, duration);
    }

    // Next on the victory screen: the monster walks again, the trainer runs its defeat, the player leaves the fight.
    private void LeaveWon()
    {
        _state = MonsterState.Walk;
        var owner = _fightTarget?.owner;
        if (owner == null) return;
        owner.EndFight(LOSE);
        player.EndFight(owner);
    }
}
