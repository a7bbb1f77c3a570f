/*
 * Builds the demo's two canvases from code, one on the screen and one in the world above a target.
 * Both builders create their rectangles through Element and draw their shapes with white sprites
 * from RoundedSprite, tinted by each image's colour. Parents are made before children, since each
 * rectangle is placed relative to its parent. Each builder returns the one piece a caller may
 * need: the button's rectangle, or the fill image of the health bar.
 */
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters.EngineDemo;

/// <summary>The demo's interface: a rounded panel with a title and a button on the screen, and a health bar on a world canvas.</summary>
internal static class DemoUI
{
    /// <summary>
    /// DemoScene also hands this to the probe as the colour expected at the button, so image and
    /// expectation change together.
    /// </summary>
    public static readonly Color ButtonColour = Color.FromHex("#FF8C42");

    /// <summary>Builds the screen panel; returns the button's rectangle (for the screen probe).</summary>
    public static UIRect BuildScreenPanel()
    {
        var rounded = RoundedSprite(96, 36);
        var canvasObject = new SceneObject("Screen Canvas");
        canvasObject.AddComponent<UIRect>();
        canvasObject.AddComponent<Canvas>();

        // Anchor and pivot are both at the bottom middle, so the panel's lower edge sits 120 above
        // the canvas's and its top at 680.
        var panel = Element("Panel", canvasObject.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(1100f, 560f), new Vector2(0.5f, 0f));
        var panelImage = panel.SceneObject.AddComponent<Image>();
        panelImage.Sprite = rounded;
        panelImage.Type = ImageType.Sliced;
        panelImage.Color = new Color(1f, 1f, 1f, 0.92f);

        // Hung from the panel's top edge, the title covers heights 350 to 500 of the 560, clear of
        // the button, which covers 70 to 270.
        var title = Element("Title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(1000f, 150f), new Vector2(0.5f, 1f));
        var titleText = title.SceneObject.AddComponent<Text>();
        titleText.Content = "Couch Monsters · Монстры";
        titleText.Size = 72f;
        titleText.Alignment = TextAlignment.MiddleCenter;
        titleText.Color = Color.FromHex("#3D3D5C");

        var button = Element("Play Button", panel.Transform, new Vector2(0.5f, 0f), new Vector2(-60f, 70f), new Vector2(640f, 200f), new Vector2(0.5f, 0f));
        var buttonImage = button.SceneObject.AddComponent<Image>();
        buttonImage.Sprite = rounded;
        buttonImage.Type = ImageType.Sliced;
        buttonImage.Color = ButtonColour;
        var b = button.SceneObject.AddComponent<Button>();
        b.TargetGraphic = buttonImage;

        // A cooldown ring beside the button: a radial fill of a round sprite.
        var ring = Element("Cooldown", panel.Transform, new Vector2(1f, 0f), new Vector2(-110f, 170f), new Vector2(150f, 150f), new Vector2(0.5f, 0.5f));
        var ringImage = ring.SceneObject.AddComponent<Image>();
        // A radius of half the size turns the rounded square into a disc.
        ringImage.Sprite = RoundedSprite(96, 48);
        ringImage.Type = ImageType.Filled;
        ringImage.FillMethod = FillMethod.Radial360;
        ringImage.FillOrigin = FillOrigin.RadialTop;
        ringImage.FillClockwise = true;
        // Shows 0.7 of the turn, 252 degrees clockwise from the top.
        ringImage.FillAmount = 0.7f;
        ringImage.Color = Color.FromHex("#6C5CE7");

        var label = Element("Label", button.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 160f), new Vector2(0.5f, 0.5f));
        var labelText = label.SceneObject.AddComponent<Text>();
        labelText.Content = "Play";
        labelText.Size = 110f;
        labelText.Alignment = TextAlignment.MiddleCenter;
        labelText.Color = Color.White;
        return button;
    }

    /// <summary>A health bar on a world canvas over <paramref name="target"/>, turned to face the camera.</summary>
    public static Image BuildWorldBar(Transform target, Transform camera)
    {
        var rounded = RoundedSprite(64, 24);
        var bar = new SceneObject("Stats Bar", target);
        // As a child of the target the bar follows its motion and squash. Over the bobbing monster
        // it sits at about 1.9 when lowest (2.05 / 1.08) and 2.3 when highest.
        bar.Transform.LocalPosition = new Vector3(0f, 2.05f, 0f);
        bar.AddComponent<UIRect>().SizeDelta = new Vector2(260f, 48f);
        var canvas = bar.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.World;
        // Makes the 260 by 48 bar 1.3 by 0.24 world units.
        canvas.UnitsPerPixel = 0.005f;
        canvas.FaceCamera = camera;

        var back = Element("Back", bar.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        // Stretching the anchors over the whole parent turns the size into a difference from the
        // parent's: zero covers the bar exactly.
        back.SetAnchors(Vector2.Zero, Vector2.One);
        var backImage = back.SceneObject.AddComponent<Image>();
        backImage.Sprite = rounded;
        backImage.Type = ImageType.Sliced;
        backImage.Color = Color.FromHex("#2D3436");

        // With stretched anchors, -16 leaves a margin of 8 on each side, so the fill is 244 by 32
        // inside the 260 by 48 back.
        var fill = Element("Fill", bar.Transform, Vector2.Zero, Vector2.Zero, new Vector2(-16f, -16f), new Vector2(0.5f, 0.5f));
        fill.SetAnchors(Vector2.Zero, Vector2.One);
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Sprite = rounded;
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0.65f;
        fillImage.Color = Color.FromHex("#55E07A");
        return fillImage;
    }

    /// <summary>
    /// Both anchors are set to one point of the parent, given as a fraction with y upwards, so size
    /// is the element's real size. Position runs from that point to the element's pivot.
    /// </summary>
    private static UIRect Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<UIRect>();
        r.SetAnchors(anchor, anchor);
        r.Pivot = pivot;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    // A white rounded square with soft edges, sliced so its corners keep their curve at any size.
    private static Sprite RoundedSprite(int size, int radius)
    {
        // The radius must not exceed half the size, or the Math.Clamp calls below throw because
        // their lower bound passes the upper.
        var tex = new Texture(size, size, "rounded");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float cx = Math.Clamp(px, radius, size - radius), cy = Math.Clamp(py, radius, size - radius);
                // Distance from the pixel's centre to the nearest point of the square left after
                // insetting by the radius. The half added below fades the edge over one pixel: for
                // size 96 and radius 36, pixel (10, 10) has d of about 36.06 and alpha 0.44, while
                // (0, 0) gets 0.
                float d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, Mathf.Clamp01(radius - d + 0.5f)));
            }
        }
        tex.MarkChanged();
        // Borders equal to the radius keep the curves out of the stretched middle, which is 96 -
        // 72 = 24 pixels for the panel's sprite.
        return new Sprite(tex, "rounded") { Border = new Vector4(radius, radius, radius, radius) };
    }
}
