namespace QalVindr.Platform.SceneGraph;

/// <summary>A layout controller that sets its own object's size (a fitter); the layout pass runs it before the groups.</summary>
internal interface ILayoutSelfController : ILayoutController;
