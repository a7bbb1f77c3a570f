/*
 * Builds small element trees on a canvas, steps a frame so that layout and drawing catch up, and
 * compares the resulting rectangles with numbers worked out from anchors, pivots and sizes. The
 * reference canvas is 1248 x 2688 with its origin at the lower left, so positions counted from the
 * top appear as 2688 minus something. LayoutRect is in canvas units before scaling, while the
 * drawn rectangle includes scale and, on a screen canvas, is in pixels. Changes made after a step
 * show in these rectangles after the next one.
 */
using System.Numerics;

namespace CouchMonsters.Engine.Tests.UI;

public class LayoutTests : UIFixture
{
    [Theory]
    [InlineData(1080, 2340)] // a portrait phone
    [InlineData(1920, 1080)] // a landscape desktop window
    [InlineData(1248, 2688)] // the reference itself
    public void BottomAnchoredButtonStaysOnScreenAndTakesClicksUnderItsPicture(int width, int height)
    {
        Runtime.Screen.SetSize(width, height);
        var button = MakeButton("bPlay", new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(600, 200));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var (_, gesture) = RecordPan();
        Step();

        Rect drawn = DrawnRectOf(button.GetComponent<Image>()!);
        // The smaller ratio wins, so the whole reference area fits. At 1920 x 1080 that is 1080 /
        // 2688 = 0.402, which draws the 600 x 200 button at about 241 x 80 pixels.
        float s = MathF.Min(width / 1248f, height / 2688f);
        Assert.Equal(600 * s, drawn.Width, 2);
        Assert.Equal(200 * s, drawn.Height, 2);
        Assert.Equal(width * 0.5f, drawn.Center.X, 2);
        Assert.InRange(drawn.Y, 0, height);
        Assert.InRange(drawn.YMax, 0, height);
        Assert.InRange(drawn.X, 0, width);
        Assert.InRange(drawn.XMax, 0, width);

        Pointer.Tap(drawn.Center);
        // One pixel inside the lower left corner, to show that the clickable area reaches the edge
        // of the picture. Neither tap may get through to the pan gesture.
        Pointer.Tap(drawn.Min + new Vector2(1, 1));
        Assert.Equal(2, clicks);
        Assert.Empty(gesture);

        Pointer.Tap(new Vector2(drawn.Center.X, drawn.YMax + 2)); // just above the picture
        Assert.Equal(2, clicks);
        Assert.Equal(["Began", "Ended"], gesture);
    }

    [Fact]
    public void OffsetsAndAnchoredPositionDescribeTheSameCorners()
    {
        var r = Element("r", CanvasObject.Transform, new Vector2(0.2f, 0.1f), new Vector2(0.6f, 0.3f), new Vector2(10, -20), new Vector2(40, 60));
        r.Pivot = new Vector2(0.25f, 0.75f);
        // The lower corner is the position minus size times pivot: (10 - 40 * 0.25, -20 - 60 *
        // 0.75) = (0, -65). Adding the size gives the upper corner (40, -5).
        Assert.Equal(new Vector2(0, -65), r.OffsetMin);
        Assert.Equal(new Vector2(40, -5), r.OffsetMax);

        Rect placed = r.Place(new Rect(0, 0, 1000, 500));
        // In a 1000 x 500 parent the anchors lie at (200, 50) and (600, 150). Adding the offsets
        // gives corners (200, -15) and (640, 145), so the size is 440 x 160.
        Assert.Equal(new Rect(200, -15, 440, 160), placed);

        r.OffsetMin = new Vector2(5, 5);
        Assert.Equal(new Vector2(40, -5), r.OffsetMax); // the other corner stays
        // The size follows from the corners, (40 - 5, -5 - 5). A negative value is valid here: it
        // makes the element smaller than the span between its anchors.
        Assert.Equal(new Vector2(35, -10), r.SizeDelta);
    }

    public static TheoryData<string, float> Insets => new() { { "left", 30 }, { "right", 30 }, { "top", 30 }, { "bottom", 30 } };

