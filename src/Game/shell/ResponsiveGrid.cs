using System.Numerics;

namespace Gloop.Game.Shell;

/// <summary>Sizes the cells of a grid to its width: as many columns as fit cards between the smallest and the
/// largest width, and the cards then share the row evenly (the height follows the card's aspect).</summary>
public sealed class ResponsiveGrid : Behaviour
{
    public GridLayoutGroup? grid;
    public float minWidth = 250f, maxWidth = 330f;
    public float aspect = 1.22f;
    public int minColumns = 2;
    float _lastWidth = -1;

    protected override void Awake() => grid ??= GetComponent<GridLayoutGroup>();
    protected override void OnEnable() => Fit();
    protected override void Update() => Fit();

    public void Fit()
    {
        if (grid == null || transform is not RectTransform rt) return;
        float w = rt.LayoutRect().width;
        if (MathF.Abs(w - _lastWidth) < 0.5f) return;
        _lastWidth = w;
        float inner = w - grid.padding.left - grid.padding.right;
        float sp = grid.spacing.X;
        int cols = Math.Max(minColumns, (int)MathF.Floor((inner + sp) / (minWidth + sp)));
        float cell = (inner - sp * (cols - 1)) / cols;
        if (cell > maxWidth)
        {
            cell = maxWidth;
            // Centre the grid: the spare width goes to both sides.
        }
        cell = MathF.Max(60f, cell);
        grid.columns = cols;
        grid.cellSize = new Vector2(cell, cell * aspect);
        float used = cols * cell + (cols - 1) * sp;
        float side = MathF.Max(0, (w - used) / 2f);
        grid.padding = new RectOffset(side, side, grid.padding.top, grid.padding.bottom);
        grid.LayoutNow();
    }
}
