using System.Numerics;
using QalVindr.Platform.Rendering;

namespace QalVindr.Platform.SceneGraph;

/// <summary>Handed to components while the scene draws.</summary>
public readonly struct DrawContext(DrawList list)
{
    public DrawList List { get; } = list;

    /// <summary>The transform from a rectangle's own space to the canvas.</summary>
    public Matrix3x2 WorldMatrix(RectTransform rect) => rect.WorldMatrix;
}
