/*
 * Works out how much room rows, columns and grids of interface elements ask for, then places and
 * sizes their children. The Calculate methods combine the children's sizes and store the totals on
 * the group's Node; the Set methods divide the room the group was given and pass each child its
 * place through SetChildAlongAxis, which writes to the child's RectTransform. Node and ChildList
 * have to be filled beforehand, and a row or column must calculate an axis before placing it,
 * because placing reads the stored totals back. LayoutElement and ContentSizeFitter hold settings
 * and do no layout themselves.
 */
namespace Varn.Engine.UI;

/// <summary>Overrides the sizes an element asks of a layout group; a negative value keeps the element's own.</summary>
public sealed class LayoutElement : Behaviour
{
    /// <summary>The element is left alone by the layout group of its parent.</summary>
    public bool IgnoreLayout;

    /// <summary>
    /// Starts at -1 because zero is itself a size an element may ask for.
    /// </summary>
    public float MinWidth = -1f;

    public float MinHeight = -1f;

    public float PreferredWidth = -1f;

    public float PreferredHeight = -1f;

    /// <summary>
    /// A weight rather than a length: row and column groups share spare room in proportion to
    /// flexible sizes, so 2 receives twice as much as 1.
    /// </summary>
    public float FlexibleWidth = -1f;

    public float FlexibleHeight = -1f;
}

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rectangle to what its content asks for, on either axis.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode HorizontalFit;

    public FitMode VerticalFit;

    /// <summary>
    /// Axis 0 is the width; any other value is taken as the height.
    /// </summary>
    internal FitMode Fit(int axis) => axis == 0 ? HorizontalFit : VerticalFit;
}

/// <summary>
/// Places and sizes the children of its rectangle. A layout pass runs each axis in turn: first what every
/// element asks for (children before parents), then the placing (parents before children), horizontally and
/// then vertically, so that wrapped text knows its width before it reports its height. Children are anchored
/// at the top left while a group drives them.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    /// <summary>
    /// The order matters: groups walk this list by index, so it decides which child comes first in
    /// a row, column or grid.
    /// </summary>
    internal readonly List<RectTransform> ChildList = new();
    /// <summary>
    /// The rectangle that carries the group's totals during a pass. While it is null,
    /// SetLayoutInputForAxis stores nothing, the size getters return 0 and LayoutRect falls back to
    /// the object's own rectangle.
    /// </summary>
    internal RectTransform? Node;

    public RectOffset Padding;

    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    /// <summary>The children laid out in the current pass: active, with a rectangle, not ignoring layout.</summary>
    protected IReadOnlyList<RectTransform> RectChildren => ChildList;

    /// <summary>The group's rectangle in the current pass.</summary>
    protected Rect LayoutRect => Node?.PassRect ?? RectTransform.Of(GameObject).Rect;

    /// <summary>
    /// Overrides report their result through SetLayoutInputForAxis; this empty default leaves the
    /// sizes on Node as they were.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    public virtual void SetLayoutHorizontal()
    {
    }

    public virtual void SetLayoutVertical()
    {
    }

    protected override void Awake()
    {
        base.Awake();
        // Called for its side effect: it adds a rectangle when the object has none.
        RectTransform.Of(GameObject);
    }

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        Node?.SetLayoutSizes(axis, min, preferred, flexible);
    }

    protected float PreferredSize(int axis) => Node is null ? 0f : axis == 0 ? Node.PreferredWidth : Node.PreferredHeight;

    protected float MinSize(int axis) => Node is null ? 0f : axis == 0 ? Node.MinWidth : Node.MinHeight;

    protected float FlexibleSize(int axis) => Node is null ? 0f : axis == 0 ? Node.FlexibleWidth : Node.FlexibleHeight;

    /// <summary>
    /// Reads what was stored on the child earlier in the pass, so the child's own sizes must be
    /// known before its parent group calculates.
    /// </summary>
    protected static float ChildMin(RectTransform child, int axis) => axis == 0 ? child.MinWidth : child.MinHeight;

    protected static float ChildPreferred(RectTransform child, int axis) => axis == 0 ? child.PreferredWidth : child.PreferredHeight;

    protected static float ChildFlexible(RectTransform child, int axis) => axis == 0 ? child.FlexibleWidth : child.FlexibleHeight;

    /// <summary>The child's present size on one axis (before the group changes it).</summary>
    protected float ChildSize(RectTransform child, int axis)
    {
        // Goes through the anchors, so a stretched child counts its share of the group: anchors 0
        // to 1 in a width of 200 with a size delta of -20 give 180.
        var s = child.SizeIn(LayoutRect.Size);
        return axis == 0 ? s.X : s.Y;
    }

    /// <summary>
    /// The vertical axis is measured downwards from the top edge, hence the top padding;
    /// SetDrivenAxis turns the distance into a negative y.
    /// </summary>
    protected float PaddingStart(int axis) => axis == 0 ? Padding.Left : Padding.Top;

    protected float PaddingTotal(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    /// <summary>Where content of <paramref name="requiredSpace"/> starts on an axis, by the child alignment.</summary>
    protected float StartOffset(int axis, float requiredSpace)
    {
        float size = axis == 0 ? LayoutRect.Width : LayoutRect.Height;
        // May be negative when the content is larger than the room; centred content then sticks
        // out equally on both sides of the padded area. With width 200, padding 10 on each side,
        // 100 required and centre alignment, the surplus is 80 and the start 10 + 40 = 50.
        float surplus = size - requiredSpace - PaddingTotal(axis);
        return PaddingStart(axis) + (surplus * AlignmentOnAxis(axis));
    }

    /// <summary>
    /// Relies on TextAnchor listing three columns for each of three rows. MiddleRight is 5: 5 % 3 =
    /// 2 gives 1 (right), 5 / 3 = 1 gives 0.5 (middle).
    /// </summary>
    protected float AlignmentOnAxis(int axis) => axis == 0 ? ((int)ChildAlignment % 3) * 0.5f : ((int)ChildAlignment / 3) * 0.5f;

    /// <summary>Places a child at a distance from the left (axis 0) or top (axis 1) edge with a size.</summary>
    protected void SetChildAlongAxis(RectTransform child, int axis, float position, float size)
    {
        child.SetDrivenAxis(axis, position, size, true, LayoutRect);
        child.PassDriven = true;
    }

    /// <summary>Places a child keeping its size.</summary>
    protected void SetChildAlongAxis(RectTransform child, int axis, float position)
    {
        // With setSize false the size argument is not applied. The child still keeps its size,
        // because SetDrivenAxis folds a stretched size into the size delta when it moves the
        // anchors to the top left.
        child.SetDrivenAxis(axis, position, ChildSize(child, axis), false, LayoutRect);
        child.PassDriven = true;
    }
}

