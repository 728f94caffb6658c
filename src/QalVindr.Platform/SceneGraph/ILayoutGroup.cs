namespace QalVindr.Platform.SceneGraph;

/// <summary>
/// A layout controller that places its object's children: the layout pass marks it again when a child changes
/// size, and runs it after the object's own size is set.
/// </summary>
internal interface ILayoutGroup : ILayoutController
{
    /// <summary>Whether a change of size two levels down (a child's child) changes this group's layout too.</summary>
    bool CountsGrandchildren { get; }
}
