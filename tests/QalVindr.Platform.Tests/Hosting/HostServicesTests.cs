/*
 * Covers HostServices, the set of services a host gives its scene, and how HeadlessHost completes
 * it. A headless host fills unset services with recording or temporary ones, so tests can inspect
 * effects without touching the real system. Other tests settle who owns the data folder, that two
 * hosts are independent, and how missing services are reported. Hosts and services are disposed
 * with using, and for temporary folders that disposal is itself under test.
 */
using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.Platform.Hosting;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;

namespace QalVindr.Platform.Tests.Hosting;

/// <summary>The headless host hands its scene inert services of its own.</summary>
public sealed class HostServicesTests
{
    /// <summary>
    /// Opens through the component's own Services, so the call takes the path ordinary scene code
    /// uses.
    /// </summary>
    private sealed class LinkOpener : Component
    {
        public bool Open(string address) => Services.AddressOpener.Open(address);
    }

    [Fact]
    public void A_headless_hosts_opener_records_the_addresses_a_component_opens_and_starts_nothing()
    {
        using var host = new HeadlessHost(TestCanvas.Size);
        var component = host.Scene.CreateObject("links").AddComponent<LinkOpener>();

        Assert.True(component.Open("https://example.org/a"));
        // The recording opener accepts text that is no address and returns true, so a true result
        // says nothing about validity.
        Assert.True(component.Open("not an address"));

        var opener = Assert.IsType<RecordingAddressOpener>(host.Services.AddressOpener);
        Assert.Equal(["https://example.org/a", "not an address"], opener.Opened);
    }

