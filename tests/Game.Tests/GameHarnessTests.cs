/*
 * Checks the failure messages of the inherited Press and RunUntil steps. Each test starts the
 * game, makes one step fail and looks for the wording in the TrueException thrown by the failed
 * assertion.
 */
using System.Numerics;
using CouchMonsters.Engine;
using Xunit.Sdk;

namespace CouchMonsters.Tests;

/// <summary>The harness's steps say what went wrong in the words of the test that used them.</summary>
public class GameHarnessTests : GameHarness
{
    [Fact]
    public void PressTapsAShownButtonOnceAndRefusesAHiddenOneNamingItsField()
    {
        Start();
        var canvas = UIBuilder.ScreenCanvas("Test Canvas", 5);
        var bTest = UIBuilder.RoundButton(canvas.Transform, "bTest", null, 200f, UIColors.Orange, UIAnchor.Center, new Vector2(150f, -300f));
        int clicks = 0;
        bTest.OnClick.AddListener(() => clicks++);
        Step();

        Press(bTest);
        Assert.Equal(1, clicks);

        canvas.SceneObject.SetActive(false);
        // The first press left the count at 1, so finding 1 again after this refusal shows that
        // the listener did not run.
        var refused = Assert.Throws<TrueException>(() => Press(bTest));
        Assert.Contains("bTest is not shown", refused.Message, StringComparison.Ordinal);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void RunUntilQuotesTheConditionItWaitedFor()
    {
        Start();

        var failure = Assert.Throws<TrueException>(() => RunUntil(() => Game.state == Game.States.Win, 30));

        // At 60 frames a second 30 frames are 0.5 s, and the condition is quoted as the source
        // text of the lambda.
        Assert.Contains("waited 30 frames (0.5 s) for () => Game.state == Game.States.Win, which never held", failure.Message, StringComparison.Ordinal);
    }
}
