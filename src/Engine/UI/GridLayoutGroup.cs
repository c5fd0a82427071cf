using System.Numerics;

namespace Gloop.Engine;

/// <summary>Cells of <see cref="cellSize"/> in rows from the top left, as many columns as fit
/// (or <see cref="columns"/> when set).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    /// <summary>Fixed column count; 0 fits as many as the width allows.</summary>
    public int columns;

    public int ColumnCount
    {
        get
        {
            if (columns > 0) return columns;
            if (transform is not RectTransform self) return 1;
            float inner = self.LayoutRect().width - padding.left - padding.right;
            return Math.Max(1, (int)MathF.Floor((inner + spacing.X) / (cellSize.X + spacing.X) + 1e-4f));
        }
    }

    public override void LayoutNow()
    {
        if (transform is not RectTransform) return;
        Gather();
        int cols = ColumnCount;
        for (int i = 0; i < items.Count; i++)
        {
            int col = i % cols, row = i / cols;
            PlaceChild(items[i], padding.left + col * (cellSize.X + spacing.X), padding.top + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
        if (fitContent)
        {
            int rows = (items.Count + cols - 1) / cols;
            FitOwn(1, padding.top + padding.bottom + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);
        }
    }
}
