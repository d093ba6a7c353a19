/*
 * Places child rectangles in equal cells, row by row. Changing the cell size, spacing or
 * constraint calls SetDirty; Arrange then collects the children, takes the column count from
 * Columns, measures the block of cells and hands each child to Place. Offsets run right and down
 * from the top-left corner.
 */
using System.Numerics;

namespace Septet.Engine.UI;

/// <summary>Cells of one size in rows from the top-left, left to right; the block of cells sits by <see cref="LayoutGroup.ChildAlignment"/>.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [NonSerialized]
    private readonly List<RectTransform> _children = [];

    public Vector2 CellSize
    {
        get;
        set
        {
            field = value;
            SetDirty();
        }
    } = new(100f, 100f);

    public Vector2 Spacing
    {
        get;
        set
        {
            field = value;
            SetDirty();
        }
    }

    public GridConstraint Constraint
    {
        get;
        set
        {
            field = value;
            SetDirty();
        }
    }

    public int ConstraintCount
    {
        get;
        set
        {
            // At least 1, because Arrange divides by the column count.
            field = Math.Max(1, value);
            SetDirty();
        }
    } = 1;

    /// <summary>Columns used for the current width.</summary>
    public int Columns
    {
        get
        {
            if (Constraint == GridConstraint.FixedColumnCount)
            {
                return ConstraintCount;
            }

            var inner = RectTransform.Size.X - Padding.Left - Padding.Right;
            // n columns have n - 1 gaps, so one gap is added to the width before dividing: 320
            // wide with cells of 100 and gaps of 10 gives 330 / 110 = 3. The 0.001 keeps rounding
            // from losing a column that fits exactly.
            return Math.Max(1, (int)MathF.Floor((inner + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
        }
    }

    protected override void Arrange()
    {
        CollectChildren(_children);
        var columns = Columns;
        var count = _children.Count;
        // Rounds up: 7 children in 3 columns make 6 / 3 + 1 = 3 rows.
        var rows = count == 0 ? 0 : ((count - 1) / columns) + 1;
        var usedColumns = Math.Min(columns, count);
        var blockWidth = usedColumns == 0 ? 0 : (usedColumns * CellSize.X) + ((usedColumns - 1) * Spacing.X);
        var blockHeight = rows == 0 ? 0 : (rows * CellSize.Y) + ((rows - 1) * Spacing.Y);
        var rt = RectTransform;
        if (FitContentHeight)
        {
            rt.SetSizeWithCurrentAnchors(1, Padding.Top + Padding.Bottom + blockHeight);
        }

        // Read after the height fit, so the alignment below uses the new height.
        var size = rt.Size;
        var innerWidth = size.X - Padding.Left - Padding.Right;
        var innerHeight = size.Y - Padding.Top - Padding.Bottom;
        var startX = Padding.Left + ((innerWidth - blockWidth) * ChildAlignment.Horizontal());
        var startY = Padding.Top + ((innerHeight - blockHeight) * ChildAlignment.Vertical());
        for (var i = 0; i < count; i++)
        {
            var column = i % columns;
            var row = i / columns;
            Place(_children[i], startX + (column * (CellSize.X + Spacing.X)), startY + (row * (CellSize.Y + Spacing.Y)), CellSize);
        }
    }
}
