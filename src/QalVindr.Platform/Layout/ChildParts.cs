using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.Layout;

/// <summary>
/// The components of one child of a <see cref="ColumnStack"/> that say how tall it is: its text (an <see cref="IHeightFromWidth"/>, such as a label), its
/// first other layout element that is no layout group, and its own stack; with the child and its components as
/// they were seen, so that the stack looks again only when they change.
/// </summary>
internal struct ChildParts
{
    public UIObject? Child;
    public int Count;
    public Component? Last;
    public ILayoutElement? Text;
    public Component? Reporter;
    public ColumnStack? Stack;
}
