/*
 * Checks who receives a finger's press, drag and release: an element of the UI, nobody, or the pan
 * gesture that represents the game behind it. xUnit makes a new instance for each test, so each
 * has its own UIFixture scene and canvas. A test builds its elements, steps a frame so that layout
 * and the draw list exist, then scripts the pointer at positions worked out by hand for a 1248 x
 * 2688 canvas with y pointing up. Results are read from listeners, the gesture's log and the draw
 * list, so listeners and RecordPan must be in place before the touch.
 */
using System.Numerics;

namespace CouchMonsters.Engine.Tests.UI;

public class PointerRoutingTests : UIFixture
{
    /// <summary>
    /// Half of 1248 x 2688: an element anchored at (0.5, 0.5) with position zero has its centre
    /// here.
    /// </summary>
    private readonly Vector2 _centre = new(624, 1344);

    [Fact]
    public void ClickOnAButtonCoveringTheGameNeverReachesTheGesture()
    {
        var cover = MakeButton("bCover", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1248, 2688));
        int clicks = 0;
        cover.OnClick.AddListener(() => clicks++);
        var (_, gesture) = RecordPan();
        Step();

        // The tap gives the first click. The drag ends at (824, 1644), still inside the
        // canvas-sized button, and gives the second.
        Pointer.Tap(_centre);
        Pointer.Drag(_centre, _centre + new Vector2(200, 300)); // a drag that starts on the button stays with it
        Assert.Equal(2, clicks); // released on the same button: a click
        Assert.Empty(gesture);
        Assert.False(Runtime.UI.TouchIsOnUI);
    }

    [Fact]
    public void DisabledButtonIgnoresClicksAndStillShieldsTheGame()
    {
        var button = MakeButton("bAttack", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var (_, gesture) = RecordPan();
        button.Interactable = false;
        Step();

        Pointer.Tap(_centre);
        // Goes past the pointer routing, so the disabled state must hold for a direct call as well
        // as for a touch.
        button.Click();
        Assert.Equal(0, clicks);
        Assert.Empty(gesture);
        Assert.Equal(Button.DimmedTint.A, Canvas.DrawItems[0].Color.A, 4);

        button.Interactable = true;
        // No Step after re-enabling: the frames the tap itself runs are enough to redraw the
        // button at full alpha.
        Pointer.Tap(_centre);
        Assert.Equal(1, clicks);
        Assert.Equal(1f, Canvas.DrawItems[0].Color.A, 4);
    }

    [Fact]
    public void ADisabledButtonDimsWhatSitsOnItButNotAButtonInsideIt()
    {
        var button = MakeButton("bTrain", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 200));
        // The label hangs two levels down, through the badge, so dimming must reach deeper than
        // direct children. It must stop at bInner, which is a Button with its own state.
        var badge = Element("Badge", button.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Image>();
        var label = Element("Label", badge.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        label.Content = "Train";
        var inner = MakeButton("bInner", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50), button.Transform);
        Step();

        // Finds the item by its source, so the test does not depend on draw order. It throws when
        // nothing matches, so a graphic that was not drawn cannot pass for a transparent one.
        float AlphaOf(Graphic g)
        {
            foreach (var item in Canvas.DrawItems)
                if (ReferenceEquals(item.Source, g)) return item.Color.A;
            throw new Xunit.Sdk.XunitException($"{g.SceneObject.Name} was not drawn");
        }

        // Changed after a frame was already drawn, so the new alpha must reach graphics that have
        // not changed themselves.
        button.Interactable = false;
        Step();
        Assert.Equal(Button.DimmedTint.A, AlphaOf(badge), 4);
        Assert.Equal(Button.DimmedTint.A, AlphaOf(label), 4);
        Assert.Equal(1f, AlphaOf(inner.GetComponent<Image>()!), 4);

        button.Interactable = true;
        Step();
        Assert.Equal(1f, AlphaOf(badge), 4);
        Assert.Equal(1f, AlphaOf(label), 4);
    }

    [Fact]
    public void PressOnOneButtonAndReleaseOnAnotherClicksNeither()
    {
        var left = MakeButton("left", new Vector2(0.25f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var right = MakeButton("right", new Vector2(0.75f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var clicked = new List<string>();
        left.OnClick.AddListener(() => clicked.Add("left"));
        right.OnClick.AddListener(() => clicked.Add("right"));
        Step();

        // The centres are 0.25 x 1248 = 312 and 0.75 x 1248 = 936. The buttons span x 212 to 412
        // and 836 to 1036, so the finger leaves one, crosses a gap and lets go on the other.
        Pointer.Drag(new Vector2(312, 1344), new Vector2(936, 1344), frames: 3);
        Assert.Empty(clicked);
        Assert.False(left.IsPressed);

        // Shows that the abandoned press left nothing behind that would swallow the next tap or
        // send it to the wrong button.
        Pointer.Tap(new Vector2(936, 1344));
        Assert.Equal(["right"], clicked);
    }

    [Fact]
    public void TopmostElementTakesTheTouchAndPanelsCanLetItThrough()
    {
        var below = MakeButton("below", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        // Anchors 0 to 1 with zero size stretch the panel over the whole canvas. It is added after
        // the first button, which puts it and its own button on top.
        var panel = UIFixture.Element("panel", CanvasObject.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var group = panel.SceneObject.AddComponent<PanelGroup>();
        var above = MakeButton("above", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), panel.Transform);
        var clicked = new List<string>();
        below.OnClick.AddListener(() => clicked.Add("below"));
        above.OnClick.AddListener(() => clicked.Add("above"));
        Step();

        Pointer.Tap(_centre);
        group.Interactable = false; // still blocks: the finger does not fall through to what is under it
        Pointer.Tap(_centre);
        group.BlocksPointer = false;
        Pointer.Tap(_centre);
        // Three taps, two entries: the second tap is swallowed by the panel's button, which is not
        // interactable but still blocks.
        Assert.Equal(["above", "below"], clicked);
    }

    [Fact]
    public void HiddenMenuTakesNoTouchesUntilShownAgain()
    {
        var menu = UIFixture.Element("MenuWin", CanvasObject.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var next = MakeButton("bNext", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 150), menu.Transform);
        int clicks = 0;
        next.OnClick.AddListener(() => clicks++);
        var (_, gesture) = RecordPan();
        Step();

        menu.SceneObject.SetActive(false);
        // With the menu hidden the tap reaches the gesture. The finger does not move, so no
        // Executing entry comes between Began and Ended.
        Pointer.Tap(_centre);
        Assert.Equal(0, clicks);
        Assert.Equal(["Began", "Ended"], gesture);
        Assert.Equal(0, Canvas.DrawItems.Length);

        menu.SceneObject.SetActive(true);
        Pointer.Tap(_centre);
        Assert.Equal(1, clicks);
        // Still the two entries of the first tap: the menu, shown again, kept this one from the
        // gesture.
        Assert.Equal(2, gesture.Count);
    }

    [Fact]
    public void CanvasWithTheHigherSortOrderTakesTheTouchFirst()
    {
        var hud = MakeButton("bHud", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var overlayObject = new SceneObject("Overlay");
        overlayObject.AddComponent<UIRect>();
        var overlay = overlayObject.AddComponent<Canvas>();
        var popup = MakeButton("bClose", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300), overlayObject.Transform);
        var clicked = new List<string>();
        hud.OnClick.AddListener(() => clicked.Add("hud"));
        popup.OnClick.AddListener(() => clicked.Add("popup"));
        overlay.SortOrder = 10;
        Step();
        Pointer.Tap(_centre);
        // Set without a Step in between, so the tap must be routed by the new order, not by the
        // one of the last frame.
        overlay.SortOrder = -10;
        Pointer.Tap(_centre);
        Assert.Equal(["popup", "hud"], clicked);
        // Canvases runs from the lowest sort order to the highest, while a touch goes to the
        // highest first.
        Assert.Same(overlay, Runtime.UI.Canvases[0]);
    }

    [Fact]
    public void ButtonSquashesWhilePressedAndComesBack()
    {
        var button = MakeButton("b", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        Step();
        Pointer.Press(_centre);
        // Ten frames, with the finger still down, let the squash settle at PressedScale before the
        // width is measured.
        Step(10);
        Assert.Equal(200 * button.PressedScale, DrawnRectOf(button.GetComponent<Image>()!).Width, 2);
        // The squash is about the centre: the button narrows without shifting under the finger.
        Assert.Equal(_centre, DrawnRectOf(button.GetComponent<Image>()!).Center);
        Pointer.Release();
        Step(10);
        Assert.Equal(200, DrawnRectOf(button.GetComponent<Image>()!).Width, 3);
    }

    [Fact]
    public void ClickListenersRunInOrderAndCanBeRemoved()
    {
        var button = MakeButton("b", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var calls = new List<int>();
        // Kept in a variable because removal needs a delegate equal to the one added; writing the
        // same lambda again need not give one.
        Action first = () => calls.Add(1);
        button.OnClick.AddListener(first);
        button.OnClick.AddListener(() => calls.Add(2));
        Step();
        Pointer.Tap(_centre);
        button.OnClick.RemoveListener(first);
        Pointer.Tap(_centre);
        Assert.Equal([1, 2, 2], calls);
    }

    [Fact]
    public void SliderFollowsTheFingerAndNotifiesEachChange()
    {
        var rect = UIFixture.Element("slider", CanvasObject.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 50));
        rect.SceneObject.AddComponent<Image>();
        // Both anchors are at x = 0, so the fill has no width until the slider drives it.
        var fill = UIFixture.Element("fill", rect.Transform, Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        var slider = rect.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        Step();

        // The slider spans x 124 to 1124. The press at 374 gives 250 / 1000 = 0.25, the first move
        // to 849 gives 0.725, and the second to 1324 would be 1.2 and is clamped to 1. The release
        // changes nothing and adds no entry.
        Pointer.Drag(new Vector2(124 + 250, 1344), new Vector2(124 + 1200, 1344), frames: 2);
        Assert.Equal([0.25f, 0.725f, 1f], values, new ToleranceComparer(1e-4f));
        Assert.Equal(1000, fill.LayoutRect.Width, 2);
    }

    [Fact]
    public void ToggleFlipsOnTapAndShowsItsCheckmark()
    {
        var rect = UIFixture.Element("toggle", CanvasObject.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        rect.SceneObject.AddComponent<Image>();
        var mark = UIFixture.Element("mark", rect.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Image>();
        var toggle = rect.SceneObject.AddComponent<Toggle>();
        toggle.Checkmark = mark;
        // Fixes the starting state at off, so the first tap must report true.
        toggle.SetIsOnWithoutNotify(false);
        var states = new List<bool>();
        toggle.OnValueChanged.AddListener(states.Add);
        Step();

        Pointer.Tap(_centre);
        Assert.True(mark.Enabled);
        // The mark is now shown and stretched over the toggle, so this tap lands on a child
        // graphic and must still flip its parent.
        Pointer.Tap(_centre);
        Assert.Equal([true, false], states);
        Assert.False(mark.Enabled);
    }

    [Fact]
    public void ScrollViewScrollsByDragClampsAndTurnsAPressIntoAScroll()
    {
        var view = UIFixture.Element("view", CanvasObject.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 1000));
        view.SceneObject.AddComponent<Image>();
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        // Anchored and pivoted at the view's top edge, the content grows downwards, and a positive
        // Y means scrolled towards the end. Its height comes from the ListLayout: 20 items x 100 =
        // 2000.
        var content = UIFixture.Element("content", view.Transform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
        content.Pivot = new Vector2(0.5f, 1);
        content.SceneObject.AddComponent<ListLayout>();
        scroll.Content = content;
        var buttons = new Button[20];
        int clicks = 0;
        for (int i = 0; i < 20; i++)
        {
            buttons[i] = MakeButton($"item{i}", Vector2.Zero, Vector2.Zero, new Vector2(0, 100), content.Transform);
            buttons[i].OnClick.AddListener(() => clicks++);
        }
        Step();
        Assert.Equal(2000, content.LayoutRect.Height, 2);

        // The view spans y 844 to 1844, so the press lands 844 below the content's top, on item8.
        // The content moves with the finger, which is therefore released over the same button;
        // only the turn into a scroll prevents a click.
        Pointer.Drag(new Vector2(624, 1000), new Vector2(624, 1300), frames: 3); // drag up by 300
        Assert.Equal(300, content.AnchoredPosition.Y, 2);
        Assert.Equal(0, clicks);

        // 300 + 1600 = 1900 is clamped to content height less view height, 2000 - 1000 = 1000. The
        // drag back, 1000 - 1500, is clamped to 0.
        Pointer.Drag(new Vector2(624, 1000), new Vector2(624, 2600), frames: 4); // far past the end
        Assert.Equal(1000, content.AnchoredPosition.Y, 2);
        Pointer.Drag(new Vector2(624, 1600), new Vector2(624, 100), frames: 4); // far past the start
        Assert.Equal(0, content.AnchoredPosition.Y, 2);

        // Items outside the viewport are clipped away from touches.
        Step();
        // Back at the start, item15 lies 1500 to 1600 below the top, at y 244 to 344, under the
        // view's lower edge at 844.
        Assert.True(DrawnRectOf(buttons[15].GetComponent<Image>()!).YMax < view.DrawnRect.Y);
        // 50 below the view's top edge, on item0. The counter is shared by the 20 buttons, so 1
        // also shows that none of the drags clicked.
        Pointer.Tap(new Vector2(624, 1344 + 450));
        Assert.Equal(1, clicks);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash code,
        /// which only a constant can promise here.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
