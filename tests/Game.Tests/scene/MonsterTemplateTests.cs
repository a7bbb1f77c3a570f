/*
 * Checks the monster catalogue that the adopt menu holds, the template behind each entry, and a
 * saved team brought into play. The first two tests only build the scene and read the entries; the
 * last writes preferences before Start, because the team is loaded from them.
 */
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>The scene's catalogue of species and the monster templates put together around their models.</summary>
public class MonsterTemplateTests : GameHarness
{
    [Fact]
    public void TheCatalogueHoldsEverySpeciesInIndexOrderWithItsFlags()
    {
        Build();
        var catalogue = Game.menuAdopt.bMonsters;

        Assert.Equal(59, catalogue.Length);
        for (int i = 0; i < catalogue.Length; i++)
        {
            var e = catalogue[i];
            Assert.Equal(i, e.index);
            // The last three, 56 to 58, are legendary. Below them odd numbers are evolutions: 7 is
            // one, while 57 is odd but legendary and so isn't.
            Assert.Equal(i >= 56, e.isLegendary);
            Assert.Equal(i < 56 && i % 2 == 1, e.isEvolution);
            Assert.NotNull(e.image);
        }
    }

    [Fact]
    public void EveryTemplateCarriesWhatTheMonsterCodeReads()
    {
        Build();
        foreach (var entry in Game.menuAdopt.bMonsters)
        {
            var m = entry.monster;
            Assert.True(m.SceneObject.IsTemplate);
            Assert.Equal(entry.index, m.index);
            Assert.Equal((entry.isEvolution, entry.isLegendary, entry.color), (m.isEvolution, m.isLegendary, m.monsterColor));
            Assert.NotNull(m.GetComponent<NavAgent>());
            Assert.NotNull(m.GetComponent<Collider>());
            Assert.NotNull(m.outline);
            Assert.NotNull(m.mouthSpot);
            Assert.NotEmpty(m.meshes);
            // Searches inactive children as well, then asks the controller for the parameters that
            // Monster names.
            var controller = m.GetComponentInChildren<Animator>(true)!.Controller!;
            Assert.True(controller.HasParameter(Monster.ANIM_KNOCK_OUT) && controller.HasParameter(Monster.ANIM_ATTACK));
            var bar = m.statsBar;
            Assert.True(bar.monsterLevel != null && bar.iMonsterLevel != null && bar.lookAtConstraint != null && bar.healthBar != null
                && bar.xpBar != null && bar.tDamages != null && bar.stats != null && bar.stepsBarParent != null
                && bar.stepsBarTemplate != null && bar.iCrits != null && bar.iShield != null, $"stats bar of {entry.index}");
            Assert.True(m.scale > 0f && m.scale <= m.maxSize, $"size of {entry.index}");
        }
        // Reading the entry twice must give the same object, not a fresh template each time.
        Assert.Same(Game.menuAdopt.bMonsters[3].monster, Game.menuAdopt.bMonsters[3].monster);
    }

    [Fact]
    public void AFullTeamSitsOnTheCouchesAndTheKnockedOutOneLiesDown()
    {
        var team = Enumerable.Range(0, 59).ToArray();
        // Each key ends in 1 and the species index comes before it: 301 is monster 30, and 7_DEAD1
        // is monster 7.
        Preferences.SetString("MONSTER_TEAM1", "[" + string.Join(",", team) + "]");
        Preferences.SetInt("MONSTER_LEVEL301", 30);
        Preferences.SetInt("7_DEAD1", 1);

        Start();
        Step(90);

        var monsters = BVBehaviour.player.monsters;
        // Team order is kept, so list position and species index agree below.
        Assert.Equal(team, monsters.Select(m => m.index).ToArray());
        Assert.Equal(30, monsters[30].level);
        Assert.Equal(60, monsters[30].statsBar.maxHealth);
        Assert.True(monsters[7].isDead);
        Assert.False(monsters[7].statsBar.stats.ActiveSelf);
        // Equal to three decimal places, as the scale is a float.
        Assert.Equal(monsters[12].GetScale(), monsters[12].Transform.LocalScale.X, 3);
        Assert.Empty(Errors());
    }
}
