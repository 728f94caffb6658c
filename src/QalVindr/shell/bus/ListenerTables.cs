
namespace QalVindr.shell.bus;

/// <summary>A table of the event bus, whatever its payload shape.</summary>
internal interface IListenerTable
{
    void Clear();
}

/// <summary>
/// Every table of the event bus created so far. The app never clears them; a test that builds a fresh scene
/// does, so that windows of an earlier scene do not hear its events.
/// </summary>
internal static class ListenerTables
{
    private static readonly List<IListenerTable> tables = [];

    public static void Register(IListenerTable table)
    {
        lock (tables)
            tables.Add(table);
    }

    /// <summary>Removes every listener of every shape.</summary>
    public static void ClearAll()
    {
        lock (tables)
            foreach (var table in tables)
                table.Clear();
    }
}
