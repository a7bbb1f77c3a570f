namespace CouchMonsters.Tests;

/// <summary>The victory screen's money label: it counts up while the screen shows, and a hidden screen takes the amount at once.</summary>
public class MoneyCountTests : GameHarness
{
    private MenuFightEnd End => Game.menuFightEnd;

    [Fact]
    public void AHiddenScreenShowsTheNewAmountAtOnceWithNoCountRunningBehindIt()
    {
        Start();
        Step(5);
        Assert.False(End.SceneObject.ActiveInHierarchy);
        int running = Runtime.Tweens.RunningCount;
        BVBehaviour.player.money = 1234;
        Assert.Equal("1234", End.tMoney.Content);
        // No count runs behind the hidden screen (it would build a label every frame for three seconds).
        Assert.Equal(running, Runtime.Tweens.RunningCount);
        Step(200);
        Assert.Equal("1234", End.tMoney.Content);
    }

    [Fact]
    public void AShownScreenCountsFromTheOldAmountToTheNewOneOverThreeSeconds()
    {
        Start();
        BVBehaviour.player.money = 100;
        End.Display();
        Step();
        BVBehaviour.player.money = 700;
        Assert.Equal("100", End.tMoney.Content);
        Step(90); // half way
        int halfway = int.Parse(End.tMoney.Content, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(halfway, 101, 699);
        Step(100);
        Assert.Equal("700", End.tMoney.Content);
    }
}
