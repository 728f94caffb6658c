/*
 * Computes a column's layout in two halves per axis: an input step that totals what the children
 * need, and a placement step that divides the object's actual size among them. LayoutQueue runs
 * the horizontal input and placement before the vertical pair, so heights are totalled at final
 * widths. Both axes share the child list collected by the horizontal input step, and vertical
 * placement reads the totals stored by the vertical input step.
 */
namespace QalVindr.Platform.Layout;

/// <summary>
/// Stacks the children from the top down with <see cref="Spacing"/> between them. Along each axis the layout
/// either sets the children's sizes from their layout sizes (ControlChild…) or keeps their own sizes; force
/// expand shares free space among the children. It reports the sum of the children's heights, the spacing and
/// the padding as its own height, and the widest child plus padding as its width.
/// </summary>
public sealed class VerticalLayout : LayoutGroup
{
    private float spacing;
    private bool controlChildWidth;
    private bool controlChildHeight;
    /// <summary>
    /// Expansion raises a child's flexible size to at least 1 even when its size is not controlled;
    /// such a child keeps its size but gets a larger slot to be aligned in.
    /// </summary>
    private bool childForceExpandWidth = true;
    private bool childForceExpandHeight = true;

    public float Spacing { get => spacing; set => Set(ref spacing, value); }

    public bool ControlChildWidth { get => controlChildWidth; set => Set(ref controlChildWidth, value); }

    public bool ControlChildHeight { get => controlChildHeight; set => Set(ref controlChildHeight, value); }

    public bool ChildForceExpandWidth { get => childForceExpandWidth; set => Set(ref childForceExpandWidth, value); }

    public bool ChildForceExpandHeight { get => childForceExpandHeight; set => Set(ref childForceExpandHeight, value); }

    public override void CalculateLayoutInputHorizontal()
    {
        // The base call must come first, since it refills LaidOutChildren, which the totals here
        // and the three later steps walk.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1);

    private bool Controls(int axis) => axis == 0 ? controlChildWidth : controlChildHeight;

    private bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    private float PaddingOn(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    private void CalcAlongAxis(int axis)
    {
        var combinedPadding = PaddingOn(axis);
        var stacked = axis == 1;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        foreach (var child in LaidOutChildren)
        {
            var (min, preferred, flexible) = Unpack(GetChildSizes(child, axis, Controls(axis), Expands(axis)));
            if (stacked)
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
            else
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
        }
        // The loop adds one spacing per child, one more than there are gaps. With padding 4,
        // spacing 5 and heights 10 and 20: 4 + 15 + 25 - 5 = 39. An empty layout reports its
        // padding alone.
        if (stacked && LaidOutChildren.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        SetLayoutInputForAxis(totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    private void SetChildrenAlongAxis(int axis)
    {
        var size = Size(Owner, axis);
        var control = Controls(axis);
        var expand = Expands(axis);
        var alignment = GetAlignmentOnAxis(axis);
        if (axis == 0)
        {
            // Across the stack every child gets the inner width, within its min and preferred (or all of it when flexible).
            var inner = size - PaddingOn(axis);
            foreach (var child in LaidOutChildren)
            {
                var (min, preferred, flexible) = Unpack(GetChildSizes(child, axis, control, expand));
                // With inner 100, min 20 and preferred 60, an inflexible child gets 60 and a
                // flexible one 100. With inner 10 it gets 20 and overflows. The inner Max keeps
                // the upper bound from falling below min, which would make Math.Clamp throw.
                var required = Math.Clamp(inner, min, MathF.Max(min, flexible > 0 ? size : preferred));
                var start = GetStartOffset(axis, required);
                if (control)
                    SetChildAlongAxis(child, axis, start, required);
                else
                    SetChildAlongAxis(child, axis, start + (required - Size(child, axis)) * alignment);
            }
            return;
        }

        var pos = Padding.Top;
        var multiplier = 0f;
        // Space beyond the preferred total either shifts the whole stack by the alignment, when no
        // child is flexible, or is shared out by flexible size: a surplus of 60 over a flexible
        // total of 3 gives 20 per unit. GetStartOffset adds the padding itself, so it is
        // subtracted from the total passed in.
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            if (GetTotalFlexibleSize(axis) == 0)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - PaddingOn(axis));
            else
                multiplier = surplus / GetTotalFlexibleSize(axis);
        }
        var lerp = 0f;
        // Between the two totals, each child grows from min towards preferred by the same
        // fraction: totals 100 and 200 at size 150 give 0.5. Below the minimum the fraction stays
        // 0 and the stack overflows. The test avoids dividing by zero when the totals are equal.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            lerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0, 1);
        foreach (var child in LaidOutChildren)
        {
            var (min, preferred, flexible) = Unpack(GetChildSizes(child, axis, control, expand));
            var childSize = min + (preferred - min) * lerp + flexible * multiplier;
            if (control)
                SetChildAlongAxis(child, axis, pos, childSize);
            else
                SetChildAlongAxis(child, axis, pos + (childSize - Size(child, axis)) * alignment);
            // Advances by the slot, not by the child's own height, so an uncontrolled child
            // aligned within a larger slot does not pull up the next one.
            pos += childSize + spacing;
        }
    }

    private static (float Min, float Preferred, float Flexible) Unpack(System.Numerics.Vector3 v) => (v.X, v.Y, v.Z);
}
