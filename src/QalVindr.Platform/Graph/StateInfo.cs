namespace QalVindr.Platform.Graph;

/// <summary>A snapshot of a graph state taken when it was entered; copies do not change afterwards.</summary>
public readonly struct StateInfo
{
    private readonly string? name;
    private readonly string? fullPath;

    internal StateInfo(GraphState state, string layerName, float normalizedTime)
    {
        name = state.Name;
        fullPath = layerName + "." + state.Name;
        ShortNameHash = StateGraph.StringToHash(state.Name);
        FullPathHash = StateGraph.StringToHash(fullPath);
        TagHash = StateGraph.StringToHash(state.Tag);
        NormalizedTime = normalizedTime;
        Length = state.Length;
        Speed = state.Speed;
        SpeedMultiplier = state.SpeedMultiplier;
        Loop = state.Loop;
    }

    /// <summary>The state's own name.</summary>
    public string Name => name ?? "";

    /// <summary>"LayerName.StateName".</summary>
    public string FullPath => fullPath ?? "";

    public int ShortNameHash { get; }

    public int FullPathHash { get; }

    public int TagHash { get; }

    /// <summary>Time spent in the state divided by its length, at the moment the snapshot was taken.</summary>
    public float NormalizedTime { get; }

    /// <summary>Length of one cycle of the state in seconds.</summary>
    public float Length { get; }

    public float Speed { get; }

    public float SpeedMultiplier { get; }

    public bool Loop { get; }

    /// <summary>True for the state's name and for its "LayerName.StateName" path.</summary>
    public bool IsName(string name) => name != null && (name == this.name || name == fullPath);

    public bool IsTag(string tag) => tag != null && StateGraph.StringToHash(tag) == TagHash;

    public override string ToString() => FullPath;
}