    [Fact]
    public void A_headless_hosts_data_folder_is_temporary_and_removed_with_the_host()
    {
        // Declared outside the using block because it is needed after the host is gone.
        string path;
        using (var host = new HeadlessHost(TestCanvas.Size))
        {
            var folder = host.Scene.Services.DataFolder;
            Assert.True(folder.IsTemporary);
            path = folder.Path;
            // GetFullPath brings the temp path into full form before the prefix is compared.
            Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), path);
            // A subfolder and files are created so that removal has to deal with a folder that
            // isn't empty.
            Directory.CreateDirectory(folder.Combine("imagesMarkers"));
            File.WriteAllText(folder.Combine("imagesMarkers", "a.png"), "picture");
            File.WriteAllText(folder.Combine("userQuestions.json"), "{}");
        }

        // Leaving the using block disposed the host, and the folder went with it.
        Assert.False(Directory.Exists(path));
    }

    [Fact]
    public void A_data_folder_the_test_owns_outlives_the_host()
    {
        var dir = Directory.CreateTempSubdirectory("host-owned-").FullName;
        try
        {
            // The host is disposed first and the services second. Neither may delete the folder,
            // because it was built from a path the test supplied.
            using (var services = new HostServices { DataFolder = new DataFolder(dir) })
            using (var host = new HeadlessHost(TestCanvas.Size, services))
                File.WriteAllText(host.Services.DataFolder.Combine("config.json"), "{}");

            Assert.True(File.Exists(Path.Combine(dir, "config.json")));
        }
        finally
        {
            // Nobody else removes this folder, so the test does, even when an assertion fails.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Two_hosts_share_no_service()
    {
        using var first = new HeadlessHost(TestCanvas.Size);
        using var second = new HeadlessHost(TestCanvas.Size);
        var a = first.Services;
        var b = second.Services;

        // Different instances alone wouldn't rule out shared state behind them, so the second half
        // acts on the first host and looks for traces in the other.
        Assert.NotSame(a.Log, b.Log);
        Assert.NotSame(a.Analytics, b.Analytics);
        Assert.NotSame(a.Permissions, b.Permissions);
        Assert.NotSame(a.Clipboard, b.Clipboard);
        Assert.NotSame(a.AddressOpener, b.AddressOpener);
        Assert.NotSame(a.Lifetime, b.Lifetime);
        // Compared by path, since two DataFolder objects could still point at one directory.
        Assert.NotEqual(a.DataFolder.Path, b.DataFolder.Path);

        a.Clipboard.SetText("copied in the first");
        a.Log.Warning("only in the first");
        a.Analytics.RecordCustomEvent("scanQRCode", new Dictionary<string, string> { ["QRCodeId"] = "7" });
        a.AddressOpener.Open("https://example.org/first");
        // Quitting through the Lifetime service shows up as QuitRequested on the host that owns
        // it.
        a.Lifetime.Quit();

        Assert.Equal("", b.Clipboard.GetText());
        Assert.Empty(((RecordingLogSink)b.Log.Sink).Lines);
        Assert.Empty(((RecordingAnalytics)b.Analytics).Events);
        Assert.Empty(((RecordingAddressOpener)b.AddressOpener).Opened);
        Assert.True(first.QuitRequested);
        Assert.False(second.QuitRequested);
        // Confirms the warning was really recorded in the first host; otherwise the empty log of
        // the second would prove little.
        Assert.Single(((RecordingLogSink)a.Log.Sink).At(LogLevel.Warning), "only in the first");
    }

    [Fact]
    public void A_text_field_pastes_from_its_own_hosts_clipboard()
    {
        using var first = new HeadlessHost(TestCanvas.Size);
        using var second = new HeadlessHost(TestCanvas.Size);
        // Different texts make it clear which clipboard a paste came from.
        first.Services.Clipboard.SetText("first");
        second.Services.Clipboard.SetText("second");
        var field = second.Scene.CreateObject("field").AddComponent<InputField>();
        // Stretches the field over its parent area so that the click at its centre hits it.
        field.Owner.Rect.Stretch();
        second.Step();

        // The click gives the field keyboard focus, which the paste shortcut depends on.
        second.Click(field.Owner);
        second.KeyPress(Input.Key.V, Input.KeyModifiers.Control);

        Assert.Equal("second", field.Text);
    }

    [Fact]
    public void Services_left_unset_are_missing_and_reading_one_names_it()
    {
        using var services = new HostServices { Log = new Logger(new RecordingLogSink()) };

        // These are the names used in error messages, in a fixed order. Log is absent because it
        // was set, and Lifetime isn't listed although it was left unset too.
        Assert.Equal(["analytics", "permissions", "data folder", "clipboard", "address opener"], services.MissingServices);
        // The getter throws instead of returning null, so a forgotten service is named at its
        // first use.
        var e = Assert.Throws<InvalidOperationException>(() => services.Analytics);
        Assert.Contains("analytics", e.Message);
        Assert.NotNull(services.Log);
    }

    [Fact]
    public void A_real_host_refuses_to_start_naming_every_missing_service()
    {
        using var services = new HostServices { Log = new Logger(new RecordingLogSink()), Analytics = new RecordingAnalytics() };

        // The argument becomes part of the message, after "The".
        var e = Assert.Throws<InvalidOperationException>(() => services.EnsureComplete("desktop host"));

        Assert.StartsWith("The desktop host cannot start", e.Message);
        foreach (var name in new[] { "permissions", "data folder", "clipboard", "address opener" })
            Assert.Contains(name, e.Message);
        Assert.DoesNotContain("analytics", e.Message);
        // Matches the letters anywhere, so the message can't contain even a longer word with "log"
        // in it.
        Assert.DoesNotContain("log", e.Message);
    }

    [Fact]
    public void A_headless_host_keeps_the_given_services_and_fills_only_the_missing_ones()
    {
        var log = new Logger(new RecordingLogSink());
        using var services = new HostServices { Log = log };
        using var host = new HeadlessHost(TestCanvas.Size, services);

        // The host completes the caller's object in place, so services reached through either
        // reference are the same.
        Assert.Same(services, host.Services);
        Assert.Same(log, host.Services.Log);
        Assert.Empty(host.Services.MissingServices);
        Assert.IsType<RecordingAnalytics>(host.Services.Analytics);
        Assert.IsType<RecordingAddressOpener>(host.Services.AddressOpener);
        Assert.True(host.Services.DataFolder.IsTemporary);
        // Passes by not throwing.
        host.Services.EnsureComplete("headless host");
    }
}
