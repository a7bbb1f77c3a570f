/*
 * Exercises the health and level bar that hangs on a monster: its health ticks, damage number,
 * crit and shield signs, healing, knock-out and level badge. Bar sets up an enemy monster at a
 * chosen level and returns the bar that Init has filled in. The tests then call the bar directly,
 * advance frames with Step where an animation is involved, and read the resulting numbers, scales,
 * colours and parents. Sixty steps make one second, so the step counts pick a moment inside or
 * after an animation.
 */
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class MonsterStatsBarTests : GameHarness
{
    /// <summary>
    /// isEnemy and _level have to be set before Init, because Init builds the bar from them; the
    /// health asserted below is twice this level.
    /// </summary>
    private MonsterStatsBar Bar(int level)
    {
        Start();
        var monster = EngineObject.Instantiate(MonsterFixtures.Template(0), Game.trash);
        monster.isEnemy = true;
        monster._level = level;
        monster.Init();
        return monster.statsBar;
    }

    private static float TickAngle(Transform tick) => Rotation.ToEuler(tick.LocalRotation).Z;

    /// <summary>
    /// Health is level × 2 and the ring holds one tick per health point up to 100. Level 60 has 120
    /// health but 100 ticks, so they stand 360 / 100 = 3.6 degrees apart.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 2)]
    [InlineData(50, 100, 100)]
    [InlineData(60, 120, 100)]
    public void HealthFollowsTheLevelWithARingOfAtMostAHundredTicks(int level, int health, int ticks)
    {
        var bar = Bar(level);

        Assert.Equal((health, health), (bar.maxHealth, bar.health));
        Assert.Equal(ticks, bar.stepsBarParent.ChildCount);
        for (int i = 0; i < ticks; i++)
            Assert.Equal(360f / ticks * i, TickAngle(bar.stepsBarParent.GetChild(i)), 2);
        Assert.Equal("Lv." + level, bar.monsterLevel.Content);
    }

    [Fact]
    public void TicksStandOnARingAroundTheBadge()
    {
        var bar = Bar(2);

        // Level 2 gives 4 health and so 4 ticks, 90 degrees apart, which puts marks 0 and 2 on
        // opposite sides of the ring.
        var marks = Enumerable.Range(0, 4).Select(i => bar.stepsBarParent.GetChild(i).GetChild(0).LocalPosition).ToArray();

        Assert.All(marks, m => Assert.Equal(bar.stepsRadius, m.Length(), 3));
        Assert.True(Vector3.Distance(marks[0], -marks[2]) < 1e-3f);
    }

    [Fact]
    public void ANewLevelRefillsHealthAndPopsTheBadgeBackToItsSize()
    {
        var bar = Bar(5);
        bar.LoseHp(4, false, false);
        float rest = bar.iMonsterLevel.LocalScale.X;

        // The hit leaves 6 of 10 health. Level 6 raises the maximum to 12 and must fill it, not
        // keep the 6. Ten steps land inside the badge's pop; thirty more let it finish.
        bar.SetLevel(6);
        Step(10);
        Assert.True(bar.iMonsterLevel.LocalScale.X > rest);
        Step(30);

        Assert.Equal(12, bar.health);
        Assert.Equal(rest, bar.iMonsterLevel.LocalScale.X, 3);
    }

    [Fact]
    public void AKillingBlowLeavesHealthBelowZeroAndReportsTheKnockOut()
    {
        var bar = Bar(1);

        // LoseHp returns whether the monster is knocked out. Level 1 has 2 health: 2 - 1 = 1 gives
        // false, then 1 - 2 = -1 gives true. Neither health nor fill is clamped, hence -1 / 2 =
        // -0.5.
        Assert.False(bar.LoseHp(1, false, false));
        Assert.True(bar.LoseHp(2, false, false));

        Assert.Equal(-1, bar.health);
        Assert.Equal(-0.5f, bar.healthBar.FillAmount);
        Step(30);
        Assert.Equal(bar.gradient.Evaluate(-0.5f), bar.healthBar.Color); // red flash over, colour of an empty bar
    }

    /// <summary>
    /// The result is max(0, health) + percent × maximum, capped at the maximum. In the last row -1
    /// counts as 0, so half of 2 gives 1; starting from -1 it would give 0.
    /// </summary>
    [Theory]
    [InlineData(10, 15, 0.15f, 8)] // 5 of 20 health: +3
    [InlineData(10, 2, 1f, 20)]
    [InlineData(1, 3, 1f, 2)] // from -1: a full heal still fills the bar
    [InlineData(1, 3, 0.5f, 1)]
    public void HealingAddsAShareOfTheMaximumFromNoLessThanZero(int level, int damage, float percent, int health)
    {
        var bar = Bar(level);
        bar.LoseHp(damage, false, false);

        bar.Heal(percent);

        Assert.Equal(health, bar.health);
        Assert.Equal(1f, bar.healthBar.FillAmount);
        Assert.Equal(bar.gradient.Evaluate(1f), bar.healthBar.Color);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void AHitShowsItsNumberAndItsSigns(bool crit, bool shield)
    {
        var bar = Bar(10);

        bar.LoseHp(7, crit, shield);
        Step(12); // 0.2 s: grown, not yet fading

        Assert.Equal("7", bar.tDamages.Content);
        var colour = bar.tDamages.Color;
        // Alpha is forced to 1 in the expected colour, so the check also proves that the number is
        // fully opaque at this moment.
        Assert.Equal(crit ? MonsterStatsBar.CRIT_COLOR with { A = 1f } : MonsterStatsBar.DAMAGE_COLOR with { A = 1f }, colour);
        Assert.Equal(crit ? 0.0045f : 0.002f, bar.tDamages.Transform.LocalScale.X, 5);
        // The signs are told apart by scale: only a hit of the matching kind grows the picture
        // past its threshold.
        Assert.Equal(crit, bar.iCrits.Transform.LocalScale.X > 0.003f);
        Assert.Equal(shield, bar.iShield.Transform.LocalScale.X > 0.0015f);

        Step(60);
        Assert.Equal(0f, bar.tDamages.Color.A);
        Assert.Equal(1.5f, bar.tDamages.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void ANumberShownAtTheKnockOutStaysVisibleAndGoesBackUnderItsParent()
    {
        var bar = Bar(1);
        // The parent is read before the hit, since the number hangs elsewhere while it is
        // animated.
        var home = bar.tDamages.Transform.Parent;

        bar.LoseHp(5, true, false);
        bar.KnockOut();
        Step(6);

        // KnockOut switches the stats panel off, which would hide the number with it. The number
        // and crit sign therefore hang directly under the bar until their animation ends, then
        // return to the panel.
        Assert.False(bar.stats.ActiveSelf);
        Assert.True(bar.fxKnock!.IsPlaying);
        Assert.Same(bar.Transform, bar.tDamages.Transform.Parent);
        Assert.True(bar.tDamages.SceneObject.ActiveInHierarchy);
        Assert.True(bar.iCrits.SceneObject.ActiveInHierarchy);

        Step(60);
        Assert.Same(home, bar.tDamages.Transform.Parent);
        Assert.Same(home, bar.iCrits.Transform.Parent);

        bar.Wake();
        Assert.True(bar.stats.ActiveSelf);
        Assert.False(bar.fxKnock.IsEmitting);
    }

    [Fact]
    public void ASecondHitDuringTheFirstNumberCompletesItAndBothEndUnderThePanel()
    {
        var bar = Bar(10);
        var home = bar.tDamages.Transform.Parent;

        // Five steps leave the first number in mid-flight. If the second hit took the temporary
        // parent for the home one, the number would never get back under the panel.
        bar.LoseHp(3, false, false);
        Step(5);
        bar.LoseHp(4, false, false);
        Step(90);

        Assert.Equal("4", bar.tDamages.Content);
        Assert.Same(home, bar.tDamages.Transform.Parent);
    }

    [Fact]
    public void EveryPictureOfABarComesFromTheInterfaceAtlasSoBarsInViewShareOneDrawCall()
    {
        var bar = Bar(10);
        // A crit on a shield, stepped to full size, brings both signs into the pictures that are
        // checked.
        bar.LoseHp(3, true, true);
        Step(12);
        var pictures = bar.SceneObject.GetComponentsInChildren<Image>();
        Assert.NotEmpty(pictures);
        foreach (var image in pictures)
            Assert.True(image.Sprite is { } sprite && ReferenceEquals(sprite.Texture, UISprites.Atlas),
                $"{image.SceneObject.Name} draws from {(image.Sprite is null ? "no sprite (a texture of its own)" : image.Sprite.Texture.Name)}");
    }

    [Fact]
    public void ThePanelTurnsToFaceTheCamera()
    {
        var bar = Bar(3);
        var camera = BVBehaviour.cam.bvCamera.Transform;
        Step(2);

        Assert.Same(camera, bar.lookAtConstraint.Target);
        // The panel's forward axis points away from the camera, along the line of sight. A dot
        // product above 0.999 allows an error of about 2.5 degrees.
        var away = Vector3.Normalize(bar.Transform.Position - camera.Position);
        Assert.True(Vector3.Dot(away, bar.Transform.Forward) > 0.999f);
        Assert.Equal(0f, bar.xpBar.FillAmount);
    }
}
