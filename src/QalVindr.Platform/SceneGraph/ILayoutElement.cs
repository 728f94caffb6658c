namespace QalVindr.Platform.SceneGraph;

/// <summary>
/// A component that tells layouts how large it wants to be. Sizes are in UI units; a negative value means
/// "no opinion". A label reports its preferred height at its current width.
/// </summary>
public interface ILayoutElement
{
    /// <summary>Computes the horizontal values; layouts call it before reading them.</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Computes the vertical values, after the width has been set.</summary>
    void CalculateLayoutInputVertical();

    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }

    /// <summary>Among several elements on one object the highest priority wins for each value.</summary>
    int LayoutPriority { get; }
}

/// <summary>A component that sets the sizes of its object's children (a layout group) or of its own object (a fitter).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
