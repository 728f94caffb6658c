namespace QalVindr.Platform.Graph;

/// <summary>A named state of a graph layer.</summary>
public sealed class GraphState
{
    private readonly List<StateBehaviour> behaviours = [];

    internal GraphState(GraphLayer layer, string name, string tag)
    {
        Layer = layer;
        Name = name;
        Tag = tag;
    }

    public GraphLayer Layer { get; }

    public string Name { get; }

    public string Tag { get; }

    /// <summary>Length of one cycle in seconds; it only scales the normalized time.</summary>
    public float Length { get; set; } = 1f;

    public float Speed { get; set; } = 1f;

    public float SpeedMultiplier { get; set; } = 1f;

    public bool Loop { get; set; }

    public IReadOnlyList<StateBehaviour> Behaviours => behaviours;

    /// <summary>Adds a behaviour that hears entries of this state only (after the layer's behaviours).</summary>
    public void AddBehaviour(StateBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        behaviours.Add(behaviour);
    }

    public override string ToString() => Layer.Name + "." + Name;
}
