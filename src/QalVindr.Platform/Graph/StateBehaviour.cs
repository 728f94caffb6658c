namespace QalVindr.Platform.Graph;

/// <summary>Code attached to a graph layer or a single state that hears state entries.</summary>
public abstract class StateBehaviour
{
    /// <summary>Runs on the main thread, in the graph's step, each time a covered state is entered.</summary>
    public virtual void OnStateEnter(StateGraph graph, StateInfo stateInfo, int layerIndex) { }
}
