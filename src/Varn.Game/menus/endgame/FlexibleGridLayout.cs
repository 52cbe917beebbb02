using Varn.Engine.UI;

namespace Varn;

/// <summary>A grid whose cells grow or shrink to fill its rectangle with a fixed number of columns and rows.</summary>
public class FlexibleGridLayout : GridLayoutGroup
{
    public int ColumnCount = 12;
    public int RowCount = 20;

    public override void SetLayoutHorizontal()
    {
        UpdateCellSize();
        base.SetLayoutHorizontal();
    }

    public override void SetLayoutVertical()
    {
        UpdateCellSize();
        base.SetLayoutVertical();
    }

    public void UpdateCellSize()
    {
        Constraint = ConstraintKind.FixedColumnCount;
        ConstraintCount = ColumnCount;
        var rect = LayoutRect;
        int columns = Math.Max(1, ColumnCount);
        int rows = Math.Max(1, RowCount);
        float width = (rect.Width - Padding.Left - Padding.Right - (Spacing.X * (columns - 1))) / columns;
        float height = (rect.Height - Padding.Top - Padding.Bottom - (Spacing.Y * (rows - 1))) / rows;
        CellSize = new Vector2(width, height);
    }
}
