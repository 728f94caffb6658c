namespace QalVindr.Platform.SceneGraph;

/// <summary>
/// The correspondence between the objects and components of a cloned tree and those of its copy.
/// </summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> map;

    private readonly List<(Component Original, Component Copy)> components;

    /// <summary>A map sized for a tree of <paramref name="objects"/> objects carrying <paramref name="componentCount"/> components.</summary>
    internal CloneMap(int objects, int componentCount)
    {
        map = new Dictionary<object, object>(objects + componentCount, ReferenceEqualityComparer.Instance);
        components = new List<(Component Original, Component Copy)>(componentCount);
    }

    internal void Add(object original, object copy) => map[original] = copy;

    internal void AddComponent(Component original, Component copy)
    {
        map[original] = copy;
        components.Add((original, copy));
    }

    internal IReadOnlyList<(Component Original, Component Copy)> ComponentPairs() => components;

    /// <summary>The copy of <paramref name="original"/> if it lies inside the cloned tree, else the original itself.</summary>
    public T Remap<T>(T original) where T : class =>
        original != null && map.TryGetValue(original, out var copy) ? (T)copy : original!;

    internal bool TryRemap(object original, out object copy) => map.TryGetValue(original, out copy!);
}