    /// <summary>The game's inset helpers are written on the offsets: each must move one edge only.</summary>
    [Theory]
    [MemberData(nameof(Insets))]
    public void SettingOneInsetMovesOnlyItsOwnEdge(string edge, float inset)
    {
        // The uneven pivot and position give starting insets of 19 left, 21 right, 15 top and 45
        // bottom. None equals the 30 being set, so each case really moves its edge, and a setter
        // that ignored the pivot would move the others too.
        var r = Element("panel", CanvasObject.Transform, Vector2.Zero, Vector2.One, new Vector2(7, -3), new Vector2(-40, -60));
        r.Pivot = new Vector2(0.3f, 0.8f);
        Step();
        Rect before = r.LayoutRect;
        switch (edge)
        {
            case "left": r.OffsetMin = new Vector2(inset, r.OffsetMin.Y); break;
            // The upper offsets are measured from the parent's upper right corner, so an inset
            // towards the inside is negative: 30 puts the right edge at 1248 - 30 = 1218.
            case "right": r.OffsetMax = new Vector2(-inset, r.OffsetMax.Y); break;
            case "top": r.OffsetMax = new Vector2(r.OffsetMax.X, -inset); break;
            case "bottom": r.OffsetMin = new Vector2(r.OffsetMin.X, inset); break;
        }
        Step();
        Rect after = r.LayoutRect;
        Assert.Equal(edge == "left" ? inset : before.X, after.X, 3);
        Assert.Equal(edge == "right" ? 1248 - inset : before.XMax, after.XMax, 3);
        Assert.Equal(edge == "top" ? 2688 - inset : before.YMax, after.YMax, 3);
        Assert.Equal(edge == "bottom" ? inset : before.Y, after.Y, 3);
    }

    [Fact]
    public void ChildrenFollowTheirParentAndScaleAroundThePivot()
    {
        var panel = Element("panel", CanvasObject.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var child = Element("child", panel.Transform, Vector2.One, Vector2.One, new Vector2(-50, -50), new Vector2(100, 100));
        child.SceneObject.AddComponent<Image>();
        Step();
        // The panel's upper right corner is at (824, 1544). The child's centre lies 50 inside it,
        // at (774, 1494), and half its size of 100 gives the corner.
        Assert.Equal(new Rect(724, 1444, 100, 100), child.LayoutRect);

        panel.AnchoredPosition = new Vector2(100, 0);
        // The panel's centre moves to (724, 1344), and the child's centre, 150 away on both axes,
        // comes to 75 away at (799, 1419). Half of the drawn size of 50 then leads to (774, 1394).
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Step();
        // The panel's centre (pivot) stays; the child's rectangle halves towards it.
        Assert.Equal(new Rect(774, 1394, 50, 50), DrawnRectOf(child.GetComponent<Image>()!));
    }

    [Fact]
    public void LocalPositionSlidesAnElementAndItsChildrenFromTheirLaidOutPlace()
    {
        // Half the reference in both directions, so that canvas units and pixels differ and a
        // mix-up of the two would show.
        Runtime.Screen.SetSize(624, 1344);
        var gauge = Element("gauge", CanvasObject.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 60));
        var arrow = Element("arrow", gauge.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20, 80));
        var tip = Element("tip", arrow.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(10, 10));
        Step();
        Rect before = tip.DrawnRect;

