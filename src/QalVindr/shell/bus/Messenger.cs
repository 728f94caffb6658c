
namespace QalVindr.shell.bus;

/// <summary>
/// The event bus for events without payload. Listeners are called at once, in the publisher's call, in the
/// order they were added; a failing listener stops the publish and its error reaches the publisher.
/// </summary>
public static class Messenger
{
    private static readonly ListenerTable<Callback> eventTable = new();

    public static void AddListener(string eventType, Callback handler) => eventTable.Add(eventType, handler);

    public static void RemoveListener(string eventType, Callback handler) => eventTable.Remove(eventType, handler);

    public static void Invoke(string eventType)
    {
        var listeners = eventTable.Listeners(eventType);
        if (listeners == null)
            return;
        foreach (var listener in listeners)
            listener();
    }

    /// <summary>True while at least one listener is registered under <paramref name="eventType"/>.</summary>
    public static bool HasListeners(string eventType) => eventTable.Contains(eventType);
}

/// <summary>The event bus for events with one payload value; each payload type has its own table.</summary>
public static class Messenger<T>
{
    private static readonly ListenerTable<Callback<T>> eventTable = new();

    public static void AddListener(string eventType, Callback<T> handler) => eventTable.Add(eventType, handler);

    public static void RemoveListener(string eventType, Callback<T> handler) => eventTable.Remove(eventType, handler);

    public static void Invoke(string eventType, T arg1)
    {
        var listeners = eventTable.Listeners(eventType);
        if (listeners == null)
            return;
        foreach (var listener in listeners)
            listener(arg1);
    }

    public static bool HasListeners(string eventType) => eventTable.Contains(eventType);
}

/// <summary>The event bus for events with two payload values; one table per pair of payload types.</summary>
public static class Messenger<T, U>
{
    private static readonly ListenerTable<Callback<T, U>> eventTable = new();

    public static void AddListener(string eventType, Callback<T, U> handler) => eventTable.Add(eventType, handler);

    public static void RemoveListener(string eventType, Callback<T, U> handler) => eventTable.Remove(eventType, handler);

    public static void Invoke(string eventType, T arg1, U arg2)
    {
        var listeners = eventTable.Listeners(eventType);
        if (listeners == null)
            return;
        foreach (var listener in listeners)
            listener(arg1, arg2);
    }

    public static bool HasListeners(string eventType) => eventTable.Contains(eventType);
}
