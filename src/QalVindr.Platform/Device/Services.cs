/*
 * Declares the contracts for recording usage events, asking for permissions and opening addresses,
 * together with a process-wide quit signal that runs its subscribers and does not itself end the
 * process.
 */
namespace QalVindr.Platform.Device;

// Contract placeholder; the implementation replaces this file.
public interface IAnalytics
{
    void RecordCustomEvent(string name, IReadOnlyDictionary<string, string> attributes);
}

public static class Analytics
{
    public static IAnalytics Service { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }
}

public enum PermissionAnswer
{
    Granted,
    Denied,
    AskAgain,
}

public interface IPermissions
{
    bool IsGranted(string permission);
    PermissionAnswer Request(string permission);
}

public static class Permissions
{
    public const int MaxRequests = 3;
    public static IPermissions Service { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }
}

public interface IAddressOpener
{
    bool Open(string address);
}

public static class AddressOpener
{
    public static IAddressOpener Service { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }
}

public static class AppLifetime
{
    /// <summary>
    /// Being static, the event keeps its subscribers reachable until they unsubscribe.
    /// </summary>
    public static event Action? QuitRequested;
    /// <summary>
    /// Handlers run in subscription order on the calling thread before this returns; with none
    /// subscribed nothing happens, and an exception from one skips the rest and reaches the caller.
    /// </summary>
    public static void Quit() => QuitRequested?.Invoke();
}
