using System.Numerics;

namespace CouchMonsters.Engine;

public enum ListDirection { Vertical, Horizontal }

/// <summary>
/// A list: children one after another from the top (vertical) or from the left (horizontal), each keeping its own
/// size along the list; across the list they stretch to the group's inner width (or height) unless
/// <see cref="StretchAcross"/> is off. With <see cref="LayoutGroup.FitContent"/> the list grows with its content,
/// from its pivot (put the pivot at the top to grow downwards); its anchors must not stretch along the list.
/// </summary>
public sealed class ListLayout : LayoutGroup
{
    [Serialized] private ListDirection _direction;
    [Serialized] private bool _stretchAcross = true;

    public ListDirection Direction
    {
        get => _direction;
        set => UISystem.SetAndMark(ref _direction, value, this);
    }

    public bool StretchAcross
    {
        get => _stretchAcross;
        set => UISystem.SetAndMark(ref _stretchAcross, value, this);
    }

    internal override void Arrange(UIRect self, ReadOnlySpan<UIRect> children)
    {
        var pad = Padding;
        float along = _direction == ListDirection.Vertical ? pad.Top : pad.Left;
        for (int i = 0; i < children.Length; i++)
        {
            var c = children[i];
            Vector2 size = c.SizeDelta;
            if (_direction == ListDirection.Vertical)
            {
                if (_stretchAcross)
                    c.SetDriven(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2((pad.Left - pad.Right) * 0.5f, -along), new Vector2(-(pad.Left + pad.Right), size.Y));
                else
                    c.SetDriven(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), TopLeft(pad.Left, along), size);
                along += size.Y + (i + 1 < children.Length ? Spacing : 0);
            }
            else
            {
                if (_stretchAcross)
                    c.SetDriven(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(along, (pad.Bottom - pad.Top) * 0.5f), new Vector2(size.X, -(pad.Top + pad.Bottom)));
                else
                    c.SetDriven(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), TopLeft(along, pad.Top), size);
                along += size.X + (i + 1 < children.Length ? Spacing : 0);
            }
        }
        if (!FitContent) return;
        Vector2 own = self.SizeDelta;
        if (_direction == ListDirection.Vertical) self.SetDrivenSize(new Vector2(own.X, along + pad.Bottom));
        else self.SetDrivenSize(new Vector2(along + pad.Right, own.Y));
    }
}
