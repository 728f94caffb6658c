namespace QalVindr.Platform.Device;

/// <summary>The analytics service the app reports to; the host installs one at start-up.</summary>
public static class Analytics
{
    private static IAnalytics service = new LogAnalytics();

    public static IAnalytics Service
    {
        get => service;
        set => service = value ?? new LogAnalytics();
    }
}
