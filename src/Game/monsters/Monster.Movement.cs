using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// How a monster moves and answers the player: walking after its <see cref="target"/> on the map, roaming in the
/// nursery, sitting on its couch at home, and the small shows of eating, training, petting, hiding, being hit and
/// evolving. Walking is the navigation agent's; shows are tweens of the monster's own node or its materials.
/// </summary>
public partial class Monster
{
    /// <summary>How far from its current position a monster looks for the navigation mesh when it is sent out.</summary>
    public const float ACTIVATE_SEARCH_RADIUS = 5f;

    /// <summary>A walking monster keeps this far to the right of the point it follows.</summary>
    public const float FOLLOW_SIDE_OFFSET = 0.5f;

    /// <summary>Speed from which the walking loop plays.</summary>
    public const float WALK_SPEED_THRESHOLD = 0.1f;

    /// <summary>XP per second of game time while roaming in the nursery.</summary>
    public const float NURSERY_XP_PER_SECOND = 6f;

    /// <summary>A roaming monster this close to its destination picks a new one.</summary>
    public const float ROAM_ARRIVAL = 0.1f;

    public const float COOKIE_FETCH_TIME = 1.25f;

    /// <summary>
    /// Room a walking monster keeps around itself: walking monsters steer around each other and the player instead of
    /// through them. In a fight the moves are the fight's own and nothing is kept clear.
    /// </summary>
    public const float WALK_AVOID_RADIUS = 0.35f;

    private static readonly Color EVOLVE_GREY = new(0.5f, 0.5f, 0.5f, 1f);

    [NotCopied] private Vector3 _cookieReturn;
    [NotCopied] private Action? _walkOff, _returnFromCookie, _enterRoaming, _endPetting;
    [NotCopied] private Vector3 _pettingScale;

    // The fight's checks of a running attack and of the walk back to the fight spot; the fight code supplies them.
    partial void GoToTarget();
    partial void ResetAtInitialPosition();

    protected override void Update()
    {
        if (_agent != null) _agent.Radius = _state == MonsterState.Walk ? WALK_AVOID_RADIUS : 0f;
        switch (_state)
        {
            case MonsterState.Walk:
                if (_agent != null && _agent.IsOnNavMesh)
                {
                    if (_isNursery)
                    {
                        _xp = _xp + NURSERY_XP_PER_SECOND * Time.DeltaTime;
                        // Arrived, or held up short of the spot by another roamer standing on it: somewhere else.
                        if (Vector3.Distance(Transform.Position, _agent.Destination) < ROAM_ARRIVAL
                            || (_agent.HasPath && _agent.Velocity.LengthSquared() < 1e-4f)) Target();
                    }
                    else if (target != null)
                    {
                        _animator?.SetBool(ANIM_WALK, true);
                        _agent.SetDestination(target.Position + FOLLOW_SIDE_OFFSET * target.Right);
                    }
                }
                break;
            case MonsterState.None:
                if (_isResetting) ResetAtInitialPosition();
                return;
            case MonsterState.Fight:
                if (_isAttacking) GoToTarget();
                else if (_isResetting) ResetAtInitialPosition();
                break;
        }
        if (_agent != null) _animator?.SetBool(ANIM_WALK, _agent.Velocity.Length() >= WALK_SPEED_THRESHOLD);
    }

    /// <summary>A new roaming destination inside the nursery's rectangle, at the monster's own height.</summary>
    public void Target()
    {
        if (_agent == null || posRoaming.Count < 2 || posRoaming[0] == null || posRoaming[1] == null) return;
        var a = posRoaming[0].Position;
        var b = posRoaming[1].Position;
        var random = GameRandom.Shared;
        var p = new Vector3(random.Range(MathF.Min(a.X, b.X), MathF.Max(a.X, b.X)), Transform.Position.Y,
            random.Range(MathF.Min(a.Z, b.Z), MathF.Max(a.Z, b.Z)));
        _agent.SetDestination(p);
    }

    /// <summary>
    /// Puts the monster on the navigation mesh near where it stands and makes it walk after <paramref name="follow"/>.
    /// With no mesh within 5 units it stays where it is, with its old target and state.
    /// </summary>
    public void ActivateOut(Transform follow)
    {
        if (_agent == null) return;
        if (NavMesh.SamplePosition(Transform.Position, ACTIVATE_SEARCH_RADIUS, out var hit) && hit.Hit)
        {
            Transform.Position = hit.Position;
            _agent.Enabled = true;
            _agent.Warp(hit.Position);
            target = follow;
            _state = MonsterState.Walk;
        }
        _agent.IsStopped = false;
    }

