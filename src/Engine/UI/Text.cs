namespace CouchMonsters.Engine;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text label drawn in its object's rectangle with a font from resources/Fonts. Lines break at '\n' and, with
/// <see cref="Wrap"/>, at spaces to fit the width; with <see cref="AutoSize"/> the size is the largest whole size
/// between <see cref="MinSize"/> and <see cref="MaxSize"/> at which the text fits the rectangle. The laid-out lines
/// are kept until the content, a setting or the rectangle's size changes, so an unchanged label costs nothing per frame.
/// Sizes are in canvas units (reference pixels on the screen canvas).
/// </summary>
public sealed class Text : Graphic
{
    [Serialized] private string _content = "";
    [Serialized] private string _fontName = Font.DefaultName;
    [Serialized] private float _size = 48f;
    [Serialized] private TextAlignment _alignment = TextAlignment.MiddleCenter;
    [Serialized] private bool _wrap = true;
    [Serialized] private bool _autoSize;
    [Serialized] private float _minSize = 10f;
    [Serialized] private float _maxSize = 48f;
    [Serialized] private float _lineSpacing = 1f;

    private Font? _font;
    private readonly List<LineSpan> _spans = new();
    private readonly List<string> _lines = new();
    private float[] _lineX = new float[4];
    private float _firstLineTop;
    private bool _cacheValid;
    private float _cachedWidth = -1, _cachedHeight = -1;

    public string Content
    {
        get => _content;
        set
        {
            value ??= "";
            if (string.Equals(_content, value, StringComparison.Ordinal)) return;
            _content = value;
            Invalidate();
        }
    }

    /// <summary>The font's file name in resources/Fonts, without ".ttf".</summary>
    public string FontName
    {
        get => _fontName;
        set
        {
            if (_fontName == value) return;
            _fontName = value;
            _font = null;
            Invalidate();
        }
    }

    public Font Font => _font ??= Font.Get(_fontName);

    public float Size
    {
        get => _size;
        set { _size = value; Invalidate(); }
    }

    public TextAlignment Alignment
    {
        get => _alignment;
        set { _alignment = value; Invalidate(); }
    }

    public bool Wrap
    {
        get => _wrap;
        set { _wrap = value; Invalidate(); }
    }

    public bool AutoSize
    {
        get => _autoSize;
        set { _autoSize = value; Invalidate(); }
    }

    public float MinSize
    {
        get => _minSize;
        set { _minSize = value; Invalidate(); }
    }

    public float MaxSize
    {
        get => _maxSize;
        set { _maxSize = value; Invalidate(); }
    }

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set { _lineSpacing = value; Invalidate(); }
    }

    /// <summary>The size used by the last layout (differs from <see cref="Size"/> with auto-size).</summary>
    public float ResolvedSize { get; private set; }

    /// <summary>Rises every time the lines are laid out again; stays put while nothing changes.</summary>
    public int LayoutVersion { get; private set; }

    internal int LineCount => _lines.Count;

    internal string LineText(int i) => _lines[i];

    internal float LineX(int i) => _lineX[i];

    internal float LineTop(int i) => _firstLineTop - i * Font.LineHeight(ResolvedSize) * _lineSpacing;

    internal float LineWidth(int i) => _spans[i].Width;

    /// <summary>Lays the lines out for a rectangle of this size (canvas units, relative to its lower-left corner), unless the last layout still holds.</summary>
    internal void EnsureLayout(float width, float height)
    {
        if (_cacheValid && width == _cachedWidth && height == _cachedHeight) return;
        _cacheValid = true;
        _cachedWidth = width;
        _cachedHeight = height;
        var font = Font;

        float size = _size;
        if (_autoSize)
        {
            float max = MathF.Max(_minSize, _maxSize);
            size = MathF.Floor(max);
            while (size > _minSize)
            {
                // A size that cuts a word in two does not fit: the text shrinks instead, down to the smallest size.
                bool cutWord = TextLayout.Break(_content, font, size, _wrap, width, _spans);
                if (!cutWord && Fits(font, size, width, height)) break;
                size -= 1f;
            }
            size = MathF.Max(size, _minSize);
        }
        ResolvedSize = size;
        TextLayout.Break(_content, font, size, _wrap, width, _spans);

        // PERF: the line strings are made here, once per change of the text, never per frame.
        _lines.Clear();
        if (_lineX.Length < _spans.Count) _lineX = new float[Math.Max(_spans.Count, _lineX.Length * 2)];
        int column = (int)_alignment % 3, row = (int)_alignment / 3;
        for (int i = 0; i < _spans.Count; i++)
        {
            var s = _spans[i];
            _lines.Add(_content.Substring(s.Start, s.Length));
            _lineX[i] = column switch { 0 => 0f, 1 => (width - s.Width) * 0.5f, _ => width - s.Width };
        }
        float lineHeight = font.LineHeight(size) * _lineSpacing;
        float block = size + (_spans.Count - 1) * lineHeight;
        _firstLineTop = row switch { 0 => height, 1 => (height + block) * 0.5f, _ => block };
        LayoutVersion++;
    }

    private bool Fits(Font font, float size, float width, float height)
    {
        float block = size + (_spans.Count - 1) * font.LineHeight(size) * _lineSpacing;
        return block <= height && TextLayout.WidestLine(_spans) <= width;
    }

    private void Invalidate()
    {
        _cacheValid = false;
        UISystem.MarkLayoutChanged(this);
    }
}
