using System.Globalization;
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The panel floating over every monster, turned to the camera: level badge, health bar with its colour by
/// fill, XP bar, a ring of ticks as large as the health pool, the floating damage number and the critical and
/// shield signs. It owns the monster's health, whose maximum follows the level. The monster calls it; it knows
/// nothing of the monster.
/// </summary>
public class MonsterStatsBar : BVBehaviour
{
    /// <summary>Maximum health per level.</summary>
    public const int HEALTH_LEVEL_RATIO = 2;

    /// <summary>The ring never holds more ticks than this, however large the health pool.</summary>
    public const int MAX_TICKS = 100;

    /// <summary>The text key of the level badge's prefix ("Lv." in English), followed by the level.</summary>
    [TextKey] public const string LEVEL_PREFIX = "STATS_LEVEL";

    public static readonly Color CRIT_COLOR = new(230f / 255f, 160f / 255f, 0f);
    public static readonly Color DAMAGE_COLOR = new(230f / 255f, 0f, 0f);

    public Text monsterLevel = null!;
    public Transform iMonsterLevel = null!;
    public LookAtConstraint lookAtConstraint = null!;
    public Image healthBar = null!;
    public Image xpBar = null!;
    public ColorGradient gradient = new((0f, Color.Red), (1f, new Color(0.3f, 0.85f, 0.3f)));
    public Text tDamages = null!;
    public SceneObject stats = null!;
    public ParticleEmitter? fxKnock;
    public Transform stepsBarParent = null!;

    /// <summary>One tick of the ring: an anchor turned about Z whose first child is the visible mark.</summary>
    public SceneObject stepsBarTemplate = null!;

    /// <summary>Distance of a tick's mark from the ring's centre, in the panel's units.</summary>
    public float stepsRadius = 40f;

    public Image iCrits = null!;
    public Image iShield = null!;

#pragma warning disable IDE1006 // a property's own storage carries a second underscore
    private int __maxHealth;
#pragma warning restore IDE1006
    private int _health;
    private Action? _restoreHealthColor;
    private Action? _labelBack;
    private Transform? _labelParent;
    private int _level = -1;
    private Action? _relabel;

    /// <summary>Health left; may fall below 0 on the killing blow.</summary>
    public int health => _health;

    public int maxHealth => __maxHealth;

    private int _maxHealth
    {
        get => __maxHealth;
        set
        {
            __maxHealth = value;
            BuildRing(value);
        }
    }

    /// <summary>Shows the panel, turns it to the main camera and empties the XP bar; run by the monster's initialisation.</summary>
    public void Init()
    {
        stats.SetActive(true);
        if (lookAtConstraint != null)
        {
            var cameraNode = cam != null && cam.bvCamera != null ? cam.bvCamera.Transform : Camera.Main?.Transform;
            lookAtConstraint.Target = cameraNode;
        }
        xpBar.FillAmount = 0f;
    }

