namespace QalVindr.Platform.Graph;

/// <summary>An arrow between two states that fires when all of its parameters are true.</summary>
public sealed class GraphTransition
{
    internal GraphTransition(GraphState from, GraphState to, string[] trueParameters)
    {
        From = from;
        To = to;
        TrueParameters = trueParameters;
    }

    public GraphState From { get; }

    public GraphState To { get; }

    public IReadOnlyList<string> TrueParameters { get; }
}
