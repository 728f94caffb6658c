namespace QalVindr.Platform.SceneGraph;

/// <summary>
/// Keeps the keyboard inside a dialog: while an object with this component is shown, Tab cycles through its
/// controls only, and keys do not reach controls or scroll views outside it. The last shown scope in hierarchy
/// order wins.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>The scope that holds the keyboard in <paramref name="scene"/> now, if any.</summary>
    public static FocusScope? Current(Scene scene)
    {
        FocusScope? last = null;
        foreach (var scope in scene.FindComponents<FocusScope>())
            if (scope.IsActiveAndEnabled)
                last = scope;
        return last;
    }

    /// <summary>True when no scope is shown, or <paramref name="o"/> lies inside the current one.</summary>
    public static bool Admits(Scene scene, UIObject o)
    {
        var scope = Current(scene);
        if (scope == null)
            return true;
        for (var p = o; p != null; p = p.Parent)
            if (p == scope.Owner)
                return true;
        return false;
    }
}
