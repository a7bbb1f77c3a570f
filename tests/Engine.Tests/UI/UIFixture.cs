using System.Numerics;

namespace CouchMonsters.Engine.Tests.UI;

/// <summary>A test scene with a screen canvas and helpers to build elements on it and touch them.</summary>
public class UIFixture : TestScene
{
    public UIFixture()
    {
        Pointer = new ScriptedPointer(Runtime);
        CanvasObject = new SceneObject("Canvas");
        CanvasObject.AddComponent<UIRect>();
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    public SceneObject CanvasObject { get; }

    public Canvas Canvas { get; }

    public ScriptedPointer Pointer { get; }

    public static UIRect Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<UIRect>();
        r.SetAnchors(anchorMin, anchorMax);
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    public Button MakeButton(string name, Vector2 anchor, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var r = Element(name, parent ?? CanvasObject.Transform, anchor, anchor, position, size);
        r.SceneObject.AddComponent<Image>();
        return r.SceneObject.AddComponent<Button>();
    }

    /// <summary>The drawn rectangle of a graphic after layout, from the canvas's draw list.</summary>
    public Rect DrawnRectOf(Graphic g)
    {
        Runtime.UI.EnsureLayout();
        var items = g.SceneObject.GetComponentInParent<Canvas>()!.DrawItems;
        for (int i = 0; i < items.Length; i++)
            if (ReferenceEquals(items[i].Source, g)) return items[i].Rect;
        throw new Xunit.Sdk.XunitException($"{g.Name} is not drawn");
    }

    /// <summary>A pan gesture on the runtime that records what it was told, as text.</summary>
    public (PanGesture Pan, List<string> Log) RecordPan()
    {
        var pan = new PanGesture();
        var log = new List<string>();
        pan.AddListener(p => log.Add(p.State == GestureState.Executing ? $"Executing {p.DeltaTranslation.X},{p.DeltaTranslation.Y}" : p.State.ToString()));
        Runtime.UI.AddGesture(pan);
        return (pan, log);
    }
}
