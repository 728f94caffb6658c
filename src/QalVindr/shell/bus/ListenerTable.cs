
namespace QalVindr.shell.bus;

/// <summary>
/// One table of the event bus: event names (ordinal) to listener lists. Lists are values: every change
/// stores a new array, so a publish that already holds the old one walks a list that does not change.
/// </summary>
/// <remarks>
/// Registration locks the table; publishing takes no lock (all publishers run on the main thread).
/// Two listeners are the same when they call the same method on the same owner (delegate equality).
/// </remarks>
internal sealed class ListenerTable<TDelegate> : IListenerTable where TDelegate : Delegate
{
    private readonly Dictionary<string, TDelegate[]> eventTable = new(StringComparer.Ordinal);

    public ListenerTable() => ListenerTables.Register(this);

    public void Clear()
    {
        lock (eventTable)
            eventTable.Clear();
    }

    public void Add(string eventType, TDelegate handler)
    {
        lock (eventTable)
        {
            if (!eventTable.TryGetValue(eventType, out var list))
                list = [];
            var grown = new TDelegate[list.Length + 1];
            list.CopyTo(grown, 0);
            grown[^1] = handler;
            eventTable[eventType] = grown;
        }
    }

    public void Remove(string eventType, TDelegate handler)
    {
        lock (eventTable)
        {
            if (!eventTable.TryGetValue(eventType, out var list))
                return;
            var index = Array.LastIndexOf(list, handler);
            if (index < 0)
                return;
            if (list.Length == 1)
            {
                eventTable.Remove(eventType);
                return;
            }
            var shrunk = new TDelegate[list.Length - 1];
            Array.Copy(list, 0, shrunk, 0, index);
            Array.Copy(list, index + 1, shrunk, index, list.Length - index - 1);
            eventTable[eventType] = shrunk;
        }
    }

    /// <summary>The listeners registered under <paramref name="eventType"/> when the call is made, or null.</summary>
    public TDelegate[]? Listeners(string eventType) =>
        eventTable.TryGetValue(eventType, out var list) ? list : null;

    public bool Contains(string eventType) => eventTable.ContainsKey(eventType);
}
