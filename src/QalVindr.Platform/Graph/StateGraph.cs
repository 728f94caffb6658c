using QalVindr.Platform.Scene;

namespace QalVindr.Platform.Graph;

// Contract placeholder; the implementation replaces this file.
public sealed class StateGraph : Component, IGraphStep
{
    public GraphLayer AddLayer(string name) => throw new NotImplementedException();
    public IReadOnlyList<GraphLayer> Layers => throw new NotImplementedException();
    public void AddParameter(string name) => throw new NotImplementedException();
    public IReadOnlyList<string> ParameterNames => throw new NotImplementedException();
    public void SetBool(string name, bool value) => throw new NotImplementedException();
    public bool GetBool(string name) => throw new NotImplementedException();
    public string GetLayerName(int layerIndex) => throw new NotImplementedException();
    public GraphState? CurrentState(int layerIndex = 0) => throw new NotImplementedException();
    public static int StringToHash(string text) => throw new NotImplementedException();
    public void GraphStep() => throw new NotImplementedException();
}

public sealed class GraphLayer
{
    public string Name => throw new NotImplementedException();
    public GraphState AddState(string name, string tag = "") => throw new NotImplementedException();
    public GraphState StartState { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }
    public void AddTransition(string from, string to, params string[] trueParameters) => throw new NotImplementedException();
    public void AddBehaviour(StateBehaviour behaviour) => throw new NotImplementedException();
}

public sealed class GraphState
{
    public string Name => throw new NotImplementedException();
    public void AddBehaviour(StateBehaviour behaviour) => throw new NotImplementedException();
}

public abstract class StateBehaviour
{
    public virtual void OnStateEnter(StateGraph graph, StateInfo stateInfo, int layerIndex) { }
}

public readonly struct StateInfo
{
    public bool IsName(string name) => throw new NotImplementedException();
    public int ShortNameHash => throw new NotImplementedException();
    public int FullPathHash => throw new NotImplementedException();
    public int TagHash => throw new NotImplementedException();
    public bool IsTag(string tag) => throw new NotImplementedException();
    public float NormalizedTime => throw new NotImplementedException();
    public float Length => throw new NotImplementedException();
    public float Speed => throw new NotImplementedException();
    public float SpeedMultiplier => throw new NotImplementedException();
    public bool Loop => throw new NotImplementedException();
}
