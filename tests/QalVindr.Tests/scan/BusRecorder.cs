using QalVindr.catalogue;
using QalVindr.shell.bus;
using QalVindr.shell.navigation;

namespace QalVindr.Tests.scan;

/// <summary>
/// Records the app's events on the bus, in order, as "event" or "event:payload", and the state reports with
/// their records. Listens from its construction, so it hears an event before any listener added later.
/// </summary>
public sealed class BusRecorder : IDisposable
{
    private static readonly string[] PlainEvents =
    [
        "QRCodeDecodeController.QRScanStart",
        "QRCodeDecodeController.QRScanStop",
        "QRCodeDecodeController.QRScanReset",
        AppManager.EVENT_SHOW_CONFIRM_EXIT,
    ];

    private static readonly string[] TextEvents =
    [
        "QRCodeDecodeController.QRScanFinished",
        AppManager.FABRIC_EVENT_SCAN_QRCODE,
        AppManager.FABRIC_EVENT_FIND_FOR_TEXT,
        QuestionsDataManager.EVENT_USER_SCAN_QUESTION,
    ];

    private readonly List<(string Name, Callback Handler)> plain = [];
    private readonly List<(string Name, Callback<string> Handler)> text = [];
    private readonly Callback<RelationAnimatorStateInfoAndLayerName> recordReport;

    public List<string> Events { get; } = [];

    /// <summary>Every state the graph reported entering, oldest first.</summary>
    public List<RelationAnimatorStateInfoAndLayerName> StateReports { get; } = [];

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
        recordReport = StateReports.Add;
        Messenger<RelationAnimatorStateInfoAndLayerName>.AddListener(AppManager.EVENT_CHANGE_STATE, recordReport);
    }

    public IEnumerable<string> Finished => Events.Where(e => e.StartsWith("QRCodeDecodeController.QRScanFinished:", StringComparison.Ordinal));

    /// <summary>The payloads of one text event, in order.</summary>
    public List<string> Payloads(string textEvent) =>
        Events.Where(e => e.StartsWith(textEvent + ":", StringComparison.Ordinal)).Select(e => e[(textEvent.Length + 1)..]).ToList();

    public void Dispose()
    {
        foreach (var (name, handler) in plain)
            Messenger.RemoveListener(name, handler);
        foreach (var (name, handler) in text)
            Messenger<string>.RemoveListener(name, handler);
        Messenger<RelationAnimatorStateInfoAndLayerName>.RemoveListener(AppManager.EVENT_CHANGE_STATE, recordReport);
    }
}
