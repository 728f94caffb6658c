namespace QalVindr.Platform.Device;

/// <summary>Ending the app from inside it.</summary>
public static class AppLifetime
{
    /// <summary>Raised by <see cref="Quit"/> on the caller's thread; the host closes the window and ends the process.</summary>
    public static event Action? QuitRequested;

    /// <summary>True once <see cref="Quit"/> has been called.</summary>
    public static bool IsQuitting { get; private set; }

    /// <summary>Writes out pending analytics and log lines, then asks the host to end the app.</summary>
    public static void Quit()
    {
        IsQuitting = true;
        Log.Info("Quit requested.");
        TryFlush(Analytics.Service);
        TryFlush(Log.Sink);
        QuitRequested?.Invoke();
    }

    private static void TryFlush(object service)
    {
        try
        {
            (service as IFlushable)?.Flush();
        }
        catch (Exception e)
        {
            Log.Error("Flushing before quit failed", e);
        }
    }
}
