using System.Numerics;
using BenchmarkDotNet.Attributes;
using CouchMonsters.Engine;

namespace CouchMonsters.Bench;

/// <summary>
/// A screen of 300 UI elements (150 images, 150 texts in 50 panels of a grid), laid out and hit-tested every frame.
/// Steady: nothing changes, so the layout only checks that it still holds. Animated: one image's colour changes every
/// frame, so every rectangle and the draw lists are rebuilt while the texts' lines stay cached.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class UIFrameBench
{
    private Runtime _runtime = null!;
    private Image _animated = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new ManualClock(1.0 / 60.0));
        _runtime.Screen.SetSize(1080, 2340);
        var root = new SceneObject("Canvas");
        root.AddComponent<UIRect>();
        root.AddComponent<Canvas>();
        var gridObject = new SceneObject("grid", root.Transform);
        var gridRect = gridObject.AddComponent<UIRect>();
        gridRect.Stretch();
        var grid = gridObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(240, 200);
        grid.CellSpacing = new Vector2(8, 8);
        grid.FitContent = false;
        int texts = 0;
        for (int p = 0; p < 50; p++)
        {
            // Each cell holds six elements: a panel, an icon and a button image; a title, a count and a caption text.
            var cell = new SceneObject($"cell{p}", gridObject.Transform);
            cell.AddComponent<UIRect>();
            var bg = cell.AddComponent<Image>();
            if (p == 0) _animated = bg;
            AddImage(cell.Transform, "icon", new Vector2(0.1f, 0.5f), new Vector2(0.5f, 0.9f));
            var button = AddImage(cell.Transform, "button", new Vector2(0.6f, 0.1f), new Vector2(0.9f, 0.4f));
            button.SceneObject.AddComponent<Button>();
            texts += AddText(cell.Transform, "title", $"Monster {p}", new Vector2(0.05f, 0.75f), new Vector2(0.95f, 0.95f), autoSize: true);
            texts += AddText(cell.Transform, "count", (p * 7).ToString(), new Vector2(0.55f, 0.45f), new Vector2(0.95f, 0.7f), autoSize: false);
            texts += AddText(cell.Transform, "caption", "Feed, pet and train", new Vector2(0.05f, 0.05f), new Vector2(0.55f, 0.45f), autoSize: false);
        }
        if (texts != 150) throw new InvalidOperationException("the bench screen must hold 150 texts");
        _runtime.Step(10);
    }

    [Benchmark]
    public bool SteadyFrame()
    {
        _runtime.MakeCurrent();
        _runtime.Step();
        return HitTest();
    }

    [Benchmark]
    public bool AnimatedFrame()
    {
        _runtime.MakeCurrent();
        _animated.Color = (_frame++ & 1) == 0 ? Color.White : Color.Yellow;
        _runtime.Step();
        return HitTest();
    }

    private bool HitTest()
    {
        bool any = false;
        for (int i = 0; i < 10; i++) any |= _runtime.UI.IsOverUI(new Vector2(54 + i * 100, 117 + i * 220));
        return any;
    }

    private static Image AddImage(Transform parent, string name, Vector2 min, Vector2 max)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<UIRect>();
        r.SetAnchors(min, max);
        r.SizeDelta = Vector2.Zero;
        return o.AddComponent<Image>();
    }

    private static int AddText(Transform parent, string name, string content, Vector2 min, Vector2 max, bool autoSize)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<UIRect>();
        r.SetAnchors(min, max);
        r.SizeDelta = Vector2.Zero;
        var t = o.AddComponent<Text>();
        t.Content = content;
        t.Size = 28;
        t.AutoSize = autoSize;
        t.MaxSize = 40;
        return 1;
    }
}
