using System.Runtime.InteropServices;
using QalVindr.Platform.Camera;
using QalVindr.Platform.Device;
using QalVindr.Platform.Imaging;
using QalVindr.shell.bus;

namespace QalVindr.scan;

/// <summary>
/// Turns the camera preview into decoded QR texts: every fifteenth frame it copies the centred square of the
/// current frame and decodes it on a worker thread; a found text is published once on the bus on the first frame
/// after its decode ends, and no further frame is sampled until it is reset. Driven by the scan screen's start, stop and reset events.
/// </summary>
/// <remarks>
/// Threads: everything runs on the main thread except <see cref="IQrBlockDecoder.Decode"/>, which runs on a new
/// worker thread per decode. The worker writes <see cref="dataText"/> and then raises <c>decoding</c> with release
/// ordering; the main thread reads the flag with acquire ordering before it reads the text. No block is sampled
/// while a decode is in flight, so the one decode buffer and the one decoder never serve two decodes at once.
/// A decode started before a stop or a start belongs to an earlier camera session and never publishes.
/// </remarks>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class QRCodeDecodeController : Component
{
    public const string EVENT_QR_SCAN_FINISHED = "QRCodeDecodeController.QRScanFinished";
    public const string EVENT_QR_SCAN_RESET = "QRCodeDecodeController.QRScanReset";
    public const string EVENT_QR_SCAN_STOP = "QRCodeDecodeController.QRScanStop";
    public const string EVENT_QR_SCAN_START = "QRCodeDecodeController.QRScanStart";

    /// <summary>Frames between two samplings.</summary>
    public const int SAMPLE_EVERY = 15;

    /// <summary>A preview side below this is a placeholder size, not a real camera frame.</summary>
    public const int MIN_PREVIEW_SIDE = 100;

    /// <summary>Direct listeners, called with the text just before the bus event is published.</summary>
    public event QRScanFinished? onQRScanFinished;

    /// <summary>The camera to sample; looked up in the scene at first run when not set.</summary>
    public ICameraPreview? e_DeviceController;

    /// <summary>The decoder; the platform one is made at first run unless the scene set another.</summary>
    public IQrBlockDecoder? barReader;

    /// <summary>The last decoded text, written by the decode thread before it raises <c>decoding</c>.</summary>
    public string dataText = "";

    /// <summary>The last block as read from the preview.</summary>
    public Rgba[]? orginalc;

    /// <summary>The block handed to the decoder, <see cref="blockWidth"/>² entries; allocated again only when the side changes.</summary>
    public Rgba[]? targetColorARR;

    public int W;
    public int H;

    /// <summary>Frames seen since the component was created.</summary>
    public int framerate;

    /// <summary>Side in pixels of the sampled square: the shorter side of the preview, taken anew when its size changes.</summary>
    public int blockWidth = 350;

    /// <summary><see cref="blockWidth"/> has been taken from a real preview size.</summary>
    public bool isInit;

    // The preview size that blockWidth was taken from.
    private int sizedWidth;
    private int sizedHeight;

    // A result is held, or the controller is stopped: no frame is sampled. Written by the decode thread too.
    private bool decoding;

    // The held result has been published, or the controller is stopped. Main thread only.
    private bool tempDecodeing;

    private int decodeInFlight;
    private int session;
    private int resultSession;
    private bool cameraMissing;

    /// <summary>A result is held or the controller is stopped (acquire read).</summary>
    public bool isDecoding => Volatile.Read(ref decoding);

    /// <summary>True while a decode runs on its worker thread.</summary>
    public bool isDecodeInFlight => Volatile.Read(ref decodeInFlight) != 0;

    // ---- Lifecycle ----

    protected override void OnCreated()
    {
        Messenger.AddListener(EVENT_QR_SCAN_RESET, Reset);
        Messenger.AddListener(EVENT_QR_SCAN_STOP, StopWork);
        Messenger.AddListener(EVENT_QR_SCAN_START, StartWork);
    }

    // The controller lives as long as the process; taking the listeners off here only matters to scenes that
    // are torn down and built again.
    protected override void OnDestroyed()
    {
        Messenger.RemoveListener(EVENT_QR_SCAN_RESET, Reset);
        Messenger.RemoveListener(EVENT_QR_SCAN_STOP, StopWork);
        Messenger.RemoveListener(EVENT_QR_SCAN_START, StartWork);
    }

    protected override void OnFirstRun()
    {
        barReader ??= new QrBlockDecoder();
        e_DeviceController ??= Scene?.FindComponent<ICameraPreview>();
        if (e_DeviceController == null)
        {
            cameraMissing = true;
            Log.Error("[QRCodeDecodeController] The camera controller is missing from the scene; nothing will be scanned.");
        }
    }

    protected override void OnFrame()
    {
        int frame = framerate;
        framerate = unchecked(framerate + 1);
        // A finished decode is published on the first frame after it ends, not at the next sampling frame: a
        // code held up would otherwise wait up to two sampling periods. Checking the flag costs nothing.
        publishHeldResult();
        if (frame % SAMPLE_EVERY != 0)
            return;
        sampleBlock();
    }

    // ---- Bus commands ----

    /// <summary>Handler of the start event: camera on, scanning.</summary>
    public void StartWork()
    {
        Interlocked.Increment(ref session);
        e_DeviceController?.Start();
        Volatile.Write(ref decoding, false);
        tempDecodeing = false;
    }

    /// <summary>Handler of the stop event: counts as published, so nothing held or still decoding is published.</summary>
    public void StopWork()
    {
        Interlocked.Increment(ref session);
        Volatile.Write(ref decoding, true);
        tempDecodeing = true;
        e_DeviceController?.Stop();
    }

    /// <summary>Handler of the reset event: scanning again; the camera is left as it is.</summary>
    public void Reset()
    {
        Volatile.Write(ref decoding, false);
        tempDecodeing = false;
    }

    // ---- Decoding helpers ----

    /// <summary>Decodes a still picture with a new decoder; gives the text, or "decode failed!".</summary>
    public static string DecodeByStaticPic(Picture tex) => DecodeByStaticPic(tex, new QrBlockDecoder());

    /// <summary>
    /// Decodes a still picture with <paramref name="decoder"/> (a fresh one, not the controller's); gives the
    /// text, or "decode failed!" when no code is found.
    /// </summary>
    public static string DecodeByStaticPic(Picture tex, IQrBlockDecoder decoder, Logger? log = null)
    {
        var pixels = new Rgba[tex.Width * tex.Height];
        var bytes = tex.Pixels;
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = new Rgba(bytes[4 * i], bytes[4 * i + 1], bytes[4 * i + 2], bytes[4 * i + 3]);
        try
        {
            return decoder.Decode(pixels, tex.Width, tex.Height) ?? "decode failed!";
        }
        catch (Exception e)
        {
            (log ?? Logger.Console).Info($"[QRCodeDecodeController] Still picture not decoded: {e.Message}");
            return "decode failed!";
        }
    }

    /// <summary>The x and y offsets of the centred square of side <paramref name="side"/> in a preview.</summary>
    public static (int X, int Y) blockOffset(int width, int height, int side) => ((width - side) >> 1, (height - side) >> 1);

    /// <summary>
    /// Makes the decoder's block from the preview's colours, keeping their order: red, green and blue as they are,
    /// alpha opaque. The preview's channels are 8-bit, so scaling them to 0..1 and back by 255 with truncation would
    /// give the same bytes.
    /// </summary>
    public static void convertColours(ReadOnlySpan<Rgba> source, Span<Rgba> target)
    {
        // Setting alpha to 255 is one OR per pixel on the packed value; vectors do many pixels at a time.
        var from = MemoryMarshal.Cast<Rgba, uint>(source);
        var to = MemoryMarshal.Cast<Rgba, uint>(target);
        uint opaque = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var mask = new Vector<uint>(opaque);
            for (; i <= from.Length - Vector<uint>.Count; i += Vector<uint>.Count)
                (new Vector<uint>(from[i..]) | mask).CopyTo(to[i..]);
        }
        for (; i < from.Length; i++)
            to[i] = from[i] | opaque;
    }

    // ---- Sampling ----

    // Steps 1 to 6 of a sampling frame: nothing is sampled without a real size or room for the block.
    private void sampleBlock()
    {
        var camera = e_DeviceController;
        if (cameraMissing || camera == null || !camera.IsRunning || Volatile.Read(ref decoding) || isDecodeInFlight)
            return;
        W = camera.Width;
        H = camera.Height;
        if (H < MIN_PREVIEW_SIDE || W < MIN_PREVIEW_SIDE)
            return;
        // The source in front can change size at any time (a picture dropped in front of the webcam, the next
        // picture of a folder), so the side follows the frame rather than staying at the first one's.
        if (W > MIN_PREVIEW_SIDE && H > MIN_PREVIEW_SIDE && (!isInit || W != sizedWidth || H != sizedHeight))
        {
            blockWidth = Math.Min(W, H);
            sizedWidth = W;
            sizedHeight = H;
            isInit = true;
        }
        // A side taken from an earlier size may not fit a preview with a side of exactly the minimum: skip it.
        if (blockWidth > W || blockWidth > H)
            return;
        int count = blockWidth * blockWidth;
        // No decode is in flight here, so the buffer the last one read can be replaced.
        if (targetColorARR == null || targetColorARR.Length != count)
            targetColorARR = new Rgba[count];
        if (orginalc == null || orginalc.Length != count)
            orginalc = new Rgba[count];
        var (x, y) = blockOffset(W, H, blockWidth);
        if (!camera.GetPixels(x, y, blockWidth, blockWidth, orginalc))
            return;
        convertColours(orginalc, targetColorARR);
        startDecode();
    }

    private void startDecode()
    {
        var reader = barReader;
        if (reader == null)
            return;
        var block = targetColorARR!;
        int side = blockWidth;
        int startedIn = session;
        Volatile.Write(ref decodeInFlight, 1);
        var worker = new Thread(() => decodeBlock(reader, block, side, startedIn))
        {
            IsBackground = true,
            Name = "QR decode",
        };
        worker.Start();
    }

    // Worker thread.
    private void decodeBlock(IQrBlockDecoder reader, Rgba[] block, int side, int startedIn)
    {
        try
        {
            string? text;
            try
            {
                text = reader.Decode(block, side, side);
            }
            catch (Exception e)
            {
                Log.Info($"[QRCodeDecodeController] Decoder failed: {e.Message}");
                if (Volatile.Read(ref session) == startedIn)
                    Volatile.Write(ref decoding, false);
                return;
            }
            if (text == null || Volatile.Read(ref session) != startedIn)
                return;
            dataText = text;
            resultSession = startedIn;
            Volatile.Write(ref decoding, true);
        }
        finally
        {
            Volatile.Write(ref decodeInFlight, 0);
        }
    }

    private void publishHeldResult()
    {
        if (!Volatile.Read(ref decoding) || tempDecodeing)
            return;
        if (resultSession != session)
        {
            // Found by a decode of an earlier camera session that raced a start: not this session's code.
            Volatile.Write(ref decoding, false);
            return;
        }
        var text = dataText;
        // Marked before the listeners run: the scan screen resets the controller from inside the publish.
        tempDecodeing = true;
        onQRScanFinished?.Invoke(text);
        Messenger<string>.Invoke(EVENT_QR_SCAN_FINISHED, text);
    }
}
