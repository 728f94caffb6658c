namespace QalVindr.Platform.Layout;

/// <summary>How a <see cref="ContentSizeFitter"/> sizes its object along one axis.</summary>
public enum FitMode
{
    /// <summary>The size is left alone.</summary>
    Unconstrained,

    /// <summary>The size becomes the object's minimum size.</summary>
    MinSize,

    /// <summary>The size becomes the object's preferred size.</summary>
    PreferredSize,
}
