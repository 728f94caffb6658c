using System.Numerics;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.question;

/// <summary>Clones of the inactive templates a page is built from: one body for every block and every row.</summary>
public static class TemplateCopy
{
    /// <summary>Clones <paramref name="template"/> beside it (the same parent and world placement), with no rotation.</summary>
    public static UIObject Beside(UIObject template)
    {
        var clone = template.Clone(template.Parent);
        clone.Rect.Rotation = 0;
        return clone;
    }

    /// <summary>
    /// Clones <paramref name="template"/>, activates the clone (its created step runs), makes it the last child
    /// of <paramref name="parent"/> keeping its world placement, then puts it at the parent's origin (local
    /// position, then world position, to zero) at scale one.
    /// </summary>
    public static UIObject Into(UIObject template, UIObject? parent)
    {
        var clone = Beside(template);
        clone.SetActive(true);
        clone.SetParent(parent, keepWorldPosition: true);
        clone.Rect.LocalPosition = Vector3.Zero;
        clone.Rect.WorldPosition = Vector3.Zero;
        clone.Rect.LocalScale = Vector3.One;
        return clone;
    }
}
