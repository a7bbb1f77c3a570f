/*
 * Checks the UI building helpers against a running game: where anchored and stretched rectangles
 * land, how a button answers a tap, and how a label keeps its shadow in step. The tests start the
 * harness first and then build on a fresh canvas. Those that read layout or input step a frame
 * before asserting.
 */
using System.Numerics;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class UIBuilderTests : GameHarness
{
    private readonly RecordingAudioOutput _output = new();

    public UIBuilderTests()
    {
        Config = new BVConfig { SoundEffect = true };
    }

    [Theory]
    [InlineData(UIAnchor.BottomLeft, 20f, 30f, 20f, 30f)]
    [InlineData(UIAnchor.TopRight, -20f, -30f, 1248f - 20f - 200f, 2688f - 30f - 100f)]
    [InlineData(UIAnchor.Center, 0f, 0f, 624f - 100f, 1344f - 50f)]
    [InlineData(UIAnchor.Bottom, 0f, 40f, 624f - 100f, 40f)]
    public void AnElementSitsAtItsAnchorOnTheReferenceScreen(UIAnchor anchor, float dx, float dy, float left, float bottom)
    {
        // Offsets count right and up, so an inward shift from the top right is negative: 1248 - 20
        // - 200 puts the left edge at 1028.
        Start();
        var canvas = UIBuilder.ScreenCanvas("Test Canvas", 5);
        var rect = UIBuilder.Rect(canvas.Transform, "Box", anchor, new Vector2(dx, dy), new Vector2(200f, 100f));
        Step();

        var r = rect.LayoutRect;
        Assert.Equal(left, r.X, 2);
        Assert.Equal(bottom, r.Y, 2);
        Assert.Equal(200f, r.Width, 2);
        Assert.Equal(100f, r.Height, 2);
    }

    [Fact]
    public void AStretchedElementKeepsItsInsetOnAnyWindow()
    {
        Start();
        Runtime.Screen.SetSize(624, 1344);
        var canvas = UIBuilder.ScreenCanvas("Test Canvas", 5);
        // With Stretch the size argument is a margin per side, not a size: 40 leaves 1248 - 80 =
        // 1168 wide. The window is half the reference size, yet the layout stays in reference
        // units.
        var rect = UIBuilder.Rect(canvas.Transform, "Inset", UIAnchor.Stretch, Vector2.Zero, new Vector2(40f, 60f));
        Step();

        var r = rect.LayoutRect;
        Assert.Equal(40f, r.X, 2);
        Assert.Equal(60f, r.Y, 2);
        Assert.Equal(1248f - 80f, r.Width, 2);
        Assert.Equal(2688f - 120f, r.Height, 2);
    }

    [Fact]
    public void ATappedButtonClicksOnceWithItsSound()
    {
        Start();
        Runtime.Audio.Output = _output;
        var canvas = UIBuilder.ScreenCanvas("Test Canvas", 5);
        var button = UIBuilder.RoundButton(canvas.Transform, "bTest", null, 200f, UIColors.Orange, UIAnchor.Center, Vector2.Zero);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Step();
        var finger = new ScriptedPointer(Runtime);
        var centre = new Vector2(Runtime.ScreenWidth / 2f, Runtime.ScreenHeight / 2f);

        // The button has no offset from the centre, so a press at mid-window hits it.
        finger.Press(centre);
        Step(3);
        Assert.True(button.IsPressed, "the button is held down");
        finger.Release();
        Step();

        Assert.Equal(1, clicks);
        Assert.Equal(1, _output.StartsOf(UIBuilder.CLICK_SOUND));
    }

    [Fact]
    public void ALabelAndItsShadowChangeTogether()
    {
        Start();
        var canvas = UIBuilder.ScreenCanvas("Test Canvas", 5);
        var label = UIBuilder.Label(canvas.Transform, "tTitle", "Hello", 80f, UIColors.White, UIAnchor.Center, Vector2.Zero, new Vector2(600f, 120f));

        UIBuilder.SetLabel(label, "Bonjour");

        // The shadow is a sibling of the label under one parent, found by name.
        var shadow = label.Transform.Parent!.Find("Shadow")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal("Bonjour", label.Content);
        Assert.Equal("Bonjour", shadow.Content);
    }
}