/// <summary>Children in a row (horizontal) or a column (vertical) with spacing between them.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing;

    /// <summary>
    /// When off, the child's present width serves as both its minimum and preferred width, and the
    /// group just moves it.
    /// </summary>
    public bool ChildControlWidth = true;

    public bool ChildControlHeight = true;

    public bool ChildForceExpandWidth = true;

    public bool ChildForceExpandHeight = true;

    /// <summary>Lays the children out from the last to the first.</summary>
    public bool ReverseArrangement;

    protected void CalculateAlongAxis(int axis, bool isVertical)
    {
        float padding = PaddingTotal(axis);
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        // Starting from the padding makes an empty group ask for exactly its padding.
        float totalMin = padding;
        float totalPreferred = padding;
        float totalFlexible = 0f;
        // True when the axis runs across the stacking direction: the width of a column or the
        // height of a row. There the largest child decides; along the stack the children add up.
        bool across = isVertical ^ (axis == 1);
        var children = RectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            ChildSizes(children[i], axis, control, expand, out float min, out float preferred, out float flexible);
            if (across)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }

        if (!across && children.Count > 0)
        {
            // The loop added a gap after every child, but three children have two gaps between
            // them.
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }

        // Keeps the preferred total from falling below the minimum, so the divisor of the blend in
        // SetChildrenAlongAxis cannot be negative.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = axis == 0 ? LayoutRect.Width : LayoutRect.Height;
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float alignment = AlignmentOnAxis(axis);
        bool across = isVertical ^ (axis == 1);
        var children = RectChildren;
        int count = children.Count;
        if (across)
        {
            float inner = size - PaddingTotal(axis);
            for (int i = 0; i < count; i++)
            {
                var child = children[i];
                ChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
                // Across the stack each child is fitted by itself. With 200 in size and 180 inside
                // the padding, a child preferring 50 gets 50 if it has no flexibility and 180 if
                // it has some.
                float required = Math.Clamp(inner, min, flexible > 0f ? size : preferred);
                float start = StartOffset(axis, required);
                if (control)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    // A child that keeps its size is aligned inside its slot: a slot of 180, a
                    // child of 50 and centre alignment shift it by 65.
                    float offset = (required - ChildSize(child, axis)) * alignment;
                    SetChildAlongAxis(child, axis, start + offset);
                }
            }

            return;
        }

        float pos = PaddingStart(axis);
        float flexMultiplier = 0f;
        float surplus = size - PreferredSize(axis);
        if (surplus > 0f)
        {
            if (FlexibleSize(axis) <= 0f)
            {
                // No child takes the surplus, so the whole block is aligned instead. The preferred
                // total includes the padding and StartOffset subtracts it again, so it is removed
                // here first.
                pos = StartOffset(axis, PreferredSize(axis) - PaddingTotal(axis));
            }
            else
            {
                // Spare room per unit of flexibility: a surplus of 60 over a total of 3 gives 20
                // to a child with flexibility 1.
                flexMultiplier = surplus / FlexibleSize(axis);
            }
        }

        float lerp = 0f;
        // Equal totals leave nothing to blend and would divide by zero.
        if (MinSize(axis) != PreferredSize(axis))
        {
            // How far the group has grown from minimum to preferred: 150 between 100 and 200 gives
            // 0.5, so each child gets half of its own difference. Below the minimum it stays 0 and
            // the children overflow.
            lerp = Math.Clamp((size - MinSize(axis)) / (PreferredSize(axis) - MinSize(axis)), 0f, 1f);
        }

        for (int k = 0; k < count; k++)
        {
            // Reversing changes which child takes the first slot; the slots still run from the
            // left or top.
            var child = children[ReverseArrangement ? count - 1 - k : k];
            ChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
            float childSize = min + ((preferred - min) * lerp) + (flexible * flexMultiplier);
            if (control)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                float offset = (childSize - ChildSize(child, axis)) * alignment;
                SetChildAlongAxis(child, axis, pos + offset);
            }

            // Advances by the slot, not by the child's own size, so a child that keeps its size
            // does not shift its neighbours.
            pos += childSize + Spacing;
        }
    }

    /// <summary>
    /// Used for both calculating and placing, so that the shares handed out rest on the same
    /// figures as the stored totals.
    /// </summary>
    private void ChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            min = ChildSize(child, axis);
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = ChildMin(child, axis);
            preferred = ChildPreferred(child, axis);
            flexible = ChildFlexible(child, axis);
        }

        if (expand)
        {
            // Forced expansion gives a child at least one share of the surplus; a larger weight of
            // its own is kept.
            flexible = MathF.Max(flexible, 1f);
        }
    }
}

