using System.Numerics;

namespace Countersteer.Engine;

/// <summary>Lays children out in a row (horizontal) or a column (vertical) with spacing between them.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    /// <summary>The group sets the children's width: the inner width for a column, equal shares for a row.</summary>
    public bool childControlWidth;
    /// <summary>The group sets the children's height: the inner height for a row, equal shares for a column.</summary>
    public bool childControlHeight;

    private protected abstract bool Vertical { get; }

    private protected override void Arrange(Vector2 size, List<RectTransform> children)
    {
        float innerW = size.X - padding.horizontal, innerH = size.Y - padding.vertical;
        int n = children.Count;
        bool vertical = Vertical;
        float mainInner = vertical ? innerH : innerW;
        float share = (mainInner - spacing * (n - 1)) / n;
        bool controlMain = vertical ? childControlHeight : childControlWidth;
        bool controlCross = vertical ? childControlWidth : childControlHeight;

        float total = 0f;
        for (int i = 0; i < n; i++)
            total += controlMain ? share : MainSize(children[i], vertical);
        total += spacing * (n - 1);

        float cursor = (vertical ? padding.top + (innerH - total) * AlignY : padding.left + (innerW - total) * AlignX);
        for (int i = 0; i < n; i++)
        {
            var c = children[i];
            var own = c.rect.size;
            float main = controlMain ? share : (vertical ? own.Y : own.X);
            float cross = controlCross ? (vertical ? innerW : innerH) : (vertical ? own.X : own.Y);
            if (vertical)
                Place(c, padding.left + (innerW - cross) * AlignX, cursor, cross, main);
            else
                Place(c, cursor, padding.top + (innerH - cross) * AlignY, main, cross);
            cursor += main + spacing;
        }
    }

    private static float MainSize(RectTransform c, bool vertical) => vertical ? c.rect.height : c.rect.width;
}
