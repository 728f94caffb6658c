namespace QalVindr.shell.kit;

/// <summary>Clones of the inactive templates pages and lists are built from: one body for every block and every row.</summary>
public static class TemplateCopy
{
    /// <summary>Clones <paramref name="template"/> beside it (the same parent and world placement), with no rotation.</summary>
    public static UIObject Beside(UIObject template) => Unrotated(template.Clone(template.Parent));

    /// <summary>Clones <paramref name="template"/> attached to nothing (placed like it), with no rotation.</summary>
    public static UIObject Bare(UIObject template) => Unrotated(template.Clone());

    /// <summary>
    /// Clones <paramref name="template"/>, activates the clone (its created step runs), makes it the last child
    /// of <paramref name="parent"/> keeping its world placement, then puts it at the parent's origin (local
    /// position, then world position, to zero) at scale one.
    /// </summary>
    public static UIObject Into(UIObject template, UIObject? parent) => AtOrigin(Beside(template), parent, keepWorldPosition: true);

    /// <summary>
    /// Like <see cref="Into"/>, from a <see cref="Bare"/> clone: it is activated before it joins a scene, so its
    /// created step runs once it is under <paramref name="parent"/>, and it takes the parent's placement.
    /// </summary>
    public static UIObject Under(UIObject template, UIObject? parent) => AtOrigin(Bare(template), parent, keepWorldPosition: false);

    private static UIObject Unrotated(UIObject clone)
    {
        clone.Rect.Rotation = 0;
        return clone;
    }

    private static UIObject AtOrigin(UIObject clone, UIObject? parent, bool keepWorldPosition)
    {
        clone.SetActive(true);
        clone.SetParent(parent, keepWorldPosition);
        clone.Rect.LocalPosition = Vector3.Zero;
        clone.Rect.WorldPosition = Vector3.Zero;
        clone.Rect.LocalScale = Vector3.One;
        return clone;
    }
}
