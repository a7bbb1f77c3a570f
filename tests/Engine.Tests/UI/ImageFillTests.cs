/*
 * Checks how a partly filled image is cut, first through the geometry functions and then through
 * the draw list of a canvas. Y grows upwards, so a fill from the bottom keeps the rectangle's Y
 * and one from the top raises it. Fill amounts outside 0 to 1 count as the nearer limit when
 * drawn.
 */
using System.Numerics;

namespace CouchMonsters.Engine.Tests.UI;

public class ImageFillTests : UIFixture
{
    private static readonly Rect Bar = new(100, 200, 400, 40);

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 100, 200, 100, 40)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 400, 200, 100, 40)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 100, 200, 400, 20)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.5f, 100, 220, 400, 20)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, -0.5f, 100, 200, 0, 40)] // a knocked-out health bar is drawn empty
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 1.7f, 100, 200, 400, 40)]
    public void LinearFillShowsItsShareFromTheOrigin(FillMethod method, FillOrigin origin, float amount, float x, float y, float w, float h)
    {
        // The texture part is given in shares of the bar: a quarter from the right starts at X
        // 400, so its U is (400 - 100) / 400 = 0.75 and its width 0.25.
        Rect part = ImageFill.LinearPart(Bar, method, origin, amount, out Rect uv);
        Assert.Equal(new Rect(x, y, w, h), part);
        Assert.Equal((part.X - Bar.X) / Bar.Width, uv.X, 4);
        Assert.Equal(part.Width / Bar.Width, uv.Width, 4);
        Assert.Equal(part.Height / Bar.Height, uv.Height, 4);
    }

    [Fact]
    public void RadialQuarterFromTheTopClockwiseCoversTheUpperRightQuadrant()
    {
        var square = new Rect(0, 0, 100, 100);
        // Seven is the most these fans need: the centre, the start on the edge, four corners, and
        // the end on the edge.
        Span<Vector2> points = stackalloc Vector2[7];
        int n = ImageFill.RadialFan(square, FillOrigin.RadialTop, clockwise: true, 0.25f, points);
        Assert.Equal([new(50, 50), new(50, 100), new(100, 100), new(100, 50)], Round(points[..n]));

        // Counter-clockwise from the bottom passes the right side: bottom middle, two right
        // corners, top middle. With the centre that makes five points.
        n = ImageFill.RadialFan(square, FillOrigin.RadialBottom, clockwise: false, 0.5f, points);
        Assert.Equal([new(50, 50), new(50, 0), new(100, 0), new(100, 100), new(50, 100)], Round(points[..n]));

        // An empty fill gives no points at all, not even the centre.
        Assert.Equal(0, ImageFill.RadialFan(square, FillOrigin.RadialTop, true, 0f, points));
        Assert.Equal(7, ImageFill.RadialFan(square, FillOrigin.RadialTop, true, 1f, points)); // all four corners
    }

    [Fact]
    public void DrawListCarriesTheClampedFillAndPreservedAspect()
    {
        var rect = Element("bar", CanvasObject.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 100));
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = new Sprite(new Texture(20, 20));
        image.Type = ImageType.Filled;
        image.FillAmount = -0.5f;
        image.PreserveAspect = true;
        Step();
        var item = Canvas.DrawItems[0];
        Assert.Equal(0f, item.FillAmount);
        // The component keeps the amount it was given; the clamping happens on the way to the draw
        // list.
        Assert.Equal(-0.5f, image.FillAmount);
        // A square texture in a 400 x 100 box shrinks to 100 x 100 around the screen centre (624,
        // 1344), hence the corner at (574, 1294).
        Assert.Equal(new Rect(574, 1294, 100, 100), item.Rect);

        image.FillAmount = 0.3f;
        Step();
        Assert.Equal(0.3f, Canvas.DrawItems[0].FillAmount);
    }

    /// <summary>
    /// Rounds to three decimals so that tiny floating-point errors in the edge points do not break
    /// the exact comparison.
    /// </summary>
    private static Vector2[] Round(ReadOnlySpan<Vector2> points)
    {
        var r = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++) r[i] = new Vector2(MathF.Round(points[i].X, 3), MathF.Round(points[i].Y, 3));
        return r;
    }
}
