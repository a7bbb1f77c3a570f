/*
 * Covers the ways out of the title screen and the lost screen by pressing their buttons and
 * reading the resulting state.
 */
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class MenuHomeTests : GameHarness
{
    /// <summary>
    /// Only a value of exactly 1 leads to adoption; 2 goes to play although it would pay for two
    /// adoptions, as do 0.35 and 0.
    /// </summary>
    [Theory]
    [InlineData(1f, Game.States.Adopt)]
    [InlineData(2f, Game.States.Playing)]
    [InlineData(0.35f, Game.States.Playing)]
    [InlineData(0f, Game.States.Playing)]
    public void PlayAdoptsOnlyWhenTheAdoptValueIsExactlyOne(float adopt, Game.States expected)
    {
        Start();
        Store.SetFloat(MenuAdopt.ADOPT, adopt);
        Step();

        Press(Game.menuHome.bPlay);

        Assert.Equal(expected, Game.state);
    }

    [Fact]
    public void TheSettingsButtonOpensTheSettingsPanel()
    {
        Start();
        Step();

        Press(Game.menuHome.bSetting);

        Assert.True(Toolkit.settingManager.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void RetryOnTheLostScreenGoesBackToTheTitle()
    {
        Start();
        Game.state = Game.States.Lose;
        Step();

        Press(Game.menuLose.bRetry);

        Assert.Equal(Game.States.Home, Game.state);
        Assert.True(Game.menuHome.SceneObject.ActiveSelf);
    }
}
