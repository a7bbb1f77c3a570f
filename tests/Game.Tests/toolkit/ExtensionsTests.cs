/*
 * Checks extension methods that turn seconds into text, edit and shuffle arrays, filter
 * components, add child objects, duplicate sprites and set panel insets. The time and array cases
 * work on plain values, while the cases that build scene objects call the harness's Start before
 * creating any. Methods that promise a copy are tested from both sides: the result must be right
 * and the source must stay as it was.
 */
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class ExtensionsTests : GameHarness
{
    /// <summary>
    /// Minutes and seconds are both cut toward zero and each keeps its own sign: 75.9 gives 1 and
    /// 15, and -65 gives -1 and -5. Minutes do not roll over into hours, so 6000 seconds read
    /// 100:00.
    /// </summary>
    [Theory]
    [InlineData(75.9f, "01:15")]
    [InlineData(5f, "00:05")]
    [InlineData(0f, "00:00")]
    [InlineData(59.99f, "00:59")]
    [InlineData(6000f, "100:00")]
    [InlineData(-5f, "00:-05")]
    [InlineData(-65f, "-01:-05")]
    public void ToStringTimeGivesMinutesAndSeconds(float seconds, string expected)
        => Assert.Equal(expected, seconds.ToStringTime());

    [Theory]
    [InlineData(new[] { "a" }, 0, new string[0])]
    [InlineData(new[] { "a", "b", "c" }, 2, new[] { "a", "b" })]
    [InlineData(new[] { "a", "b", "c" }, 0, new[] { "b", "c" })]
    [InlineData(new[] { "a", "b", "c" }, 1, new[] { "a", "c" })]
    public void RemoveAtReturnsAShorterCopy(string[] source, int index, string[] expected)
    {
        // Cloned before the call, so a removal that shifted items inside the source would show in
        // the last assertion.
        var before = (string[])source.Clone();
        Assert.Equal(expected, source.RemoveAt(index));
        Assert.Equal(before, source);
    }

    /// <summary>
    /// Index 2 equals the length of the two-item array, the smallest index past its end.
    /// </summary>
    [Fact]
    public void RemoveAtOutsideTheArrayThrows()
        => Assert.Throws<ArgumentOutOfRangeException>(() => new[] { 1, 2 }.RemoveAt(2));

    [Fact]
    public void ShufflesKeepTheItems()
    {
        var one = new[] { 9 };
        Assert.Same(one, one.RandomSelf());
        Assert.Equal([9], one);

        var source = Enumerable.Range(0, 50).ToArray();
        // Sorting the copy compares its items without regard to order. That the order changed is
        // not asserted, since a shuffle may return the order it was given.
        var copy = source.Random();
        Assert.Equal(Enumerable.Range(0, 50), source);
        Assert.NotSame(source, copy);
        Assert.Equal(Enumerable.Range(0, 50), copy.Order());
    }

    [Fact]
    public void RemoveDisableKeepsTheEnabledInOrder()
    {
        Start();
        var all = new[] { Make("a"), Make("b"), Make("c") };
        all[1].Enabled = false;
        Assert.Equal([all[0], all[2]], all.RemoveDisable());

        foreach (var b in all) b.Enabled = false;
        Assert.Empty(all.RemoveDisable());

        static Outline Make(string name) => new SceneObject(name).AddComponent<Outline>();
    }

    [Fact]
    public void AddChildObjectMakesANamedChild()
    {
        Start();
        var parent = new SceneObject("parent");
        // The parent stands away from zero, so a child that took over its position would fail the
        // check below.
        parent.Transform.Position = new(3, 0, 0);

        var child = parent.AddChildObject("x");
        // With an empty name the child is called after its component type, here "Outline".
        var typed = parent.AddChildObject<Outline>("");

        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, child.Transform.Position);
        Assert.Equal("Outline", typed.SceneObject.Name);
        Assert.Same(parent.Transform, typed.Transform.Parent);
    }

    [Fact]
    public void DuplicatesOwnTheirPixels()
    {
        var texture = new Texture(2, 3, "t");
        texture.SetPixel(1, 2, Color.Red);
        var sprite = new Sprite(texture, 0, 0, 1, 1, "s");

        var copy = sprite.Duplicate();
        // Painted after the copy was made: a copy sharing the texture's pixels would now read blue
        // instead of red.
        texture.SetPixel(1, 2, Color.Blue);

        Assert.NotSame(texture, copy.Texture);
        Assert.Equal((2, 3), (copy.Width, copy.Height));
        Assert.Equal(Color.Red, copy.Texture.GetPixel(1, 2));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), copy.Pivot);
    }

    /// <summary>
    /// Right and top insets are stored negated, so SetRight(10) gives OffsetMax.X = -10 while
    /// SetLeft(10) gives OffsetMin.X = 10. The other three numbers in each row are the starting
    /// offsets.
    /// </summary>
    [Theory]
    [InlineData("left", 10f, 10f, 20f, -30f, -40f)]
    [InlineData("right", 10f, 0f, 20f, -10f, -40f)]
    [InlineData("top", 10f, 0f, 20f, -30f, -10f)]
    [InlineData("bottom", 10f, 0f, 10f, -30f, -40f)]
    public void EachInsetChangesOnlyItsOwnEdge(string edge, float value, float minX, float minY, float maxX, float maxY)
    {
        Start();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = new SceneObject("Panel", canvas.Transform).AddComponent<UIRect>();
        panel.AnchorMin = System.Numerics.Vector2.Zero;
        panel.AnchorMax = System.Numerics.Vector2.One;
        panel.OffsetMin = new System.Numerics.Vector2(0f, 20f);
        panel.OffsetMax = new System.Numerics.Vector2(-30f, -40f);

        switch (edge)
        {
            case "left": panel.SetLeft(value); break;
            case "right": panel.SetRight(value); break;
            case "top": panel.SetTop(value); break;
            default: panel.SetBottom(value); break;
        }

        Assert.Equal(new System.Numerics.Vector2(minX, minY), panel.OffsetMin);
        Assert.Equal(new System.Numerics.Vector2(maxX, maxY), panel.OffsetMax);
    }
}
