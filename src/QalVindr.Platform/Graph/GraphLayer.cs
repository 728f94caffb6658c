namespace QalVindr.Platform.Graph;

/// <summary>One layer of a state graph: its states, its arrows and the behaviours that cover all its states.</summary>
public sealed class GraphLayer
{
    private readonly List<GraphState> states = [];
    private readonly List<GraphTransition> transitions = [];
    private readonly List<StateBehaviour> behaviours = [];
    private GraphState? startState;

    internal GraphLayer(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<GraphState> States => states;

    /// <summary>Transitions in the order they were added, which is the order they are tried in.</summary>
    public IReadOnlyList<GraphTransition> Transitions => transitions;

    public IReadOnlyList<StateBehaviour> Behaviours => behaviours;

    /// <summary>The state entered on the graph's first step; the first state added unless set.</summary>
    public GraphState StartState
    {
        get => startState ?? throw new InvalidOperationException($"The layer '{Name}' has no states.");
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Layer != this)
                throw new ArgumentException($"The state '{value}' belongs to another layer.", nameof(value));
            startState = value;
        }
    }

    internal bool HasStates => states.Count > 0;

    public GraphState AddState(string name, string tag = "")
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindState(name) != null)
            throw new ArgumentException($"The layer '{Name}' already has a state '{name}'.", nameof(name));
        var state = new GraphState(this, name, tag ?? "");
        states.Add(state);
        startState ??= state;
        return state;
    }

    public GraphState? FindState(string name)
    {
        foreach (var s in states)
            if (s.Name == name)
                return s;
        return null;
    }

    /// <summary>Adds an arrow that fires when every listed parameter is true (always, when none is listed).</summary>
    public void AddTransition(string from, string to, params string[] trueParameters)
    {
        var source = FindState(from) ?? throw new ArgumentException($"The layer '{Name}' has no state '{from}'.", nameof(from));
        var target = FindState(to) ?? throw new ArgumentException($"The layer '{Name}' has no state '{to}'.", nameof(to));
        transitions.Add(new GraphTransition(source, target, [.. trueParameters ?? []]));
    }

    /// <summary>Adds a behaviour that hears the entry of every state of this layer.</summary>
    public void AddBehaviour(StateBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        behaviours.Add(behaviour);
    }
}
