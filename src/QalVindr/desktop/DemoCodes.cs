using QalVindr.catalogue;
using QalVindr.Platform.Camera;
using QalVindr.Platform.Qr;
using QalVindr.scan;

namespace QalVindr.desktop;

/// <summary>
/// The printed codes offered in the scan window on a machine without a webcam: clicking one holds that code up to
/// the still camera, as a reader would hold up the book. The tray asks for the code of every question of the
/// catalogue in use once it has arrived.
/// </summary>
public static class DemoCodes
{
    private const int CARD_SIZE = 480;
    private const int THUMBNAIL_SIZE = 96;

    /// <summary>How the tray makes the code of a question: labelled by its title, held up to <paramref name="card"/>.</summary>
    public static Func<QuestionData, DemoCode> For(StillPictureCamera card) => question =>
    {
        var payload = ScanScreenBehaviour.PAYLOAD_PREFIX + "_" + question.id;
        var label = question.title.Length > 0 ? question.title : question.discipline.Length > 0 ? question.discipline : question.id;
        // The card is drawn when it is held up and the thumbnail when the tray gets to it, so a large catalogue
        // costs nothing before its codes are looked at.
        return new DemoCode(label, () => card.HoldUp(QrEncoder.Encode(payload, CARD_SIZE)), MakeThumbnail: () => QrEncoder.Encode(payload, THUMBNAIL_SIZE));
    };
}
