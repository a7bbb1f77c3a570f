using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;
using RlRect = Raylib_cs.Rectangle;
using RlTexture = Raylib_cs.Texture2D;

namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// Draws the UI's canvases from their draw lists: images (sprites, tints, nine-slice, fills), solid panels and
/// texts with the TrueType fonts, drawn from one distance-field atlas per font so they stay sharp at any size and a
/// size that changes every frame costs nothing new. Screen canvases draw over the 3D picture in their sort order; world canvases draw inside the 3D pass.
/// </summary>
public sealed unsafe class UIRenderer : IDisposable
{
    private const float RadialStepDegrees = 6f;

    private readonly GpuTextureCache _textures;
    private readonly Func<RenderTexture, RlTexture> _renderTextures;
    private readonly SdfFontAtlas _fonts = new();
    private readonly Shader _sdf;
    private readonly RlTexture _white;
    private int _drawCalls;
    private Canvas[] _world = new Canvas[32];
    private float[] _worldDistance = new float[32];

    // The batch being filled: raylib draws everything of one texture and one shader in one call, and starts a new
    // call when either changes (or a clip rectangle flushes it). The count follows those changes.
    private uint _batchTexture = NoBatch;
    private bool _batchSdf;
    private bool _sdfOn;
    private const uint NoBatch = uint.MaxValue;

    internal UIRenderer(GpuTextureCache textures, Func<RenderTexture, RlTexture> renderTextures)
    {
        _textures = textures;
        _renderTextures = renderTextures;
        _white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _sdf = RL.LoadShaderFromMemory(null, Shaders.SdfFragment);
        // The game's font is made while the window opens and the scene is built, before the first text is drawn.
        _fonts.Prepare(Font.Default);
    }

    /// <summary>Draw calls of the last screen canvases drawn: one per run of items sharing a texture and a shader.</summary>
    public int LastDrawCalls => _drawCalls;

    /// <summary>Draw calls of the last world canvases drawn (signs, bars over heads): counted with the 3D pass's calls.</summary>
    public int LastWorldDrawCalls { get; private set; }

