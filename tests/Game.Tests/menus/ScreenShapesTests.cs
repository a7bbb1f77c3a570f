using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>
/// The rounded shapes of the screens (pills, panels) stretched to their boxes. One drawn with its picture's own
/// proportions inside a long box shrinks to a dot in the middle of where it should be: the title's highlight
/// stripe showed as a stray dot above the "u" of "Couch".
/// </summary>
public class ScreenShapesTests : GameHarness
{
    public enum Screen { Title, Home, Settings }

    [Theory]
    [InlineData(Screen.Title)]
    [InlineData(Screen.Home)]
    [InlineData(Screen.Settings)]
    public void EveryRoundedShapeShownFillsItsBox(Screen screen)
    {
        Start();
        Step();
        if (screen == Screen.Home)
        {
            Store.SetFloat(MenuAdopt.ADOPT, 2f);
            Step();
            Press(Game.menuHome.bPlay);
            Step(5);
        }
        else if (screen == Screen.Settings)
        {
            Press(Game.menuHome.bSetting);
            Step(5);
        }

        AssertNoShapeShrunk(Runtime);
    }

    /// <summary>Fails naming every shown sliceable shape drawn with its picture's proportions in a box of others.</summary>
    internal static void AssertNoShapeShrunk(Runtime runtime)
    {
        var shrunk = new List<string>();
        int seen = 0;
        foreach (var root in runtime.Roots)
            foreach (var image in root.GetComponentsInChildren<Image>())
            {
                if (image.Sprite is not { HasBorder: true } sprite || !image.IsActiveAndEnabled) continue;
                var box = image.SceneObject.GetComponent<UIRect>()!.DrawnRect;
                if (box.Width <= 0f || box.Height <= 0f) continue;
                seen++;
                if (image.Type != ImageType.Simple || !image.PreserveAspect) continue;
                float ratio = box.Width / box.Height / sprite.Aspect;
                if (ratio < 0.9f || ratio > 1.1f) shrunk.Add($"{PathOf(image.SceneObject)} ({box.Width:0} x {box.Height:0})");
            }

        Assert.True(seen > 0, "no rounded shape was on the screen");
        Assert.True(shrunk.Count == 0, "drawn with the picture's proportions inside a box of others: " + string.Join(", ", shrunk));
    }

    private static string PathOf(SceneObject o) => o.Transform.Parent is { } p ? PathOf(p.SceneObject) + "/" + o.Name : o.Name;
}

/// <summary>The fight menu's shapes, the same way.</summary>
public class FightMenuShapesTests : FightHarness
{
    [Fact]
    public void EveryRoundedShapeOfTheFightMenuFillsItsBox()
    {
        var mine = Out(level: 6);
        Fight(mine, Trainer(6));
        Step(5);

        ScreenShapesTests.AssertNoShapeShrunk(Runtime);
    }

    [Fact]
    public void EveryLabelOfTheFightMenuReadsOnItsShape()
    {
        var mine = Out(level: 6);
        Fight(mine, Trainer(6));
        Step(5);

        ScreenLegibilityTests.AssertEveryLabelContrasts(Runtime);
    }
}