/// <summary>Children side by side from left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal() => CalculateAlongAxis(0, false);

    public override void CalculateLayoutInputVertical() => CalculateAlongAxis(1, false);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Children one below the other from the top.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal() => CalculateAlongAxis(0, true);

    public override void CalculateLayoutInputVertical() => CalculateAlongAxis(1, true);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

/// <summary>Children in cells of one size, row by row or column by column, from a chosen corner.</summary>
public class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The order is decoded by arithmetic in SetLayoutVertical: the remainder by 2 picks left or
    /// right, the quotient upper or lower.
    /// </summary>
    public enum Corner
    {
        UpperLeft,
        UpperRight,
        LowerLeft,
        LowerRight,
    }

    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    public enum ConstraintKind
    {
        Flexible,
        FixedColumnCount,
        FixedRowCount,
    }

    public Corner StartCorner;

    public Axis StartAxis;

    public Vector2 CellSize = new(100f, 100f);

    public Vector2 Spacing;

    public ConstraintKind Constraint;

    /// <summary>
    /// Values below 1 are treated as 1 wherever the count is used.
    /// </summary>
    public int ConstraintCount = 2;

    public override void CalculateLayoutInputHorizontal()
    {
        int n = RectChildren.Count;
        int min;
        int preferred;
        if (Constraint == ConstraintKind.FixedColumnCount)
        {
            min = preferred = Math.Max(1, ConstraintCount);
        }
        else if (Constraint == ConstraintKind.FixedRowCount)
        {
            // The small subtraction stops a rounding error just above a whole number from adding a
            // column. With a count of 3, 6 children give 2 and 7 give 3.
            min = preferred = (int)MathF.Ceiling((n / (float)Math.Max(1, ConstraintCount)) - 0.001f);
        }
        else
        {
            min = 1;
            // Prefers a roughly square grid: 10 children ask for 4 columns.
            preferred = (int)MathF.Ceiling(MathF.Sqrt(n));
        }

        // One spacing is taken off because gaps lie between cells: three cells of 100 with spacing
        // 10 need 320. The flexible size of 0 asks for no share of spare room.
        SetLayoutInputForAxis(
            Padding.Horizontal + ((CellSize.X + Spacing.X) * min) - Spacing.X,
            Padding.Horizontal + ((CellSize.X + Spacing.X) * preferred) - Spacing.X,
            0f,
            0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = RectChildren.Count;
        int rows;
        if (Constraint == ConstraintKind.FixedColumnCount)
        {
            rows = (int)MathF.Ceiling((n / (float)Math.Max(1, ConstraintCount)) - 0.001f);
        }
        else if (Constraint == ConstraintKind.FixedRowCount)
        {
            rows = Math.Max(1, ConstraintCount);
        }
        else
        {
            // Needs the width settled by the horizontal placing. The extra spacing makes up for
            // the last cell having no gap after it: width 320 without padding, cells of 100 and
            // spacing 10 give 330 / 110 = 3 columns.
            int columns = Math.Max(1, (int)MathF.Floor((LayoutRect.Width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            rows = (int)MathF.Ceiling(n / (float)columns);
        }

        float space = Padding.Vertical + ((CellSize.Y + Spacing.Y) * rows) - Spacing.Y;
        SetLayoutInputForAxis(space, space, 0f, 1);
    }

    public override void SetLayoutHorizontal()
    {
        foreach (var child in RectChildren)
        {
            // Fixes the width; the position 0 is provisional, since the column of a child can
            // depend on the height. SetLayoutVertical sets both positions.
            SetChildAlongAxis(child, 0, 0f, CellSize.X);
        }
    }

    public override void SetLayoutVertical()
    {
        var children = RectChildren;
        int n = children.Count;
        // Math.Clamp below would throw for an empty group, as its upper bound would be less than
        // 1.
        if (n == 0)
        {
            return;
        }

        float width = LayoutRect.Width;
        float height = LayoutRect.Height;
        int countX;
        int countY;
        if (Constraint == ConstraintKind.FixedColumnCount)
        {
            countX = Math.Max(1, ConstraintCount);
            countY = (int)MathF.Ceiling((n / (float)countX) - 0.001f);
        }
        else if (Constraint == ConstraintKind.FixedRowCount)
        {
            countY = Math.Max(1, ConstraintCount);
            countX = (int)MathF.Ceiling((n / (float)countY) - 0.001f);
        }
        else
        {
            // Cells that do not advance fit without limit, and the check also avoids dividing by
            // zero or less. Otherwise at least one column is used, however narrow the group.
            countX = CellSize.X + Spacing.X <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            countY = CellSize.Y + Spacing.Y <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((height - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
        }

        int cornerX = (int)StartCorner % 2;
        int cornerY = (int)StartCorner / 2;
        int perMainAxis;
        int actualX;
        int actualY;
        if (StartAxis == Axis.Horizontal)
        {
            perMainAxis = countX;
            // Counts the cells in use rather than those that would fit, so that alignment works on
            // the visible block: 2 children with room for 5 columns count as 2.
            actualX = Math.Clamp(countX, 1, n);
            actualY = Math.Clamp(countY, 1, (int)MathF.Ceiling(n / (float)perMainAxis));
        }
        else
        {
            perMainAxis = countY;
            actualY = Math.Clamp(countY, 1, n);
            actualX = Math.Clamp(countX, 1, (int)MathF.Ceiling(n / (float)perMainAxis));
        }

        float requiredX = (actualX * CellSize.X) + ((actualX - 1) * Spacing.X);
        float requiredY = (actualY * CellSize.Y) + ((actualY - 1) * Spacing.Y);
        float startX = StartOffset(0, requiredX);
        float startY = StartOffset(1, requiredY);
        for (int i = 0; i < n; i++)
        {
            int x;
            int y;
            if (StartAxis == Axis.Horizontal)
            {
                // With 3 cells per line, child 5 lands in column 2 of row 1; filling by columns
                // swaps the two.
                x = i % perMainAxis;
                y = i / perMainAxis;
            }
            else
            {
                x = i / perMainAxis;
                y = i % perMainAxis;
            }

            if (cornerX == 1)
            {
                // Mirrors within the occupied block: of 3 columns, column 0 becomes 2, so filling
                // begins at the right.
                x = actualX - 1 - x;
            }

            if (cornerY == 1)
            {
                y = actualY - 1 - y;
            }

            SetChildAlongAxis(children[i], 0, startX + ((CellSize.X + Spacing.X) * x), CellSize.X);
            SetChildAlongAxis(children[i], 1, startY + ((CellSize.Y + Spacing.Y) * y), CellSize.Y);
        }
    }
}

/// <summary>Rebuilds layouts at once instead of at the next pass.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays the canvases out now (the rectangle given is laid out with everything else).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => UiSystem.UpdateLayout(Screen.Width, Screen.Height);
}