    /// <summary>Draws every screen canvas of <paramref name="ui"/> over the frame. Call inside BeginDrawing, after the 3D pass.</summary>
    public void DrawScreenCanvases(UISystem ui, int screenHeight)
    {
        _drawCalls = 0;
        _batchTexture = NoBatch;
        ui.EnsureLayout();
        var canvases = ui.Canvases;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].Mode == CanvasMode.Screen) DrawCanvas(canvases[i], screenHeight);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Draws the world canvases in the current 3D camera (after opaque and see-through surfaces, depth tested),
    /// leaving out each one <paramref name="volume"/> cannot show: behind the camera, off the sides, past the fog.
    /// All of them share a few draw calls instead of taking two or more each: every picture of every canvas first,
    /// farthest canvas first, then every text. The pictures write depth, each layer of a canvas lifted a hair
    /// towards the eye over the one under it and its texts over them all, so a nearer canvas still hides a farther
    /// one's text and no two layers of one canvas fight over a pixel.
    /// </summary>
    internal void DrawWorldCanvases(UISystem ui, in ViewVolume volume)
    {
        int screenCalls = _drawCalls;
        _drawCalls = 0;
        int count = CollectWorldCanvases(ui, volume);
        if (count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            _batchTexture = NoBatch;
            for (int i = 0; i < count; i++) DrawWorldLayers(_world[i], volume.Eye, pictures: true);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < count; i++) DrawWorldLayers(_world[i], volume.Eye, pictures: false);
            Sdf(false);
            Rlgl.DrawRenderBatchActive();
            _batchTexture = NoBatch;
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
        LastWorldDrawCalls = _drawCalls;
        _drawCalls = screenCalls;
    }

    // The world canvases that may show, farthest first (an insertion sort: a street holds a few dozen).
    private int CollectWorldCanvases(UISystem ui, in ViewVolume volume)
    {
        var canvases = ui.Canvases;
        int count = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.Mode != CanvasMode.World || !MayShow(c, volume)) continue;
            if (count == _world.Length)
            {
                Array.Resize(ref _world, count * 2);
                Array.Resize(ref _worldDistance, count * 2);
            }
            float d = Vector3.DistanceSquared(c.Transform.Position, volume.Eye);
            int at = count++;
            while (at > 0 && _worldDistance[at - 1] < d)
            {
                _world[at] = _world[at - 1];
                _worldDistance[at] = _worldDistance[at - 1];
                at--;
            }
            _world[at] = c;
            _worldDistance[at] = d;
        }
        for (int i = count; i < _world.Length && _world[i] is not null; i++) _world[i] = null!;
        return count;
    }

    // One canvas's pictures (each layer over the last) or its texts (over every picture), in the canvas's place.
    private void DrawWorldLayers(Canvas canvas, Vector3 eye, bool pictures)
    {
        var items = canvas.DrawItems;
        var lines = canvas.TextLines;
        var world = canvas.WorldMatrix;
        // Canvas units have Y up; the 2D calls below draw Y down, so the matrix flips Y back.
        var m = Space.ModelMatrix(Matrix4x4.CreateScale(1f, -1f, 1f) * world);
        // A layer's lift: a fixed share of the distance, along the canvas's own Z towards the eye, in canvas units.
        var normal = new Vector3(world.M31, world.M32, world.M33);
        float units = normal.Length();
        if (units <= 0f) return;
        var toEye = eye - world.Translation;
        float lift = LAYER_LIFT * toEye.Length() / units;
        if (Vector3.Dot(toEye, normal) < 0f) lift = -lift;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(m);
        Sdf(!pictures);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Color.A <= 0f || (item.Kind == UIDrawKind.Image) != pictures) continue;
            Rlgl.PushMatrix();
            Rlgl.Translatef(0f, 0f, lift * (pictures ? i + 1 : items.Length + 1));
            if (pictures) DrawImage(item, 0);
            else DrawText(item, lines, 0);
            Rlgl.PopMatrix();
        }
        Rlgl.PopMatrix();
    }

    // How far one layer of a world canvas stands in front of the one under it, per metre from the eye: enough for
    // the depth buffer to tell them apart at the far end of a street, too little for the eye to see.
    private const float LAYER_LIFT = 0.0004f;

    // The box around a world canvas's drawn items, in the world: its corners through the canvas's placement.
    private static bool MayShow(Canvas canvas, in ViewVolume volume)
    {
        var items = canvas.DrawItems;
        if (items.Length == 0) return false;
        var lo = new Vector2(float.PositiveInfinity);
        var hi = new Vector2(float.NegativeInfinity);
        for (int i = 0; i < items.Length; i++)
        {
            var r = items[i].Rect;
            lo = Vector2.Min(lo, r.Min);
            hi = Vector2.Max(hi, r.Max);
        }
        var m = canvas.WorldMatrix;
        var a = Vector3.Transform(new Vector3(lo.X, lo.Y, 0f), m);
        var b = Vector3.Transform(new Vector3(hi.X, lo.Y, 0f), m);
        var c = Vector3.Transform(new Vector3(lo.X, hi.Y, 0f), m);
        var d = Vector3.Transform(new Vector3(hi.X, hi.Y, 0f), m);
        var min = Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d));
        var max = Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d));
        return volume.MayShow(Bounds.FromMinMax(min, max));
    }

    public void Dispose()
    {
        _fonts.Dispose();
        RL.UnloadShader(_sdf);
    }

    // Rectangles arrive with Y up from the bottom; raylib's 2D calls take Y down from the top: y' = height - y.
    private void DrawCanvas(Canvas canvas, int height)
    {
        var items = canvas.DrawItems;
        var lines = canvas.TextLines;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Color.A <= 0f) continue;
            if (item.Clipped)
            {
                Rlgl.DrawRenderBatchActive();
                _batchTexture = NoBatch;
                var c = item.ClipRect;
                if (height > 0) RL.BeginScissorMode((int)c.X, (int)(height - c.YMax), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
            }
            if (item.Kind == UIDrawKind.Image)
            {
                Sdf(false);
                DrawImage(item, height);
            }
            else
            {
                Sdf(true);
                DrawText(item, lines, height);
            }
            if (item.Clipped && height > 0)
            {
                RL.EndScissorMode();
                _batchTexture = NoBatch;
            }
        }
        Sdf(false);
    }

    // Texts share the distance-field shader: it is switched on for a run of texts, not for each.
    private void Sdf(bool on)
    {
        if (on == _sdfOn) return;
        if (on) RL.BeginShaderMode(_sdf);
        else RL.EndShaderMode();
        _sdfOn = on;
    }

    private void Batch(uint texture)
    {
        if (texture == _batchTexture && _sdfOn == _batchSdf) return;
        _batchTexture = texture;
        _batchSdf = _sdfOn;
        _drawCalls++;
    }

    private void DrawImage(in UIDrawItem item, int height)
    {
        var tint = Space.ToRaylib(item.Color);
        var r = item.Rect;
        var sprite = item.Sprite;
        RlTexture tex;
        RlRect src;
        if (sprite is null)
        {
            tex = _white;
            src = new RlRect(0, 0, 1, 1);
        }
        else if (sprite.RenderSource is RenderTexture rt)
        {
            rt.MarkShown();
            tex = _renderTextures(rt);
            // A drawn picture is stored bottom row first: a negative height reads it upright.
            src = new RlRect(0, 0, rt.Width, -rt.Height);
        }
        else
        {
            tex = _textures.Get(sprite.Texture);
            src = new RlRect(sprite.X, sprite.Y, sprite.Width, sprite.Height);
        }

        bool bordered = sprite is { HasBorder: true } && sprite.RenderSource is null;
        if (item.ImageType == ImageType.Sliced && bordered)
        {
            DrawSliced(tex, sprite!, item.Border, r, height, tint);
            return;
        }
        if (item.ImageType == ImageType.Filled)
        {
            float amount = Mathf.Clamp01(item.FillAmount);
            if (amount <= 0f) return;
            if (bordered && item.FillMethod != FillMethod.Radial360)
            {
                // A rounded bar keeps its ends at any amount: the nine-slice is laid into the filled part.
                Span<SliceQuad> pieces = stackalloc SliceQuad[9];
                int count = SliceQuads.Fill(new Rect(src.X, src.Y, src.Width, src.Height), sprite!.Border, item.Border, r, item.FillMethod == FillMethod.Horizontal,
                    item.FillOrigin == FillOrigin.Right, amount, pieces);
                for (int i = 0; i < count; i++) Quad(tex, ToRaylib(pieces[i].Source), pieces[i].Dest, height, tint);
                return;
            }
            if (item.FillMethod == FillMethod.Radial360)
            {
                if (amount < 1f)
                {
                    DrawRadial(tex, src, item, r, height, tint, amount);
                    return;
                }
            }
            else Crop(ref r, ref src, item.FillMethod == FillMethod.Horizontal, item.FillOrigin == FillOrigin.Right, amount);
        }
        Quad(tex, src, r, height, tint);
    }

    // Keeps the filled part: along X (from the left, or the right) or along Y (from the bottom, or the top).
    private static void Crop(ref Rect r, ref RlRect src, bool horizontal, bool fromFar, float amount)
    {
        if (horizontal)
        {
            float w = r.Width * amount, sw = src.Width * amount;
            if (fromFar)
            {
                r = new Rect(r.XMax - w, r.Y, w, r.Height);
                src = new RlRect(src.X + src.Width - sw, src.Y, sw, src.Height);
            }
            else
            {
                r = new Rect(r.X, r.Y, w, r.Height);
                src = new RlRect(src.X, src.Y, sw, src.Height);
            }
        }
        else
        {
            float h = r.Height * amount, sh = src.Height * amount;
            // Source rows run downwards: the bottom of the picture is the end of the source rectangle.
            if (fromFar)
            {
                r = new Rect(r.X, r.YMax - h, r.Width, h);
                src = new RlRect(src.X, src.Y, src.Width, sh);
            }
            else
            {
                r = new Rect(r.X, r.Y, r.Width, h);
                src = new RlRect(src.X, src.Y + src.Height - sh, src.Width, sh);
            }
        }
    }

    private static RlRect ToRaylib(Rect source) => new(source.X, source.Y, source.Width, source.Height);

    private void Quad(RlTexture tex, RlRect src, Rect r, int height, Raylib_cs.Color tint)
    {
        var dst = new RlRect(r.X, height - r.YMax, r.Width, r.Height);
        Batch(tex.Id);
        RL.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, tint);
    }

    // Nine-slice: corners keep their size, edges stretch one way, the middle both; source borders in texture
    // pixels, destination borders in the rectangle's units.
    private void DrawSliced(RlTexture tex, Sprite sprite, Vector4 border, Rect r, int height, Raylib_cs.Color tint)
    {
        Span<SliceQuad> pieces = stackalloc SliceQuad[9];
        int count = SliceQuads.Slice(new Rect(sprite.X, sprite.Y, sprite.Width, sprite.Height), sprite.Border, border, r, pieces);
        for (int i = 0; i < count; i++) Quad(tex, ToRaylib(pieces[i].Source), pieces[i].Dest, height, tint);
    }

    // A pie of the picture: a fan of triangles from the centre to the rectangle's edge, clockwise or not,
    // starting at the origin's side (bottom, right, top or left).
    private void DrawRadial(RlTexture tex, RlRect src, in UIDrawItem item, Rect r, int height, Raylib_cs.Color tint, float amount)
    {
        float start = item.FillOrigin switch
        {
            FillOrigin.RadialRight => 90f,
            FillOrigin.RadialTop => 0f,
            FillOrigin.RadialLeft => 270f,
            _ => 180f,
        };
        float sweep = 360f * amount * (item.FillClockwise ? 1f : -1f);
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / RadialStepDegrees));
        var centre = r.Center;
        // Quads with a repeated corner, as raylib draws its own triangles: starting a triangle batch would
        // drop the texture set for it.
        Batch(tex.Id);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = EdgePoint(r, centre, start);
        for (int i = 1; i <= steps; i++)
        {
            var next = EdgePoint(r, centre, start + sweep * i / steps);
            // Culling is off for the UI, so the winding does not matter.
            Vertex(tex, src, r, centre, height);
            Vertex(tex, src, r, prev, height);
            Vertex(tex, src, r, next, height);
            Vertex(tex, src, r, next, height);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 EdgePoint(Rect r, Vector2 centre, float degreesFromUp)
    {
        float a = degreesFromUp * MathF.PI / 180f;
        var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        float tx = MathF.Abs(dir.X) > 1e-6f ? hw / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? hh / MathF.Abs(dir.Y) : float.MaxValue;
        return centre + dir * MathF.Min(tx, ty);
    }

    private static void Vertex(RlTexture tex, RlRect src, Rect r, Vector2 p, int height)
    {
        float u = (p.X - r.X) / MathF.Max(r.Width, 1e-6f), v = (r.YMax - p.Y) / MathF.Max(r.Height, 1e-6f);
        Rlgl.TexCoord2f((src.X + u * src.Width) / tex.Width, (src.Y + v * src.Height) / tex.Height);
        Rlgl.Vertex2f(p.X, height - p.Y);
    }

    private void DrawText(in UIDrawItem item, ReadOnlySpan<UITextLine> lines, int height)
    {
        var font = item.Font ?? Font.Default;
        int end = Math.Min(lines.Length, item.FirstLine + item.LineCount);
        for (int i = item.FirstLine; i < end; i++)
        {
            ref readonly var line = ref lines[i];
            if (string.IsNullOrEmpty(line.Text) || line.Size < 1f) continue;
            var rl = _fonts.Get(font);
            float size = line.Size;
            var tint = Space.ToRaylib(line.Color);
            float x = line.X, top = height - line.Top;
            var text = line.Text.AsSpan();
            for (int c = 0; c < text.Length; c++)
            {
                int cp = char.IsHighSurrogate(text[c]) && c + 1 < text.Length && char.IsLowSurrogate(text[c + 1])
                    ? char.ConvertToUtf32(text[c], text[++c])
                    : text[c];
                var drawing = cp == ' ' ? font : font.For(cp);
                if (drawing != font)
                {
                    // A character the label's font lacks (CJK) comes from the fallback font at the same size,
                    // moved so that both fonts share the baseline.
                    float shift = (font.Ascent - drawing.Ascent) * size;
                    var fallback = _fonts.Get(drawing);
                    Batch(fallback.Texture.Id);
                    RL.DrawTextCodepoint(fallback, cp, new Vector2(x, top + shift), size, tint);
                }
                else if (cp != ' ')
                {
                    Batch(rl.Texture.Id);
                    RL.DrawTextCodepoint(rl, cp, new Vector2(x, top), size, tint);
                }
                // Advances come from the same metrics the layout measured with, so text fits its box exactly.
                x += font.Advance(cp, line.Size);
            }
        }
    }
}
