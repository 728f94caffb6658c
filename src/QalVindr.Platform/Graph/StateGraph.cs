using System.Text;
using QalVindr.Platform.Device;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.Graph;

/// <summary>
/// A state machine of named states joined by transitions on named boolean parameters. It reports every state
/// entry to the behaviours of the layer and of the entered state.
/// </summary>
/// <remarks>
/// Runs on the main thread in the scene's graph phase, after the frame steps. The first step after the
/// component's first run enters each layer's start state, so components whose first run registers listeners
/// hear that entry. Parameters are only read in the step: a value set now takes effect at the next step.
/// </remarks>
public sealed class StateGraph : Component, IGraphStep
{
    private readonly List<GraphLayer> layers = [];
    private readonly List<string> parameterNames = [];
    private readonly Dictionary<string, bool> parameters = [];
    private readonly List<LayerRun> runs = [];

    private sealed class LayerRun
    {
        public GraphState? Current;
        public float TimeInState;
    }

    public IReadOnlyList<GraphLayer> Layers => layers;

    /// <summary>The boolean parameters in declaration order.</summary>
    public IReadOnlyList<string> ParameterNames => parameterNames;

    public GraphLayer AddLayer(string name)
    {
        var layer = new GraphLayer(name ?? "");
        layers.Add(layer);
        runs.Add(new LayerRun());
        return layer;
    }

    /// <summary>Declares a boolean parameter, false at first. Declaring a name twice keeps the first.</summary>
    public void AddParameter(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (parameters.TryAdd(name, false))
            parameterNames.Add(name);
    }

    public void SetBool(string name, bool value)
    {
        if (name == null || !parameters.ContainsKey(name))
        {
            Log.Warning($"State graph on '{OwnerName}': no parameter '{name}'; set ignored.");
            return;
        }
        parameters[name] = value;
    }

    public bool GetBool(string name)
    {
        if (name != null && parameters.TryGetValue(name, out var value))
            return value;
        Log.Warning($"State graph on '{OwnerName}': no parameter '{name}'; read as false.");
        return false;
    }

    public string GetLayerName(int layerIndex) =>
        layerIndex >= 0 && layerIndex < layers.Count ? layers[layerIndex].Name : "";

    /// <summary>The state the layer is in, or null before its first step.</summary>
    public GraphState? CurrentState(int layerIndex = 0) =>
        layerIndex >= 0 && layerIndex < runs.Count ? runs[layerIndex].Current : null;

    /// <summary>
    /// Whether setting <paramref name="parameter"/> can move the layer: some arrow out of its current state
    /// waits on it. True before the layer's first step, when no state has been entered yet.
    /// </summary>
    public bool HasArrowOutOnParameter(string parameter, int layerIndex = 0)
    {
        if (layerIndex < 0 || layerIndex >= layers.Count)
            return false;
        var current = runs[layerIndex].Current;
        if (current == null)
            return true;
        foreach (var t in layers[layerIndex].Transitions)
            if (t.From == current && t.To != current && t.TrueParameters.Contains(parameter))
                return true;
        return false;
    }

    /// <summary>A stable 32-bit hash of a text: FNV-1a over its UTF-8 bytes.</summary>
    public static int StringToHash(string text)
    {
        unchecked
        {
            uint hash = 2166136261;
            foreach (var b in Encoding.UTF8.GetBytes(text ?? ""))
            {
                hash ^= b;
                hash *= 16777619;
            }
            return (int)hash;
        }
    }

    /// <inheritdoc />
    public void GraphStep()
    {
        if (State != LifecycleState.Running || !IsActiveAndEnabled)
            return;
        var dt = Time.DeltaTime;
        for (int i = 0; i < layers.Count; i++)
        {
            var run = runs[i];
            var layer = layers[i];
            if (run.Current == null)
            {
                if (layer.HasStates)
                    Enter(i, layer.StartState);
                continue;
            }
            run.TimeInState += dt * run.Current.Speed * run.Current.SpeedMultiplier;
            var next = FirstReadyTransition(layer, run.Current);
            if (next != null)
                Enter(i, next.To);
        }
    }

    private GraphTransition? FirstReadyTransition(GraphLayer layer, GraphState current)
    {
        foreach (var t in layer.Transitions)
        {
            // An arrow back into the current state would re-enter it every step while its parameter stays true.
            if (t.From != current || t.To == current)
                continue;
            if (AllTrue(t.TrueParameters))
                return t;
        }
        return null;
    }

    private bool AllTrue(IReadOnlyList<string> names)
    {
        foreach (var n in names)
            if (!parameters.TryGetValue(n, out var v) || !v)
                return false;
        return true;
    }

    private void Enter(int layerIndex, GraphState state)
    {
        var run = runs[layerIndex];
        run.Current = state;
        run.TimeInState = 0;
        var info = new StateInfo(state, layers[layerIndex].Name, 0);
        Notify(layers[layerIndex].Behaviours, info, layerIndex);
        Notify(state.Behaviours, info, layerIndex);
    }

    private void Notify(IReadOnlyList<StateBehaviour> behaviours, StateInfo info, int layerIndex)
    {
        // A behaviour may add behaviours while it runs; those hear the next entry.
        var count = behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            try
            {
                behaviours[i].OnStateEnter(this, info, layerIndex);
            }
            catch (Exception e)
            {
                Log.Error($"State graph on '{OwnerName}': behaviour {behaviours[i].GetType().Name} failed on entry of '{info.FullPath}'", e);
            }
        }
    }

    private string OwnerName
    {
        get
        {
            try
            {
                return Owner.Name;
            }
            catch (InvalidOperationException)
            {
                return "(detached)";
            }
        }
    }
}
