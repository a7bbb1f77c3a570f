using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class PortraitStudioTests : GameHarness
{
    [Fact]
    public void OnlyThePortraitsAScreenShowedAreStagedForDrawing()
    {
        Start();
        var studio = MonsterPortraits.Of(Runtime);
        // Every species' sprite exists (the adoption list holds them all), yet none was shown: nothing is staged.
        for (int i = 0; i < SpeciesTable.COUNT; i++) Assert.NotNull(MonsterModels.Portrait(i));
        for (int frame = 0; frame < 30; frame++)
        {
            Step();
            Assert.Equal(0, studio.Transform.ChildCount);
        }

        ((RenderTexture)MonsterModels.Portrait(7)!.RenderSource!).MarkShown();
        ((RenderTexture)MonsterModels.Portrait(40)!.RenderSource!).MarkShown();
        Step(2);
        Assert.NotNull(studio.Transform.Find("PortraitCamera7"));
        Assert.NotNull(studio.Transform.Find("PortraitCamera40"));
        Assert.Equal(4, studio.Transform.ChildCount); // the two models' places and their two cameras

        // Headless nothing draws them: the studio clears them away, says so once and stages nothing more.
        Step(10);
        Assert.Equal(0, studio.Transform.ChildCount);
        Assert.Equal(1, Count("nothing draws the portraits"));
        ((RenderTexture)MonsterModels.Portrait(8)!.RenderSource!).MarkShown();
        Step(5);
        Assert.Equal(0, studio.Transform.ChildCount);
    }
}
