using QalVindr.Platform.Graph;

namespace QalVindr.shell.navigation;

/// <summary>The payload of a state entry: the graph's record of the entered state and the layer's name.</summary>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class RelationAnimatorStateInfoAndLayerName
{
    /// <summary>The graph's record of the state just entered; asked by name with <see cref="StateInfo.IsName"/>.</summary>
    public StateInfo stateInfo;

    /// <summary>The name of the layer in which the state was entered (not the state's name).</summary>
    public string stateName = "";
}
