using Microsoft.Extensions.Hosting;

namespace QalVindr.catalogue;

/// <summary>
/// The lifetime of a server that runs inside the app: it leaves Ctrl+C and SIGTERM to the process, which the
/// console lifetime would otherwise swallow, leaving the window open after a plain kill.
/// </summary>
internal sealed class EmbeddedHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