    /// <summary>Leaves the couch with the player: a hop down in front of the couch when it has its floor point, then walking after the player.</summary>
    public void FollowPlayer()
    {
        var follow = player.stateManager.outState.followPoint;
        var couch = Transform.Parent;
        if (couch != null && couch.ChildCount == 2)
        {
            Transform.TweenJump(couch.GetChild(0).Position, 1f, 1, 0.5f).SetEase(Ease.Linear).OnComplete(() => ActivateOut(follow));
            return;
        }
        ActivateOut(follow);
    }

    /// <summary>Sits exactly on its couch spot (its parent), at its home size, still.</summary>
    public void GoHome()
    {
        if (_agent != null) _agent.Enabled = false;
        Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        float s = GetScale();
        Transform.LocalScale = new Vector3(s, s, s);
        _fightTarget = null;
        _state = MonsterState.None;
        _animator?.SetBool(ANIM_WALK, false);
        isEnemy = false;
    }

    /// <summary>Into the arena with the player: stands where the player stands and follows again.</summary>
    public void GoToArena()
    {
        Stop();
        Transform.SetPositionAndRotation(player.Transform.Position, player.Transform.Rotation);
        ActivateOut(player.stateManager.outState.followPoint);
    }

    /// <summary>Back on the street after a fight, at <paramref name="follow"/> and at its map size; love decays by a third.</summary>
    public void GoInStreetAfterFight(Transform follow)
    {
        if (_agent != null) _agent.Enabled = false;
        Transform.SetPositionAndRotation(follow.Position, follow.Rotation);
        float s = isEnemy ? GetEnemyScale() : GetScale();
        Transform.LocalScale = new Vector3(s, s, s);
        ActivateOut(follow);
        _fightTarget = null;
        _love = (int)(__love / 1.5f);
    }

    /// <summary>Stops walking where it is.</summary>
    public void Stop()
    {
        if (_agent != null) _agent.Enabled = false;
        _animator?.SetBool(ANIM_WALK, false);
    }

    /// <summary>Walks into the nursery to <paramref name="spot"/>, then roams the rectangle of <paramref name="posRoam"/>, gaining XP.</summary>
    public void GoNursery(Transform[] posRoam, Transform spot)
    {
        if (_agent != null) _agent.Enabled = false;
        isEnemy = false;
        _animator?.SetBool(ANIM_WALK, true);
        _state = MonsterState.None;
        Transform.LookAt(spot.Position);
        float s = GetScale();
        Transform.LocalScale = new Vector3(s, s, s);
        _fightTarget = null;
        isNursery = true;
        posRoaming.Clear();
        posRoaming.AddRange(posRoam);
        _enterRoaming ??= EnterRoaming;
        Transform.TweenPosition(spot.Position, 0.5f).OnComplete(_enterRoaming);
    }

    private void EnterRoaming()
    {
        if (_agent != null) _agent.Enabled = true;
        _state = MonsterState.Walk;
        Target();
    }

    /// <summary>A thrown candy eaten at home: a happy bounce, one level's worth of XP, and the chewing sounds.</summary>
    public void Eat()
    {
        _animator?.SetTrigger(ANIM_ATTACK);
        Transform.TweenScale(Transform.LocalScale * 1.1f, 0.5f).SetEase(Ease.OutBounce).OnComplete(AfterEating);
        _xp = _xp + XP_PER_LEVEL;
        var sound = bvManager.soundManager;
        sound.PlayEffect("Chew", 1f, RandomPitch());
        sound.PlayEffect("Training", 1f, RandomPitch());
        sound.PlayEffect("LevelUp", 1f, 1f);
    }

    private void AfterEating()
    {
        _animator?.SetBool(ANIM_WALK, true);
        float s = GetScale();
        Transform.LocalScale = new Vector3(s, s, s);
        _walkOff ??= () => _animator?.SetBool(ANIM_WALK, false);
        InvokeCallback(0.5f, _walkOff);
    }

    /// <summary>In a fight: runs to the player for the cookie and back to where it stood.</summary>
    public void GoEatCookie()
    {
        _animator?.SetBool(ANIM_WALK, true);
        _cookieReturn = Transform.Position;
        if (_agent != null && _agent.IsOnNavMesh) _agent.SetDestination(player.stateManager.outState.followPoint.Position);
        _returnFromCookie ??= () =>
        {
            if (_agent != null && _agent.IsOnNavMesh) _agent.SetDestination(_cookieReturn);
        };
        InvokeCallback(COOKIE_FETCH_TIME, _returnFromCookie);
    }

