using QalVindr.Platform.Graph;
using QalVindr.shell.bus;

namespace QalVindr.shell.navigation;

/// <summary>
/// Reports every state entry of the graph on the event bus as <see cref="AppManager.EVENT_CHANGE_STATE"/>.
/// The publish is synchronous: the new window is shown by the time the graph's step goes on.
/// </summary>
public sealed class StateMachine : StateBehaviour
{
    public override void OnStateEnter(StateGraph graph, StateInfo stateInfo, int layerIndex)
    {
        var entry = new RelationAnimatorStateInfoAndLayerName
        {
            stateInfo = stateInfo,
            stateName = graph.GetLayerName(layerIndex),
        };
        Messenger<RelationAnimatorStateInfoAndLayerName>.Invoke(AppManager.EVENT_CHANGE_STATE, entry);
    }
}
