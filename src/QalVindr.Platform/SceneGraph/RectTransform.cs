using System.Numerics;

namespace QalVindr.Platform.SceneGraph;

/// <summary>
/// The placement of a UI object: anchors and pivot inside the parent rectangle, size delta,
/// anchored position, scale and rotation about the axis perpendicular to the screen.
/// </summary>
/// <remarks>
/// The stored values are those of the anchored layout; local and world positions are derived from the
/// current parent size and can be set, which converts them back. Coordinates are y-up.
/// Rotation is in degrees, positive counter-clockwise as seen on screen.
/// </remarks>
public sealed class RectTransform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100, 100);
    private Vector2 anchoredPosition;
    private float localZ;
    private Vector3 localScale = Vector3.One;
    private float rotation;

    // Size and world matrix of a rectangle in a scene, each valid until a change that can alter it reaches
    // this rectangle. A valid world matrix implies a valid one on the parent, so invalidating stops where it
    // finds one already invalid.
    private Vector2 cachedSize;
    private bool sizeCached;
    private Matrix3x2 cachedWorld;
    private bool worldCached;

    internal RectTransform(UIObject owner) => Owner = owner;

    /// <summary>The UI object this rectangle places.</summary>
    public UIObject Owner { get; }

    // ---- Values ----

    public Vector2 AnchorMin { get => anchorMin; set => SetSizing(ref anchorMin, value); }
    public Vector2 AnchorMax { get => anchorMax; set => SetSizing(ref anchorMax, value); }
    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }
    public Vector2 SizeDelta { get => sizeDelta; set => SetSizing(ref sizeDelta, value); }
    public Vector2 AnchoredPosition { get => anchoredPosition; set => Set(ref anchoredPosition, value); }
    public Vector3 LocalScale { get => localScale; set { if (localScale != value) { localScale = value; Touch(RectAxes.None); } } }
    public float Rotation { get => rotation; set { if (rotation != value) { rotation = value; Touch(RectAxes.None); } } }

    // ---- Presets and anchors ----

    /// <summary>Places all four anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>
    /// Places the rectangle at <paramref name="preset"/>: <paramref name="width"/> and <paramref name="height"/> size
    /// the axes the preset keeps fixed, <paramref name="margin"/> insets both ends of an axis it stretches, and
    /// <paramref name="offset"/> moves it from there (x to the right, y up). See <see cref="RectPlacement.ForPreset"/>.
    /// </summary>
    public void SetPreset(LayoutPreset preset, float width = 0, float height = 0, Vector2 offset = default, float margin = 0) =>
        Apply(RectPlacement.ForPreset(preset, new Vector2(width, height), offset, margin));

    private void Apply(RectPlacement placement)
    {
        AnchorMin = placement.AnchorMin;
        AnchorMax = placement.AnchorMax;
        Pivot = placement.Pivot;
        SizeDelta = placement.SizeDelta;
        AnchoredPosition = placement.AnchoredPosition;
    }


    /// <summary>Stretches the rectangle over its parent, inset by the given margins.</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2(
            left * (1 - pivot.X) - right * pivot.X,
            bottom * (1 - pivot.Y) - top * pivot.Y);
    }

    // ---- Size ----

    /// <summary>The size of the parent rectangle, or the scene's canvas size for a root object.</summary>
    public Vector2 ParentSize => Owner.Parent?.Rect.Size ?? Owner.Scene?.CanvasSize ?? Vector2.Zero;

    private Vector2 ParentMin => Owner.Parent is { } p ? RectMath.LocalMin(p.Rect.Size, p.Rect.Pivot) : Vector2.Zero;

    /// <summary>The width and height of the rectangle.</summary>
    public Vector2 Size
    {
        get
        {
            var scene = Owner.Scene;
            if (scene == null)
                return RectMath.Size(ParentSize, anchorMin, anchorMax, sizeDelta);
            if (!sizeCached)
            {
                cachedSize = RectMath.Size(ParentSize, anchorMin, anchorMax, sizeDelta);
                sizeCached = true;
            }
            return cachedSize;
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>Sets the size along one axis (0 horizontal, 1 vertical), keeping the anchors.</summary>
    public void SetSize(int axis, float size)
    {
        var parent = ParentSize;
        var d = sizeDelta;
        if (axis == 0)
            d.X = size - (anchorMax.X - anchorMin.X) * parent.X;
        else
            d.Y = size - (anchorMax.Y - anchorMin.Y) * parent.Y;
        SizeDelta = d;
    }

    /// <summary>Sets both width and height, keeping the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        SetSize(0, size.X);
        SetSize(1, size.Y);
    }

    /// <summary>The rectangle in its own space: lower-left corner relative to the pivot, and size.</summary>
    public (Vector2 Min, Vector2 Size) LocalRect
    {
        get
        {
            var size = Size;
            return (RectMath.LocalMin(size, pivot), size);
        }
    }

    // ---- Position and matrices ----

    /// <summary>The position of the pivot in the parent's space (x, y) with the free depth value z.</summary>
    public Vector3 LocalPosition
    {
        get
        {
            var reference = RectMath.AnchorReference(ParentMin, ParentSize, anchorMin, anchorMax, pivot);
            var p = reference + anchoredPosition;
            return new Vector3(p.X, p.Y, localZ);
        }
        set
        {
            var reference = RectMath.AnchorReference(ParentMin, ParentSize, anchorMin, anchorMax, pivot);
            localZ = value.Z;
            AnchoredPosition = new Vector2(value.X, value.Y) - reference;
        }
    }

    /// <summary>The transform from this rectangle's own space to the parent's space.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var p = LocalPosition;
            return Matrix3x2.CreateScale(localScale.X, localScale.Y)
                * Matrix3x2.CreateRotation(rotation * MathF.PI / 180f)
                * Matrix3x2.CreateTranslation(p.X, p.Y);
        }
    }

    /// <summary>The transform from this rectangle's own space to the canvas (world) space.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (Owner.Scene == null)
            {
                var m = LocalMatrix;
                for (var p = Owner.Parent; p != null; p = p.Parent)
                    m *= p.Rect.LocalMatrix;
                return m;
            }
            if (!worldCached)
            {
                var local = LocalMatrix;
                cachedWorld = Owner.Parent is { } parent ? local * parent.Rect.WorldMatrix : local;
                worldCached = true;
            }
            return cachedWorld;
        }
    }

    /// <summary>The pivot's position on the canvas, with the summed depth values.</summary>
    public Vector3 WorldPosition
    {
        get
        {
            var w = Vector2.Transform(Vector2.Zero, WorldMatrix);
            float z = localZ;
            for (var p = Owner.Parent; p != null; p = p.Parent)
                z += p.Rect.localZ;
            return new Vector3(w, z);
        }
        set
        {
            var parentWorld = Owner.Parent?.Rect.WorldMatrix ?? Matrix3x2.Identity;
            Matrix3x2.Invert(parentWorld, out var inverse);
            var local = Vector2.Transform(new Vector2(value.X, value.Y), inverse);
            float parentZ = 0;
            for (var p = Owner.Parent; p != null; p = p.Parent)
                parentZ += p.Rect.localZ;
            LocalPosition = new Vector3(local, value.Z - parentZ);
        }
    }

    /// <summary>The summed rotation of this rectangle and its ancestors, in degrees.</summary>
    public float WorldRotation
    {
        get
        {
            var r = rotation;
            for (var p = Owner.Parent; p != null; p = p.Parent)
                r += p.Rect.rotation;
            return r;
        }
        set => Rotation = value - (WorldRotation - rotation);
    }

    /// <summary>The four corners on the canvas: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var (min, size) = LocalRect;
        var m = WorldMatrix;
        corners[0] = Vector2.Transform(min, m);
        corners[1] = Vector2.Transform(min + new Vector2(0, size.Y), m);
        corners[2] = Vector2.Transform(min + size, m);
        corners[3] = Vector2.Transform(min + new Vector2(size.X, 0), m);
    }

    /// <summary>Whether a canvas point lies inside the rectangle.</summary>
    public bool Contains(Vector2 worldPoint)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inverse))
            return false;
        var local = Vector2.Transform(worldPoint, inverse);
        var (min, size) = LocalRect;
        return local.X >= min.X && local.Y >= min.Y && local.X <= min.X + size.X && local.Y <= min.Y + size.Y;
    }

    /// <summary>Converts a canvas point to this rectangle's own space.</summary>
    public Vector2 WorldToLocal(Vector2 worldPoint)
    {
        Matrix3x2.Invert(WorldMatrix, out var inverse);
        return Vector2.Transform(worldPoint, inverse);
    }

    // ---- Change tracking ----

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        field = value;
        Touch(RectAxes.None);
    }

    // Anchors and size delta set the size along the axes whose values changed.
    private void SetSizing(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        var axes = (field.X != value.X ? RectAxes.Horizontal : RectAxes.None) | (field.Y != value.Y ? RectAxes.Vertical : RectAxes.None);
        field = value;
        Touch(axes);
    }

    private void Touch(RectAxes resized)
    {
        InvalidateWorld();
        if (resized != RectAxes.None)
            InvalidateSize(resized);
        Owner.OnRectChanged(resized);
    }

    /// <summary>The axes along which this rectangle's size follows its parent's (its anchors are apart).</summary>
    private RectAxes StretchedAxes =>
        (anchorMin.X != anchorMax.X ? RectAxes.Horizontal : RectAxes.None) | (anchorMin.Y != anchorMax.Y ? RectAxes.Vertical : RectAxes.None);

    /// <summary>Forgets the world matrices of this rectangle and everything inside it.</summary>
    internal void InvalidateWorld()
    {
        if (!worldCached)
            return;
        worldCached = false;
        var children = Owner.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].Rect.InvalidateWorld();
    }

    /// <summary>
    /// Forgets the size along <paramref name="axes"/> here and in the descendants whose size follows it, and tells
    /// the layout queue of each rectangle that may have been resized.
    /// </summary>
    internal void InvalidateSize(RectAxes axes)
    {
        sizeCached = false;
        if (Owner.Scene is { } scene)
            scene.Layout.OnResized(Owner, axes);
        var children = Owner.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Rect;
            var followed = axes & child.StretchedAxes;
            if (followed != RectAxes.None)
                child.InvalidateSize(followed);
        }
    }

    /// <summary>Forgets everything cached here and below, after a move to another parent or scene.</summary>
    internal void InvalidateTree()
    {
        sizeCached = false;
        worldCached = false;
        var children = Owner.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].Rect.InvalidateTree();
    }

    internal void CopyFrom(RectTransform other)
    {
        anchorMin = other.anchorMin;
        anchorMax = other.anchorMax;
        pivot = other.pivot;
        sizeDelta = other.sizeDelta;
        anchoredPosition = other.anchoredPosition;
        localZ = other.localZ;
        localScale = other.localScale;
        rotation = other.rotation;
        sizeCached = false;
        worldCached = false;
    }
}