    /// <summary>A training session: costs energy and a love point, gives XP (double below level 5), with a bounce and sparkles.</summary>
    public void Training(int value)
    {
        Transform.KillTweens(true);
        float size = isEnemy ? GetEnemyScale() : GetScale();
        Transform.LocalScale = new Vector3(size, size, size);
        _energy -= _level < 10 ? 4 : 6;
        _love = __love - 1;
        _xp = _xp + (_level < 5 ? 2 * value : value);

        SpawnEffect("XpDroppableEffect", Transform.Position + new Vector3(0f, 1.5f, 0f), Quaternion.Identity);
        var s = Transform.LocalScale;
        Transform.TweenScale(s * 1.25f, 0.15f).SetEase(Ease.OutBounce).OnComplete(() =>
            Transform.TweenScale(s * 1.5f, 0.25f).SetEase(Ease.OutBounce).OnComplete(() =>
                Transform.TweenScale(s, 0.3f).SetEase(Ease.OutCubic)));
    }

    /// <summary>Petting heals fully and, below 100 love, gives 2 love for 5 energy; the monster wiggles and squashes.</summary>
    public void Petting()
    {
        Transform.KillTweens(true);
        Transform.LocalRotation = Quaternion.Identity;
        float size = isEnemy ? GetEnemyScale() : GetScale();
        Transform.LocalScale = new Vector3(size, size, size);

        statsBar.Heal(1f);
        if (__love < 100)
        {
            _love = __love + 2;
            _energy -= 5;
            if (__love >= 100) game.menuPet?.SetEvolveButton(this);
        }

        _pettingScale = Transform.LocalScale;
        _endPetting ??= EndPetting;
        Transform.TweenLocalRotation(new Vector3(0f, -20f, 0f), 0.15f).SetEase(Ease.Linear).OnComplete(() =>
        {
            Transform.TweenLocalRotation(new Vector3(0f, 40f, 0f), 0.35f).SetEase(Ease.InOutCubic).SetLoops(6, LoopType.Yoyo);
            var s = _pettingScale;
            Transform.TweenScale(new Vector3(1.3f * s.X, 0.6f * s.Y, 1.3f * s.Z), 0.75f).SetEase(Ease.Linear).OnComplete(_endPetting);
        });
    }

    private void EndPetting()
    {
        Transform.KillTweens(true);
        Transform.TweenLocalRotation(Vector3.Zero, 0.25f);
        Transform.TweenScale(_pettingScale, 0.3f).SetEase(Ease.InOutBack);
    }

    /// <summary>Shrinks into the couch, or comes back to its home size. Not saved.</summary>
    public void HideUnHideHome()
    {
        Transform.KillTweens(false);
        Transform.TweenScale(_isHidden ? GetScale() : hideScale, 0.25f);
        _isHidden = !_isHidden;
    }

    public bool IsHidden() => _isHidden;

    /// <summary>A hit: the visible model shakes (the root's own tweens go on) and the hurt animation plays.</summary>
    public void Shake(float time, float strength)
    {
        var model = _animator != null ? _animator.Transform : Transform;
        model.KillTweens(true);
        model.ShakePosition(time, strength, 10, 90f, false, true);
        _animator?.SetTrigger(ANIM_HURT);
    }

    /// <summary>A white flash of every material that returns to its colour.</summary>
    public void Blink()
    {
        for (int i = 0; i < meshes.Length; i++)
        {
            if (meshes[i] is not MeshRenderer r) continue;
            var material = r.Material;
            material.KillTweens(true);
            material.TweenColor(Color.White, 0.15f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        }
    }

    /// <summary>The colour of every material of every renderer, in order.</summary>
    public List<Color> GetColors()
    {
        var colors = new List<Color>(meshes.Length);
        for (int i = 0; i < meshes.Length; i++)
            if (meshes[i] is MeshRenderer { SharedMaterial: { } m }) colors.Add(m.Color);
        return colors;
    }

    /// <summary>The evolution's glow: every material greys while the monster pulses to <paramref name="size"/>; then <paramref name="action"/>.</summary>
    public void EvolveAnimation(Action action, float size)
    {
        for (int i = 0; i < meshes.Length; i++)
            if (meshes[i] is MeshRenderer r) r.Material.TweenColor(EVOLVE_GREY, 0.5f);
        Transform.TweenScale(size, 0.35f).SetEase(Ease.Linear).SetLoops(6, LoopType.Yoyo).OnComplete(action);
    }

    /// <summary>The attack hop, also on a monster that was never initialised (the new form in the evolution scene).</summary>
    public void AttackAnimation()
    {
        _animator ??= GetComponentInChildren<Animator>(true);
        _animator?.SetTrigger(ANIM_ATTACK);
    }
}
