using System.Numerics;

namespace CouchMonsters.Engine.Tests.UI;

/// <summary>The draw list groups items by texture where they do not overlap, and never changes what covers what.</summary>
public class DrawBatchingTests : UIFixture
{
    private static readonly Texture Atlas = new(8, 8, "atlas");
    private static readonly Texture Other = new(8, 8, "other");

    [Fact]
    public void ButtonsWithLabelsDrawAllTheirShapesThenAllTheirLabels()
    {
        var expected = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var button = Shape("button" + i, CanvasObject.Transform, new Vector2(-400 + 400 * i, 0), new Vector2(300, 150), Atlas);
            Shape("shadow", button.Transform, Vector2.Zero, new Vector2(300, 150), Atlas);
            Label("label", button.Transform, "Go " + i);
            // A badge over the label: drawn after it, so the label cannot join the other labels below it.
            if (i == 2) Shape("badge", button.Transform, Vector2.Zero, new Vector2(100, 60), Atlas);
        }
        Step();

        Assert.Equal(["button0", "shadow", "button1", "shadow", "button2", "shadow", "label", "label", "label", "badge"], Names());
        Assert.Equal(3, Runs());
    }

    [Theory]
    // Overlapping items of different textures keep their order whatever lies between them.
    [InlineData(true, "a,b,c", 3)]
    // Apart, the two items of one texture come together.
    [InlineData(false, "a,c,b", 2)]
    public void OverlapDecidesWhetherAnItemMayMoveNextToItsTexture(bool overlapping, string order, int runs)
    {
        Shape("a", CanvasObject.Transform, new Vector2(-300, 0), new Vector2(200, 200), Atlas);
        Shape("b", CanvasObject.Transform, new Vector2(overlapping ? -250 : 300, 0), new Vector2(200, 200), Other);
        Shape("c", CanvasObject.Transform, new Vector2(overlapping ? -200 : -300, overlapping ? 0 : 400), new Vector2(200, 200), Atlas);
        Step();

        Assert.Equal(order, string.Join(",", Names()));
        Assert.Equal(runs, Runs());
    }

    [Fact]
    public void ALabelWhoseLinesRunPastItsBoxStillCoversWhatItOverlaps()
    {
        var label = Label("label", CanvasObject.Transform, "a label far wider than its box");
        label.Wrap = false;
        label.AutoSize = false;
        label.Size = 60;
        Shape("next", CanvasObject.Transform, new Vector2(380, 0), new Vector2(120, 120), Atlas);
        Shape("first", CanvasObject.Transform, new Vector2(-900, 900), new Vector2(120, 120), Atlas);
        Step();

        // The square beside the box lies under the label's overflowing line, so it stays after the label and cannot
        // join the square that overlaps nothing (judged by the box alone, it would come before that one).
        Assert.Equal(["label", "first", "next"], Names());
    }

    private static Image Shape(string name, Transform parent, Vector2 position, Vector2 size, Texture texture)
    {
        var r = Element(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        var image = r.SceneObject.AddComponent<Image>();
        image.Sprite = new Sprite(texture, name);
        return image;
    }

    private static Text Label(string name, Transform parent, string content)
    {
        var r = Element(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250, 100));
        var text = r.SceneObject.AddComponent<Text>();
        text.Content = content;
        return text;
    }

    private List<string> Names()
    {
        var names = new List<string>();
        foreach (var item in Canvas.DrawItems) names.Add(item.Source.SceneObject.Name);
        return names;
    }

    // Runs of consecutive items that one call can draw: a new one wherever the texture or the shader changes.
    private int Runs()
    {
        int runs = 0;
        object? last = null;
        foreach (var item in Canvas.DrawItems)
        {
            object key = item.Kind == UIDrawKind.Text ? item.Font! : item.Sprite!.Texture;
            if (!ReferenceEquals(key, last)) runs++;
            last = key;
        }
        return runs;
    }
}
