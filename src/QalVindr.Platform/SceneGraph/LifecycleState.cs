namespace QalVindr.Platform.SceneGraph;

/// <summary>Where a component stands in its life.</summary>
public enum LifecycleState
{
    /// <summary>Attached to an object that has not yet been active in the hierarchy; no step has run.</summary>
    Attached,

    /// <summary>The created step has run; the first run is still due before its first frame step.</summary>
    Created,

    /// <summary>The first run has happened; frame and fixed steps reach it while its object is active.</summary>
    Running,

    /// <summary>The destroyed step has run; the component is out of every lookup.</summary>
    Destroyed,
}
