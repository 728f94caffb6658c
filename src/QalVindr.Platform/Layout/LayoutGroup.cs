using System.Numerics;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.Layout;

/// <summary>
/// The base of the layouts that place their object's children. Only active children that do not ignore layout
/// take part. Children are anchored at the parent's top-left corner and placed by their pivots, so positions
/// count down from the top edge.
/// </summary>
public abstract class LayoutGroup : LayoutBehaviour, ILayoutElement, ILayoutGroup
{
    private LayoutPadding padding;
    private TextAlignment childAlignment = TextAlignment.UpperLeft;
    private readonly float[] totalMin = new float[2];
    private readonly float[] totalPreferred = new float[2];
    private readonly float[] totalFlexible = new float[2];

    /// <summary>The children taking part in the current layout pass, in sibling order.</summary>
    protected readonly List<UIObject> LaidOutChildren = [];

    public LayoutPadding Padding { get => padding; set => Set(ref padding, value); }

    public TextAlignment ChildAlignment { get => childAlignment; set => Set(ref childAlignment, value); }

    public float MinWidth => totalMin[0];
    public float PreferredWidth => totalPreferred[0];
    public float FlexibleWidth => totalFlexible[0];
    public float MinHeight => totalMin[1];
    public float PreferredHeight => totalPreferred[1];
    public float FlexibleHeight => totalFlexible[1];
    public int LayoutPriority => 0;

    /// <summary>True for a layout whose sizes also depend on its children's children, so that their changes reach it.</summary>
    protected internal virtual bool CountsGrandchildren => false;

    bool ILayoutGroup.CountsGrandchildren => CountsGrandchildren;

    /// <summary>Collects the children and computes the horizontal sizes this layout reports.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        LaidOutChildren.Clear();
        var children = Owner.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveInHierarchy && !LayoutUtility.IgnoresLayout(child))
                LaidOutChildren.Add(child);
        }
    }

    public abstract void CalculateLayoutInputVertical();

    /// <summary>Stores what this layout reports along <paramref name="axis"/>.</summary>
    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        totalMin[axis] = min;
        totalPreferred[axis] = preferred;
        totalFlexible[axis] = flexible;
    }

    protected float GetTotalMinSize(int axis) => totalMin[axis];

    protected float GetTotalPreferredSize(int axis) => totalPreferred[axis];

    protected float GetTotalFlexibleSize(int axis) => totalFlexible[axis];

    /// <summary>The share of free space left before the children along <paramref name="axis"/>: 0, 0.5 or 1.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? childAlignment.Horizontal() : childAlignment.Vertical();

    /// <summary>Where content of <paramref name="requiredSpaceWithoutPadding"/> starts along an axis, from the left or top edge.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        var surplus = Size(Owner, axis) - required;
        return (axis == 0 ? padding.Left : padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>The current size of <paramref name="o"/> along <paramref name="axis"/>.</summary>
    protected static float Size(UIObject o, int axis) => axis == 0 ? o.Rect.Size.X : o.Rect.Size.Y;

    /// <summary>
    /// Places <paramref name="child"/> along <paramref name="axis"/> at <paramref name="pos"/> from the left or top
    /// edge, with <paramref name="size"/> (or its current size when null).
    /// </summary>
    protected static void SetChildAlongAxis(UIObject child, int axis, float pos, float? size = null)
    {
        var rect = child.Rect;
        var s = size ?? Size(child, axis);
        var anchorMin = rect.AnchorMin;
        var anchorMax = rect.AnchorMax;
        var sizeDelta = rect.SizeDelta;
        var position = rect.AnchoredPosition;
        var pivot = rect.Pivot;
        if (axis == 0)
        {
            anchorMin.X = anchorMax.X = 0;
            sizeDelta.X = s;
            position.X = pos + s * pivot.X;
        }
        else
        {
            anchorMin.Y = anchorMax.Y = 1;
            sizeDelta.Y = s;
            position.Y = -pos - s * (1 - pivot.Y);
        }
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = position;
    }

    /// <summary>The min, preferred and flexible size of a child along an axis.</summary>
    protected static Vector3 GetChildSizes(UIObject child, int axis, bool controlSize, bool forceExpand)
    {
        float min, preferred, flexible;
        if (!controlSize)
        {
            min = preferred = Size(child, axis);
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (forceExpand)
            flexible = MathF.Max(flexible, 1);
        return new Vector3(min, preferred, flexible);
    }
}
