using QalVindr.Platform.Input;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.UI;

/// <summary>
/// Passes a pointer notification that reached a listening component on to the nearest ancestor that handles
/// it, so that a relay on a child (a row, an icon, a strip) does not swallow the drag or click meant for its
/// parent (a scroll view, a button).
/// </summary>
internal static class PointerForwarding
{
    /// <summary>
    /// Sends <paramref name="e"/> to the handlers of the nearest ancestor of <paramref name="source"/>'s object,
    /// unless another component on that object already handles the notification.
    /// </summary>
    public static void ToAncestors<T>(Component source, PointerEvent e, Action<T, PointerEvent> send) where T : class
    {
        if (HasOtherHandler<T>(source.Owner, source))
            return;
        for (var o = source.Owner.Parent; o != null; o = o.Parent)
        {
            if (!HasOtherHandler<T>(o, source))
                continue;
            foreach (var c in o.Components.ToArray())
                if (c is T handler && c.IsActiveAndEnabled)
                    send(handler, e);
            return;
        }
    }

    private static bool HasOtherHandler<T>(UIObject o, Component source) where T : class
    {
        foreach (var c in o.Components)
            if (c is T && c != source && c.IsActiveAndEnabled)
                return true;
        return false;
    }
}