    /// <summary>Maximum health follows the level and health refills; the badge shows the level and pops.</summary>
    public void SetLevel(int level)
    {
        _maxHealth = level * HEALTH_LEVEL_RATIO;
        _health = _maxHealth;
        _level = level;
        Relabel();
        iMonsterLevel.KillTweens(true);
        iMonsterLevel.TweenScale(3.75f, 0.25f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
    }

    // The badge follows the player's choice of language in the settings.
    protected override void OnEnable()
    {
        if (bvManager != null && bvManager.i18nManager != null) bvManager.i18nManager.onChange += _relabel ??= Relabel;
    }

    protected override void OnDisable()
    {
        if (bvManager != null && bvManager.i18nManager != null && _relabel != null) bvManager.i18nManager.onChange -= _relabel;
    }

    private void Relabel()
    {
        if (_level >= 0) monsterLevel.Content = UITranslate.Get(LEVEL_PREFIX) + _level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>XP within the level, 0 to 100.</summary>
    public void SetXp(float xp) => xpBar.FillAmount = xp / 100f;

    /// <summary>Takes <paramref name="damages"/> off health (no lower bound), flashes the bar and shows the number; true when health is now 0 or less.</summary>
    public bool LoseHp(int damages, bool isCrit, bool shield)
    {
        _health -= damages;
        healthBar.FillAmount = (float)_health / __maxHealth;
        healthBar.KillTweens(true);
        healthBar.TweenColor(Color.Red, 0.15f).SetLoops(2, LoopType.Yoyo).OnComplete(_restoreHealthColor ??= RestoreHealthColor);
        DisplayDamages(damages, isCrit, shield);
        return _health <= 0;
    }

    /// <summary>
    /// Heals a share of the maximum, never lowering health nor passing the maximum; a monster below 0 heals
    /// from 0, so a full heal always refills. The bar is drawn full whatever the amount.
    /// </summary>
    public void Heal(float percent)
    {
        var sound = bvManager.soundManager;
        sound.PlayEffect("Heal", 1f, GameRandom.Shared.Range(0.8f, 1.2f));
        sound.PlayEffect("Chew", 1f, GameRandom.Shared.Range(0.8f, 1.2f));
        int from = Math.Max(_health, 0);
        _health = (int)Math.Clamp(__maxHealth * percent + from, from, Math.Max(from, __maxHealth));
        healthBar.FillAmount = 1f;
        healthBar.KillTweens(false);
        healthBar.Color = gradient.Evaluate(1f);
    }

    /// <summary>The knocked-out look: the panel hides and the effect plays.</summary>
    public void KnockOut()
    {
        stats.SetActive(false);
        fxKnock?.Play();
    }

    public void Wake()
    {
        stats.SetActive(true);
        fxKnock?.Stop();
    }

    /// <summary>Hides the panel (the evolution scene).</summary>
    public void Deactivate() => stats.SetActive(false);

    private void DisplayDamages(int damages, bool isCrit, bool shield)
    {
        var label = tDamages.Transform;
        // Completing a running number first puts it back under its own parent, which is the one to remember.
        label.KillTweens(true);
        tDamages.KillTweens(true);
        _labelParent = label.Parent;

        var c = isCrit ? CRIT_COLOR : DAMAGE_COLOR;
        tDamages.Content = damages.ToString(CultureInfo.InvariantCulture);
        tDamages.Color = c with { A = 1f };

        // On the bar's own node the number and the sign stay visible while the panel is hidden (a knock-out).
        label.SetParent(Transform, false);
        iCrits.Transform.SetParent(Transform, false);
        label.LocalPosition = Vector3.Zero;
        label.LocalScale = Vector3.Zero;
        label.TweenScale(isCrit ? 0.0045f : 0.002f, 0.15f);
        label.TweenLocalMoveY(1.5f, 1f).SetEase(Ease.Linear);
        tDamages.TweenColor(c with { A = 0f }, 0.75f).SetDelay(0.25f).SetEase(Ease.Linear).OnComplete(_labelBack ??= LabelBack);

        if (isCrit) ShowCriticalHit();
        if (shield) ShowShield();
    }

    private void ShowCriticalHit()
    {
        Pop(iCrits, 0.005f, 0.35f);
    }

    private void ShowShield()
    {
        Pop(iShield, 0.0025f, 0f);
    }

    private static void Pop(Image sign, float size, float fadeDelay)
    {
        var t = sign.Transform;
        t.KillTweens(true);
        sign.KillTweens(true);
        sign.Color = Color.White;
        t.LocalScale = Vector3.Zero;
        t.TweenScale(size, 0.15f).SetEase(Ease.OutElastic);
        sign.TweenColor(Color.White with { A = 0f }, 0.35f).SetDelay(fadeDelay).SetEase(Ease.Linear);
    }

    private void LabelBack()
    {
        if (_labelParent == null || !EngineObject.IsAlive(_labelParent)) return;
        tDamages.Transform.SetParent(_labelParent, false);
        iCrits.Transform.SetParent(_labelParent, false);
    }

    private void RestoreHealthColor() => healthBar.Color = gradient.Evaluate(healthBar.FillAmount);

    // k equal ticks in a full ring, k = min(health, 100): tick i is turned 360 / k * i degrees about Z and its mark
    // stands on the ring at that angle (the panel lays its marks out by position).
    private void BuildRing(int maxHealth)
    {
        for (int i = stepsBarParent.ChildCount - 1; i >= 0; i--) DestroyImmediate(stepsBarParent.GetChild(i).SceneObject);
        int k = Math.Min(maxHealth, MAX_TICKS);
        for (int i = 0; i < k; i++)
        {
            float angle = 360f / k * i;
            var tick = Instantiate(stepsBarTemplate, stepsBarParent).Transform;
            tick.LocalRotation = Rotation.Euler(0f, 0f, angle);
            if (tick.ChildCount > 0)
            {
                float r = angle * MathF.PI / 180f;
                tick.GetChild(0).LocalPosition = new Vector3(-MathF.Sin(r) * stepsRadius, MathF.Cos(r) * stepsRadius, 0f);
            }
        }
    }
}
