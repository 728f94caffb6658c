/*
 * Checks both sides of the desktop host's demand for complete services: a set with gaps stops the
 * constructor, and the set made by DesktopServices.Create has none.
 */
using QalVindr.Platform.Desktop;
using QalVindr.Platform.Device;
using QalVindr.Platform.Files;

namespace QalVindr.Tests.desktop;

/// <summary>The desktop host runs only on real services: it never falls back to inert ones.</summary>
public sealed class DesktopHostServicesTests
{
    [Fact]
    public void The_desktop_host_refuses_to_start_without_a_service_and_says_which()
    {
        // Only the log and data folder are given, so analytics and the clipboard must both be
        // named in the one message.
        using var services = new HostServices { Log = new Logger(new RecordingLogSink()), DataFolder = DataFolder.CreateTemporary() };

        var e = Assert.Throws<InvalidOperationException>(() => new DesktopHost(new DesktopHostOptions { Title = "test", ReferenceSize = new System.Numerics.Vector2(64) }, services));

        Assert.Contains("desktop host cannot start", e.Message);
        Assert.Contains("analytics", e.Message);
        Assert.Contains("clipboard", e.Message);
    }

    [Fact]
    public void The_machines_services_are_complete_and_none_is_inert()
    {
        using var services = DesktopServices.Create(DataFolder.CreateTemporary(), logFileName: null);

        Assert.Empty(services.MissingServices);
        Assert.IsNotType<RecordingAnalytics>(services.Analytics);
        Assert.IsNotType<RecordingAddressOpener>(services.AddressOpener);
        Assert.IsNotType<InMemoryClipboard>(services.Clipboard);
        Assert.IsNotType<RecordingLogSink>(services.Log.Sink);
    }
}
