using System.Numerics;
using CouchMonsters.Engine;
using CouchMonsters.Engine.Raylib;

namespace CouchMonsters.Platform.Tests;

/// <summary>The pieces a bordered gauge fill is drawn from: rounded ends kept, the fill cutting the bar.</summary>
public class SliceQuadsTests
{
    // A 64x32 pill sprite at (10, 20) in its atlas with 16-pixel rounded ends; on screen a 200x20 bar with 10-unit ends.
    private static readonly Rect Sprite = new(10, 20, 64, 32);
    private static readonly Vector4 SourceBorder = new(16, 0, 16, 0);
    private static readonly Vector4 Border = new(10, 0, 10, 0);
    private static readonly Rect Bar = new(100, 50, 200, 20);

    [Theory]
    [InlineData(1f, 300f)]
    [InlineData(0.5f, 200f)]
    [InlineData(0.25f, 150f)]
    public void AFillKeepsBothRoundedEndsAndEndsWhereTheAmountCutsTheBar(float amount, float right)
    {
        var pieces = new SliceQuad[9];
        int n = SliceQuads.Fill(Sprite, SourceBorder, Border, Bar, horizontal: true, fromFar: false, amount, pieces);

        Assert.Equal(3, n);
        var (left, middle, end) = (pieces[0], pieces[1], pieces[2]);
        // Left end: its full ten units, showing the sprite's whole left border.
        Assert.Equal(new Rect(100, 50, 10, 20), left.Dest);
        Assert.Equal(new Rect(10, 20, 16, 32), left.Source);
        // Right end: ten units ending at the fill's cut, showing the sprite's right border.
        Assert.Equal(right, end.Dest.XMax, 3);
        Assert.Equal(10f, end.Dest.Width, 3);
        Assert.Equal(new Rect(58, 20, 16, 32), end.Source);
        // The middle stretches between them over the sprite's middle column.
        Assert.Equal(110f, middle.Dest.X, 3);
        Assert.Equal(right - 10f, middle.Dest.XMax, 3);
        Assert.Equal(new Rect(26, 20, 32, 32), middle.Source);
    }

    [Fact]
    public void AFillFromTheRightEndsAtTheBarsRightEdge()
    {
        var pieces = new SliceQuad[9];
        int n = SliceQuads.Fill(Sprite, SourceBorder, Border, Bar, horizontal: true, fromFar: true, 0.5f, pieces);

        Assert.Equal(3, n);
        Assert.Equal(200f, pieces[0].Dest.X, 3);
        Assert.Equal(300f, pieces[2].Dest.XMax, 3);
    }

    [Fact]
    public void AFillNarrowerThanItsTwoEndsShrinksTheEndsInsteadOfCrossingThem()
    {
        var pieces = new SliceQuad[9];
        // 5% of 200 is 10 units: less than the two 10-unit ends.
        int n = SliceQuads.Fill(Sprite, SourceBorder, Border, Bar, horizontal: true, fromFar: false, 0.05f, pieces);

        Assert.Equal(2, n);
        Assert.Equal(new Rect(100, 50, 5, 20), pieces[0].Dest);
        Assert.Equal(new Rect(105, 50, 5, 20), pieces[1].Dest);
        Assert.Equal(new Rect(10, 20, 16, 32), pieces[0].Source);
        Assert.Equal(new Rect(58, 20, 16, 32), pieces[1].Source);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void NoAmountDrawsNothing(float amount)
    {
        var pieces = new SliceQuad[9];
        Assert.Equal(0, SliceQuads.Fill(Sprite, SourceBorder, Border, Bar, horizontal: true, fromFar: false, amount, pieces));
    }

    [Fact]
    public void AVerticalFillFromTheBottomKeepsTheTopAndBottomEnds()
    {
        var pieces = new SliceQuad[9];
        var column = new Rect(0, 0, 20, 200);
        int n = SliceQuads.Fill(new Rect(0, 0, 32, 64), new Vector4(0, 16, 0, 16), new Vector4(0, 10, 0, 10), column,
            horizontal: false, fromFar: false, 0.5f, pieces);

        Assert.Equal(3, n);
        // Rows run top to bottom: the top end sits at the fill's cut, the bottom end on the column's foot.
        Assert.Equal(100f, pieces[0].Dest.YMax, 3);
        Assert.Equal(new Rect(0, 0, 32, 16), pieces[0].Source);
        Assert.Equal(new Rect(0, 0, 20, 10), pieces[2].Dest);
        Assert.Equal(new Rect(0, 48, 32, 16), pieces[2].Source);
    }

    // The interface's pill: a 128-pixel square with 64-pixel rounded ends all round, 64 units on screen.
    [Theory]
    [InlineData(230f, 20f, 1f)] // the training button's energy bar: lower than its two ends
    [InlineData(230f, 20f, 0.05f)] // nearly empty: narrower than its two ends as well
    [InlineData(420f, 90f, 0.6f)] // a quest's bar
    [InlineData(30f, 200f, 1f)] // standing up: narrower than its ends, tall enough
    public void ABarSmallerThanItsEndsKeepsRoundCornersInsteadOfEllipses(float width, float height, float amount)
    {
        var pill = new Rect(0, 0, 128, 128);
        var ends = new Vector4(64, 64, 64, 64);
        var pieces = new SliceQuad[9];
        int n = SliceQuads.Fill(pill, ends, ends, new Rect(0, 0, width, height), horizontal: true, fromFar: false, amount, pieces);

        float radius = MathF.Min(MathF.Min(width * amount, height) * 0.5f, 64f);
        int corners = 0;
        for (int i = 0; i < n; i++)
        {
            if (pieces[i].Source.Width != 64 || pieces[i].Source.Height != 64) continue;
            corners++;
            Assert.Equal(radius, pieces[i].Dest.Width, 3);
            Assert.Equal(radius, pieces[i].Dest.Height, 3);
        }
        Assert.Equal(4, corners);
    }
}
