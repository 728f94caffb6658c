using System.Numerics;
using QalVindr.Platform.Layout;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.question;

/// <summary>
/// The base of the blocks of a solution page: the catalogue id, the alignment text, and the height the page
/// layout stacks by. Every block's origin is its own top edge.
/// </summary>
/// <remarks>
/// A block reports <see cref="getRectHeight"/> as its preferred height to the page's <see cref="ColumnStack"/>,
/// which asks for it at the moment it stacks, so a block measures itself at the page's current width.
/// </remarks>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public class QuestionComponent : Component, ILayoutElement
{
    public const string COMPONENT_ALIGNMENT_LEFT = "left";
    public const string COMPONENT_ALIGNMENT_RIGHT = "right";

    public string id = "";
    public string alignment = "";
    public RectTransform? localRectTransform;

    public void setId(string id) => this.id = id;

    public string getId() => id;

    public void setAlignment(string alignment) => this.alignment = alignment;

    public string getAlignment() => alignment;

    public void setLocalPosition(Vector3 position) => Rect.LocalPosition = position;

    public Vector3 getLocalPosition() => Rect.LocalPosition;

    /// <summary>The height the block takes on the page: its own rectangle's height.</summary>
    public virtual float getRectHeight()
    {
        if (localRectTransform == null || localRectTransform.Owner.IsDestroyed)
            localRectTransform = Rect;
        return localRectTransform.Height;
    }

    // ---- Size reported to the page layout ----

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    float ILayoutElement.MinWidth => -1;
    float ILayoutElement.PreferredWidth => -1;
    float ILayoutElement.FlexibleWidth => -1;
    float ILayoutElement.MinHeight => -1;
    float ILayoutElement.PreferredHeight => getRectHeight();
    float ILayoutElement.FlexibleHeight => -1;
    int ILayoutElement.LayoutPriority => 0;

    /// <summary>Fills the block from its data; the base puts it at its parent's origin.</summary>
    public virtual void drawComponent()
    {
        var rect = Rect;
        rect.WorldPosition = Vector3.Zero;
        rect.LocalPosition = Vector3.Zero;
    }
}
