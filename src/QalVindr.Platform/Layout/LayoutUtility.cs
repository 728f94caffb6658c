using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.Layout;

/// <summary>
/// Reads the layout sizes of an object from its active <see cref="ILayoutElement"/> components: for each value the
/// element with the highest priority that has an opinion (a non-negative value) wins, ties take the largest value.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinWidth(UIObject o) => Get(o, 0, 0);

    public static float GetPreferredWidth(UIObject o) => MathF.Max(Get(o, 0, 0), Get(o, 1, 0));

    public static float GetFlexibleWidth(UIObject o) => Get(o, 2, 0);

    public static float GetMinHeight(UIObject o) => Get(o, 0, 1);

    public static float GetPreferredHeight(UIObject o) => MathF.Max(Get(o, 0, 1), Get(o, 1, 1));

    public static float GetFlexibleHeight(UIObject o) => Get(o, 2, 1);

    /// <summary>The minimum size along <paramref name="axis"/> (0 horizontal, 1 vertical).</summary>
    public static float GetMinSize(UIObject o, int axis) => axis == 0 ? GetMinWidth(o) : GetMinHeight(o);

    /// <summary>The preferred size along <paramref name="axis"/>; never below the minimum.</summary>
    public static float GetPreferredSize(UIObject o, int axis) => axis == 0 ? GetPreferredWidth(o) : GetPreferredHeight(o);

    /// <summary>The flexible share along <paramref name="axis"/>.</summary>
    public static float GetFlexibleSize(UIObject o, int axis) => axis == 0 ? GetFlexibleWidth(o) : GetFlexibleHeight(o);

    /// <summary>True when an active component of <paramref name="o"/> takes it out of its parent's layout.</summary>
    public static bool IgnoresLayout(UIObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ILayoutIgnorer { IgnoreLayout: true } && components[i].IsActiveAndEnabled)
                return true;
        return false;
    }

    // kind: 0 min, 1 preferred, 2 flexible.
    private static float Get(UIObject o, int kind, int axis)
    {
        float value = 0;
        int priority = int.MinValue;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e || !components[i].IsActiveAndEnabled)
                continue;
            var v = (kind, axis) switch
            {
                (0, 0) => e.MinWidth,
                (1, 0) => e.PreferredWidth,
                (2, 0) => e.FlexibleWidth,
                (0, _) => e.MinHeight,
                (1, _) => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            if (v < 0)
                continue;
            if (e.LayoutPriority > priority)
            {
                priority = e.LayoutPriority;
                value = v;
            }
            else if (e.LayoutPriority == priority && v > value)
            {
                value = v;
            }
        }
        return value;
    }
}
