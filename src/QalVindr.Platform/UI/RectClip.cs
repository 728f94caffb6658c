using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.UI;

/// <summary>Clips what its object's children draw to the object's rectangle (a picture zoomed past its frame, say).</summary>
public sealed class RectClip : Component
{
    protected internal override void Draw(DrawContext context)
    {
        var (min, size) = Rect.LocalRect;
        context.List.PushClip(Rect.WorldMatrix, min, size);
    }

    protected internal override void DrawAfterChildren(DrawContext context) => context.List.PopClip();
}