        arrow.Transform.LocalPosition = new Vector3(-400, 0, 0); // the left end of the gauge
        Step();
        // The arrow's centre sits on the gauge's left end, and half its width of 20 sticks out
        // beyond it.
        Assert.Equal(gauge.LayoutRect.X - 10, arrow.LayoutRect.X, 3);
        Assert.Equal(before.X - 200, tip.DrawnRect.X, 3); // half-scale screen: 400 canvas units are 200 pixels
        Assert.Equal(before.Y, tip.DrawnRect.Y, 3);
    }

    [Fact]
    public void VerticalListStacksFromTheTopAndGrowsWithItsContent()
    {
        var list = Element("list", CanvasObject.Transform, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(500, 0));
        // The pivot at the top left keeps the upper edge in place, so the list grows downwards
        // from its starting height of 0.
        list.Pivot = new Vector2(0, 1);
        var layout = list.SceneObject.AddComponent<ListLayout>();
        // The order is left, right, top, bottom. Rows made with no width get 500 - 10 - 10 = 480
        // from the list.
        layout.Padding = new Padding(10, 10, 20, 5);
        layout.Spacing = 8;
        var rows = new UIRect[3];
        for (int i = 0; i < 3; i++) rows[i] = Element($"row{i}", list.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 100 + i * 10));
        Step();

        Assert.Equal(20 + 100 + 8 + 110 + 8 + 120 + 5, list.LayoutRect.Height, 3);
        Assert.Equal(new Rect(10, 2688 - 20 - 100, 480, 100), rows[0].LayoutRect);
        Assert.Equal(2688 - 20 - 100 - 8 - 110, rows[1].LayoutRect.Y, 3);

        // A hidden row gives up its height and one gap as well: the list shrinks from 371 to 253,
        // and the third row moves up into the freed place.
        rows[1].SceneObject.SetActive(false);
        Step();
        Assert.Equal(20 + 100 + 8 + 120 + 5, list.LayoutRect.Height, 3);
        Assert.Equal(2688 - 20 - 100 - 8 - 120, rows[2].LayoutRect.Y, 3);
    }

    [Fact]
    public void GridFillsRowsFromTheUpperLeftAndFitsColumnsToItsWidth()
    {
        var grid = Element("grid", CanvasObject.Transform, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(330, 0));
        grid.Pivot = new Vector2(0, 1);
        var g = grid.SceneObject.AddComponent<GridLayout>();
        g.CellSize = new Vector2(100, 50);
        g.CellSpacing = new Vector2(10, 5);
        var cells = new UIRect[7];
        for (int i = 0; i < 7; i++) cells[i] = Element($"c{i}", grid.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        Step();

        // Three columns need 3 * 100 + 2 * 10 = 320 and fit in 330; a fourth would need 430.
        Assert.Equal(3, g.ColumnsFor(330));
        Assert.Equal(new Rect(220, 2688 - 50, 100, 50), cells[2].LayoutRect);
        // The fourth cell starts the second row, one cell and one gap lower: 50 + 5 + 50 = 105
        // below the top. Seven cells make three rows.
        Assert.Equal(new Rect(0, 2688 - 105, 100, 50), cells[3].LayoutRect);
        Assert.Equal(3 * 50 + 2 * 5, grid.LayoutRect.Height, 3);
    }

    [Fact]
    public void ACentredGridCentresEveryRowAShortLastOneToo()
    {
        var grid = Element("grid", CanvasObject.Transform, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(340, 0));
        grid.Pivot = new Vector2(0, 1);
        var g = grid.SceneObject.AddComponent<GridLayout>();
        g.CellSize = new Vector2(100, 50);
        g.CellSpacing = new Vector2(10, 5);
        // Five cells in three columns leave two for the last row, the case in which centring by
        // row differs from centring the grid as a whole.
        g.Columns = 3;
        g.CenterRows = true;
        var cells = new UIRect[5];
        for (int i = 0; i < 5; i++) cells[i] = Element($"c{i}", grid.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        Step();

        // A full row is 320 wide in 340: 10 on each side. The last row's two cells are 210 wide: 65 on each side.
        Assert.Equal(10f, cells[0].LayoutRect.X, 3);
        Assert.Equal(230f, cells[2].LayoutRect.X, 3);
        Assert.Equal(new Rect(65, 2688 - 105, 100, 50), cells[3].LayoutRect);
        Assert.Equal(175f, cells[4].LayoutRect.X, 3);
    }

    [Fact]
    public void DrawOrderFollowsTheHierarchyAndPanelAlphaMultiplies()
    {
        var panel = Element("panel", CanvasObject.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        panel.SceneObject.AddComponent<PanelGroup>().Alpha = 0.5f;
        // Both images fill the panel and so overlap; their draw order must come from their place
        // among the siblings.
        var back = Element("back", panel.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Image>();
        var front = Element("front", panel.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Image>();
        front.Color = new Color(1, 0, 0, 0.8f);
        Step();
        Assert.Equal([back, front], Sources());
        // The image's own alpha of 0.8 times the panel's 0.5.
        Assert.Equal(0.4f, Canvas.DrawItems[1].Color.A, 4);

        // The first sibling is drawn first and thus ends up behind the others.
        front.Transform.SetAsFirstSibling();
        Step();
        Assert.Equal([front, back], Sources());

        int version = Canvas.DrawVersion;
        Step(3);
        Assert.Equal(version, Canvas.DrawVersion); // nothing changed, nothing rebuilt
    }

    [Fact]
    public void WorldCanvasKeepsCanvasUnitsAndFacesItsCamera()
    {
        var camera = new SceneObject("camera");
        camera.Transform.Rotation = Rotation.Euler(20, 45, 0);
        var bar = new SceneObject("bar");
        var rect = bar.AddComponent<UIRect>();
        rect.SizeDelta = new Vector2(200, 40);
        var canvas = bar.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.World;
        // 100 canvas units become one world unit. The scale belongs in the world matrix, so the
        // drawn rectangle below stays in canvas units around the pivot.
        canvas.UnitsPerPixel = 0.01f;
        canvas.FaceCamera = camera.Transform;
        bar.Transform.Position = new Vector3(1, 2, 3);
        var fill = Element("health", bar.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Image>();
        Step();

        Assert.Equal(new Rect(-100, -20, 200, 40), DrawnRectOf(fill));
        Assert.True(Rotation.Angle(camera.Transform.Rotation, bar.Transform.Rotation) < 0.01f);
        Vector3 right = Vector3.Transform(new Vector3(100, 0, 0), canvas.WorldMatrix);
        // Measures a distance and not a position, so the result holds whatever way the canvas has
        // turned to face the camera.
        Assert.Equal(1f, Vector3.Distance(right, bar.Transform.Position), 3);
    }

    [Fact]
    public void CopiesOfATemplateKeepTheirRectangleAndLookButNotTheListeners()
    {
        var template = SceneObject.CreateTemplate("ButtonMonster");
        var r = template.AddComponent<UIRect>();
        r.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        r.AnchoredPosition = new Vector2(120, -80);
        r.SizeDelta = new Vector2(200, 150);
        var image = template.AddComponent<Image>();
        image.Color = Color.Blue;
        image.FillAmount = 0.4f;
        var button = template.AddComponent<Button>();
        button.OnClick.AddListener(() => { });

        // Passing false keeps the template's placement relative to its new parent. Anchored to the
        // top left, the centre is at (120, 2688 - 80), and half of 200 x 150 leads to the corner
        // (20, 2688 - 155).
        var copy = EngineObject.Instantiate(template, CanvasObject.Transform, false);
        Step();
        Assert.Equal(new Rect(20, 2688 - 155, 200, 150), copy.GetComponent<UIRect>()!.LayoutRect);
        Assert.Equal(Color.Blue, copy.GetComponent<Image>()!.Color);
        Assert.Equal(0.4f, copy.GetComponent<Image>()!.FillAmount);
        // Handlers belong to the object they were added to, so code that makes copies has to add
        // its own to each.
        Assert.Equal(0, copy.GetComponent<Button>()!.OnClick.ListenerCount);
    }

    [Fact]
    public void ElementDestroyedDuringAFrameIsGoneFromTheDrawListWhenTheFrameEnds()
    {
        var image = Element("drop", CanvasObject.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Image>();
        Step();
        Assert.Equal(1, Canvas.DrawItems.Length);
        // The single step after this must be enough: no item may remain in the draw list for a
        // destroyed element.
        EngineObject.Destroy(image.SceneObject);
        Step();
        Assert.Equal(0, Canvas.DrawItems.Length);
    }

    /// <summary>
    /// Returns the graphics in draw order, so the first entry is the one furthest back.
    /// </summary>
    private Graphic[] Sources()
    {
        var items = Canvas.DrawItems;
        var result = new Graphic[items.Length];
        for (int i = 0; i < items.Length; i++) result[i] = items[i].Source;
        return result;
    }
}
