namespace QalVindr.Platform.Device;

/// <summary>Ending the app from inside it. Each host has its own and closes when it is asked to quit.</summary>
public sealed class AppLifetime(HostServices services)
{
    /// <summary>Raised by <see cref="Quit"/> on the caller's thread; the host closes the window and ends the process.</summary>
    public event Action? QuitRequested;

    /// <summary>True once <see cref="Quit"/> has been called.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>Writes out pending analytics and log lines, then asks the host to end the app.</summary>
    public void Quit()
    {
        IsQuitting = true;
        services.Log.Info("Quit requested.");
        TryFlush(services.Analytics);
        TryFlush(services.Log.Sink);
        QuitRequested?.Invoke();
    }

    private void TryFlush(object service)
    {
        try
        {
            (service as IFlushable)?.Flush();
        }
        catch (Exception e)
        {
            services.Log.Error("Flushing before quit failed", e);
        }
    }
}
