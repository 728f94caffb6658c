using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;

namespace QalVindr.Platform.Layout;

/// <summary>
/// The components of one child of a <see cref="ColumnStack"/> that say how tall it is: its label, its first other
/// layout element that is no layout group, and its own stack; with the child and its components as they were seen.
/// </summary>
internal struct ChildParts
{
    public UIObject? Child;
    public int Count;
    public Component? Last;
    public Label? Label;
    public Component? Reporter;
    public ColumnStack? Stack;

    public static ChildParts Of(UIObject child)
    {
        var components = child.Components;
        var found = new ChildParts { Child = child, Count = components.Count, Last = components.Count > 0 ? components[^1] : null };
        for (int i = 0; i < components.Count; i++)
        {
            // Most components of a row are no layout elements: one test passes over them.
            if (components[i] is not ILayoutElement)
                continue;
            if (components[i] is Label label)
                found.Label ??= label;
            else if (components[i] is LayoutGroup group)
                found.Stack ??= group as ColumnStack;
            else
                found.Reporter ??= components[i];
        }
        return found;
    }
}
