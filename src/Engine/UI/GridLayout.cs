using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// A grid of equal cells filled row by row from the upper-left corner. <see cref="Columns"/> fixes the number of
/// columns; 0 fits as many as the group's inner width holds. With <see cref="LayoutGroup.FitContent"/> the group's
/// height follows its rows (anchors must not stretch vertically).
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    [Serialized] private Vector2 _cellSize = new(100, 100);
    [Serialized] private Vector2 _cellSpacing;
    [Serialized] private int _columns;
    [Serialized] private bool _centerRows;

    public Vector2 CellSize
    {
        get => _cellSize;
        set => UISystem.SetAndMark(ref _cellSize, value, this);
    }

    /// <summary>Horizontal and vertical gaps between cells.</summary>
    public Vector2 CellSpacing
    {
        get => _cellSpacing;
        set => UISystem.SetAndMark(ref _cellSpacing, value, this);
    }

    public int Columns
    {
        get => _columns;
        set => UISystem.SetAndMark(ref _columns, Math.Max(0, value), this);
    }

    /// <summary>Each row, a short last one too, centred across the inner width instead of starting at its left.</summary>
    public bool CenterRows
    {
        get => _centerRows;
        set => UISystem.SetAndMark(ref _centerRows, value, this);
    }

    /// <summary>The number of columns a given inner width holds (at least one).</summary>
    public int ColumnsFor(float innerWidth)
    {
        if (_columns > 0) return _columns;
        float step = _cellSize.X + _cellSpacing.X;
        return step <= 0 ? 1 : Math.Max(1, (int)MathF.Floor((innerWidth + _cellSpacing.X) / step));
    }

    internal override void Arrange(UIRect self, ReadOnlySpan<UIRect> children)
    {
        var pad = Padding;
        float inner = self.LayoutRect.Width > 0 ? self.LayoutRect.Width - pad.Left - pad.Right : self.SizeDelta.X - pad.Left - pad.Right;
        int columns = ColumnsFor(inner);
        for (int i = 0; i < children.Length; i++)
        {
            int col = i % columns, row = i / columns;
            float x = pad.Left + col * (_cellSize.X + _cellSpacing.X);
            if (_centerRows)
            {
                int inRow = Math.Min(columns, children.Length - row * columns);
                x += (inner - inRow * _cellSize.X - (inRow - 1) * _cellSpacing.X) * 0.5f;
            }
            float y = pad.Top + row * (_cellSize.Y + _cellSpacing.Y);
            children[i].SetDriven(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), TopLeft(x, y), _cellSize);
        }
        if (!FitContent) return;
        int rows = (children.Length + columns - 1) / columns;
        float height = pad.Top + pad.Bottom + rows * _cellSize.Y + Math.Max(0, rows - 1) * _cellSpacing.Y;
        self.SetDrivenSize(new Vector2(self.SizeDelta.X, height));
    }
}
