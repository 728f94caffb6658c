using FlashCap;
using QalVindr.Platform.Camera;
using QalVindr.Platform.Device;

namespace QalVindr.Platform.Desktop.Camera;

/// <summary>
/// One webcam as a capture source: opened in the format <see cref="CameraFormatChooser"/> picks from those it offers,
/// its buffers handed to the sink on the capture library's thread.
/// </summary>
public sealed class WebcamSource : ICaptureSource
{
    private readonly int ordinal;
    private readonly Logger log;
    private readonly Lock gate = new();
    private CaptureDevice? device;

    /// <param name="name">The device's name.</param>
    /// <param name="ordinal">Which of the devices with this name (0 for the first), for two of the same model.</param>
    public WebcamSource(string name, int ordinal, Logger log)
    {
        Name = name;
        this.ordinal = ordinal;
        this.log = log;
    }

    public string Name { get; }

    /// <summary>The webcams of this machine that offer a format the app reads, in the system's order.</summary>
    /// <remarks>Infrared cameras listed beside the real one offer only grey formats and are left out.</remarks>
    public static IReadOnlyList<WebcamSource> List(Logger log)
    {
        try
        {
            var found = new List<WebcamSource>();
            var seen = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var descriptor in VideoDescriptors())
            {
                int ordinal = seen.GetValueOrDefault(descriptor.Name);
                seen[descriptor.Name] = ordinal + 1;
                var offered = descriptor.Characteristics.Select(ToFormat).ToArray();
                if (CameraFormatChooser.Choose(offered) is null)
                {
                    log.Info($"Webcam '{descriptor.Name}' left out: it offers no format the app reads ({Describe(offered)}).");
                    continue;
                }
                found.Add(new WebcamSource(descriptor.Name, ordinal, log));
            }
            return found;
        }
        catch (Exception e)
        {
            log.Error("Webcam: the capture devices could not be listed", e);
            return [];
        }
    }

    public void Open(ICaptureSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        Close();
        CaptureDeviceDescriptor? descriptor;
        try
        {
            descriptor = VideoDescriptors().Where(d => d.Name == Name).ElementAtOrDefault(ordinal);
        }
        catch (Exception e)
        {
            throw new CameraOpenException(CameraTroubleReason.FromException(e), "the capture devices could not be listed: " + e.Message, e);
        }
        if (descriptor is null)
            throw new CameraOpenException(CameraStatus.Unplugged, $"'{Name}' is not connected");
        var offered = descriptor.Characteristics.Select(ToFormat).ToArray();
        var chosen = CameraFormatChooser.Choose(offered);
        log.Info($"Webcam '{Name}' offers {Describe(offered)}.");
        if (chosen is null)
            throw new CameraOpenException(CameraStatus.Unreadable, $"'{Name}' offers no format the app reads");
        var characteristics = descriptor.Characteristics[Array.IndexOf(offered, chosen)];
        log.Info($"Webcam '{Name}': chosen {chosen}.");
        try
        {
            var opened = descriptor.OpenAsync(characteristics, scope => sink.OnFrame(scope.Buffer.ReferImage())).GetAwaiter().GetResult();
            opened.StartAsync().GetAwaiter().GetResult();
            lock (gate)
                device = opened;
        }
        catch (Exception e)
        {
            throw new CameraOpenException(CameraTroubleReason.FromException(e), $"'{Name}' could not be opened: {e.Message}", e);
        }
    }

    public void Close()
    {
        CaptureDevice? toClose;
        lock (gate)
        {
            toClose = device;
            device = null;
        }
        if (toClose is null)
            return;
        try
        {
            toClose.StopAsync().GetAwaiter().GetResult();
            toClose.DisposeAsync().GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            log.Error($"Webcam '{Name}': closing failed", e);
        }
    }

    /// <summary>The neutral form of a format the capture library reports.</summary>
    public static CameraFormat ToFormat(VideoCharacteristics c)
    {
        var kind = c.PixelFormat switch
        {
            PixelFormats.JPEG => CameraFormatKind.Mjpeg,
            PixelFormats.Unknown or PixelFormats.PNG => CameraFormatKind.Unreadable,
            _ => CameraFormatKind.Uncompressed,
        };
        return new CameraFormat(c.Width, c.Height, (double)c.FramesPerSecond, kind, c.PixelFormat.ToString());
    }

    private static string Describe(IEnumerable<CameraFormat> formats) => string.Join(", ", formats);

    private static IEnumerable<CaptureDeviceDescriptor> VideoDescriptors() =>
        new CaptureDevices().EnumerateDescriptors().Where(d => d.Characteristics.Length > 0);
}
