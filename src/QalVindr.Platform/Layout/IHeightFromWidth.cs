using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.Layout;

/// <summary>
/// A layout element whose height follows from its width, as wrapped text does: a column stack gives its object
/// the element's preferred height rather than keeping the height the object has.
/// </summary>
public interface IHeightFromWidth : ILayoutElement;
