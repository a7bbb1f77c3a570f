/*
 * Checks the easing curves in two ways: by running a tween on the stepped clock and comparing its
 * value with known points of the curve, and by calling Easing.Evaluate directly close to the
 * start, the middle and the end for every member of Ease. The first way also covers how a tween
 * scales a curve to its range and which curve it uses when none is named.
 */
namespace CouchMonsters.Engine.Tests.Tweens;

public class EasingTests : TweenTestScene
{
    // Values of the standard curves worked out by hand at quarter, half and three-quarter progress.
    [Theory]
    [InlineData(Ease.Linear, 0.25, 0.25)]
    [InlineData(Ease.InSine, 0.5, 0.2928932)]
    [InlineData(Ease.OutSine, 0.25, 0.3826834)]
    [InlineData(Ease.InOutSine, 0.25, 0.1464466)]
    [InlineData(Ease.InQuad, 0.5, 0.25)]
    [InlineData(Ease.OutQuad, 0.5, 0.75)]
    [InlineData(Ease.InOutQuad, 0.25, 0.125)]
    [InlineData(Ease.InOutQuad, 0.75, 0.875)]
    [InlineData(Ease.InCubic, 0.5, 0.125)]
    [InlineData(Ease.OutCubic, 0.5, 0.875)]
    [InlineData(Ease.InOutCubic, 0.25, 0.0625)]
    [InlineData(Ease.InQuart, 0.5, 0.0625)]
    [InlineData(Ease.OutQuart, 0.5, 0.9375)]
    [InlineData(Ease.InOutQuart, 0.25, 0.03125)]
    [InlineData(Ease.InQuint, 0.5, 0.03125)]
    [InlineData(Ease.OutQuint, 0.5, 0.96875)]
    [InlineData(Ease.InOutQuint, 0.25, 0.015625)]
    [InlineData(Ease.InExpo, 0.5, 0.03125)]
    [InlineData(Ease.OutExpo, 0.5, 0.96875)]
    [InlineData(Ease.InOutExpo, 0.25, 0.015625)]
    [InlineData(Ease.InOutExpo, 0.75, 0.984375)]
    [InlineData(Ease.InCirc, 0.5, 0.1339746)]
    [InlineData(Ease.OutCirc, 0.5, 0.8660254)]
    [InlineData(Ease.InOutCirc, 0.25, 0.0669873)]
    [InlineData(Ease.InOutCirc, 0.75, 0.9330127)]
    [InlineData(Ease.InBack, 0.5, -0.0876975)]
    [InlineData(Ease.OutBack, 0.5, 1.0876975)]
    [InlineData(Ease.InOutBack, 0.25, -0.0996818)]
    [InlineData(Ease.InOutBack, 0.75, 1.0996818)]
    [InlineData(Ease.InElastic, 0.5, -0.015625)]
    [InlineData(Ease.OutElastic, 0.5, 1.015625)]
    [InlineData(Ease.InOutElastic, 0.25, 0.0119694)]
    [InlineData(Ease.InOutElastic, 0.75, 0.9880306)]
    [InlineData(Ease.InBounce, 0.5, 0.234375)]
    [InlineData(Ease.OutBounce, 0.5, 0.765625)]
    [InlineData(Ease.OutBounce, 0.75, 0.97265625)]
    [InlineData(Ease.InOutBounce, 0.25, 0.1171875)]
    public void TweenFollowsItsEasingCurve(Ease ease, double time, double expected)
    {
        // From 10 to 14 over 1 s, so a curve applied to the wrong range shows too.
        TweenValue(10f, 14f, 1f).SetEase(ease);
        // The tween lasts 1 s, so the seconds stepped equal the progress along the curve.
        StepSeconds(time);
        // Progress is scaled to the range: InQuad at 0.5 gives 0.25, so the value is 10 + 4 * 0.25
        // = 11. InBack at 0.5 is negative and gives about 9.649, below the start, so the tween
        // must not clamp the result.
        Assert.Equal(10.0 + 4.0 * expected, Value, 3);
    }

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Read from the enum, so a newly added curve is tested without a change here.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryCurveLeavesTheStartAndMeetsTheEndWithoutAJump(Ease ease)
    {
        // Circ curves are steep at one end (0.045 from the end at 0.001), every other curve far flatter.
        Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.05f, 0.05f);
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.95f, 1.05f);
        // Wider than 0 to 1 because some curves overshoot: OutBack is near 1.088 and InBack near
        // -0.088 at the middle.
        Assert.InRange(Easing.Evaluate(ease, 0.5f), -0.2f, 1.2f);
    }

    [Fact]
    public void TweenWithNoEasingNamedUsesOutQuad()
    {
        TweenValue(0f, 1f, 1f);
        StepSeconds(0.5);
        // OutQuad at half progress is 1 - 0.5 * 0.5 = 0.75; a linear default would give 0.5.
        Assert.Equal(0.75, Value, 3);
    }
}
