using QalVindr.shell;

namespace QalVindr.Tests.scan;

/// <summary>Records the scan events on the bus, in order, as "event" or "event:payload".</summary>
internal sealed class BusRecorder : IDisposable
{
    private static readonly string[] PlainEvents =
    [
        "QRCodeDecodeController.QRScanStart",
        "QRCodeDecodeController.QRScanStop",
        "QRCodeDecodeController.QRScanReset",
        "eventShowConfirmExit",
    ];

    private static readonly string[] TextEvents =
    [
        "QRCodeDecodeController.QRScanFinished",
        "AppManager.fabricEventScanQRCode",
        "QuestionsDataManager.eventUserScanQuestion",
    ];

    private readonly List<(string Name, Callback Handler)> plain = [];
    private readonly List<(string Name, Callback<string> Handler)> text = [];

    public List<string> Events { get; } = [];

    public BusRecorder()
    {
        foreach (var name in PlainEvents)
        {
            Callback handler = () => Events.Add(name);
            Messenger.AddListener(name, handler);
            plain.Add((name, handler));
        }
        foreach (var name in TextEvents)
        {
            Callback<string> handler = payload => Events.Add(name + ":" + payload);
            Messenger<string>.AddListener(name, handler);
            text.Add((name, handler));
        }
    }

    public IEnumerable<string> Finished => Events.Where(e => e.StartsWith("QRCodeDecodeController.QRScanFinished:", StringComparison.Ordinal));

    public void Dispose()
    {
        foreach (var (name, handler) in plain)
            Messenger.RemoveListener(name, handler);
        foreach (var (name, handler) in text)
            Messenger<string>.RemoveListener(name, handler);
    }
}
