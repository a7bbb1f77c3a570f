namespace CouchMonsters.Engine;

/// <summary>
/// Puts a canvas's draw list in an order the platform can draw in few calls: the platform starts a new call whenever
/// the texture or the shader changes, so a screen of buttons, each a shape with a label on it, would alternate
/// between the shapes' atlas and the font's. Items that do not overlap may be drawn in any order, so each item gets
/// a layer: above every earlier item it overlaps (the same layer when that item draws with the same texture), and
/// the list is drawn layer by layer, items of one texture together within a layer. Wherever two items overlap, the
/// later one is still drawn later, so the picture is the same. Runs only when the draw list is rebuilt; allocates
/// only when a list grows past its largest size so far.
/// </summary>
internal sealed class DrawBatching
{
    private int[] _layer = new int[16];
    private int[] _key = new int[16];
    private Rect[] _bounds = new Rect[16];
    private bool[] _visible = new bool[16];
    private bool[] _placed = new bool[16];
    private UIDrawItem[] _sorted = new UIDrawItem[16];
    private int[] _stamp = new int[16];
    private const int GridSide = 8;
    private readonly int[] _cellHead = new int[GridSide * GridSide];
    private int[] _entryItem = new int[64];
    private int[] _entryNext = new int[64];
    private object?[] _keyObjects = new object?[8];
    private int _keyCount;

    private static readonly object WhiteKey = new();
    private static readonly object DefaultFontKey = new();

    /// <summary>Reorders the first <paramref name="count"/> items of <paramref name="items"/> in place (the array may be swapped for one of the same length).</summary>
    public void Reorder(ref UIDrawItem[] items, int count, ReadOnlySpan<UITextLine> lines)
    {
        if (count < 3) return;
        Grow(count, items.Length);
        _keyCount = 0;
        float xMin = float.PositiveInfinity, yMin = float.PositiveInfinity, xMax = float.NegativeInfinity, yMax = float.NegativeInfinity;
        for (int i = 0; i < count; i++)
        {
            ref readonly var item = ref items[i];
            _key[i] = item.Clipped ? -1 - i : KeyOf(in item);
            _visible[i] = item.Color.A > 0f;
            _bounds[i] = BoundsOf(in item, lines);
            _placed[i] = false;
            _stamp[i] = -1;
            if (!_visible[i]) continue;
            xMin = MathF.Min(xMin, _bounds[i].X);
            yMin = MathF.Min(yMin, _bounds[i].Y);
            xMax = MathF.Max(xMax, _bounds[i].XMax);
            yMax = MathF.Max(yMax, _bounds[i].YMax);
        }

        // Earlier items are found through a coarse grid over the drawn area, so that each item is compared only
        // with those in the cells it covers.
        float cellW = MathF.Max((xMax - xMin) / GridSide, 1e-3f), cellH = MathF.Max((yMax - yMin) / GridSide, 1e-3f);
        Array.Fill(_cellHead, -1);
        int entries = 0;
        int top = 0;
        for (int i = 0; i < count; i++)
        {
            int layer = 0;
            _layer[i] = 0;
            if (!_visible[i]) continue;
            var r = _bounds[i];
            int c0 = Cell(r.X, xMin, cellW), c1 = Cell(r.XMax, xMin, cellW);
            int r0 = Cell(r.Y, yMin, cellH), r1 = Cell(r.YMax, yMin, cellH);
            for (int cy = r0; cy <= r1; cy++)
                for (int cx = c0; cx <= c1; cx++)
                    for (int e = _cellHead[cy * GridSide + cx]; e >= 0; e = _entryNext[e])
                    {
                        int j = _entryItem[e];
                        if (_stamp[j] == i) continue;
                        _stamp[j] = i;
                        if (!Overlap(r, _bounds[j])) continue;
                        int over = _layer[j] + (_key[j] == _key[i] ? 0 : 1);
                        if (over > layer) layer = over;
                    }
            _layer[i] = layer;
            if (layer > top) top = layer;
            int need = entries + (c1 - c0 + 1) * (r1 - r0 + 1);
            if (need > _entryItem.Length)
            {
                Array.Resize(ref _entryItem, Math.Max(need, _entryItem.Length * 2));
                Array.Resize(ref _entryNext, _entryItem.Length);
            }
            for (int cy = r0; cy <= r1; cy++)
                for (int cx = c0; cx <= c1; cx++)
                {
                    int cell = cy * GridSide + cx;
                    _entryItem[entries] = i;
                    _entryNext[entries] = _cellHead[cell];
                    _cellHead[cell] = entries++;
                }
        }
        if (top == 0 && _keyCount <= 1) return;

        int n = 0, last = int.MinValue;
        for (int layer = 0; layer <= top; layer++)
        {
            // The texture the previous layer ended with goes first, then the others in the order they first appear.
            if (last != int.MinValue) n = Take(items, count, layer, last, n);
            for (int i = 0; i < count; i++)
            {
                if (_placed[i] || _layer[i] != layer) continue;
                last = _key[i];
                n = Take(items, count, layer, last, n);
            }
        }
        (items, _sorted) = (_sorted, items);
        // The spare buffer is scratch until the next reorder: it keeps no graphic alive meanwhile.
        Array.Clear(_sorted, 0, count);
    }

    private int Take(UIDrawItem[] items, int count, int layer, int key, int n)
    {
        for (int i = 0; i < count; i++)
        {
            if (_placed[i] || _layer[i] != layer || _key[i] != key) continue;
            _placed[i] = true;
            _sorted[n++] = items[i];
        }
        return n;
    }

    private int KeyOf(in UIDrawItem item)
    {
        object key = item.Kind == UIDrawKind.Text
            ? item.Font ?? DefaultFontKey
            : item.Sprite is null ? WhiteKey : item.Sprite.RenderSource ?? item.Sprite.Texture;
        for (int k = 0; k < _keyCount; k++)
            if (ReferenceEquals(_keyObjects[k], key)) return k;
        if (_keyCount == _keyObjects.Length) Array.Resize(ref _keyObjects, _keyCount * 2);
        _keyObjects[_keyCount] = key;
        return _keyCount++;
    }

    // A label's glyphs may reach past its box (a line wider than the box, a font's overhang): its lines count too,
    // with a margin for the distance-field edge.
    private static Rect BoundsOf(in UIDrawItem item, ReadOnlySpan<UITextLine> lines)
    {
        var r = item.Rect;
        if (item.Kind != UIDrawKind.Text) return r;
        float xMin = r.X, yMin = r.Y, xMax = r.XMax, yMax = r.YMax;
        for (int l = item.FirstLine; l < item.FirstLine + item.LineCount && l < lines.Length; l++)
        {
            ref readonly var line = ref lines[l];
            float margin = line.Size * 0.25f;
            xMin = MathF.Min(xMin, line.X - margin);
            xMax = MathF.Max(xMax, line.X + line.Width + margin);
            yMax = MathF.Max(yMax, line.Top + margin);
            yMin = MathF.Min(yMin, line.Top - line.Size - margin);
        }
        return new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
    }

    private static int Cell(float v, float min, float size) => Math.Clamp((int)((v - min) / size), 0, GridSide - 1);

    private static bool Overlap(in Rect a, in Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private void Grow(int count, int capacity)
    {
        if (_layer.Length < count)
        {
            int size = Math.Max(count, _layer.Length * 2);
            _layer = new int[size];
            _key = new int[size];
            _bounds = new Rect[size];
            _visible = new bool[size];
            _placed = new bool[size];
            _stamp = new int[size];
        }
        if (_sorted.Length != capacity) _sorted = new UIDrawItem[capacity];
    }
}
