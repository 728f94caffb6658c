using QalVindr.catalogue;
using QalVindr.Platform.Camera;
using QalVindr.Platform.Device;
using QalVindr.Platform.Json;
using QalVindr.Platform.Qr;
using QalVindr.scan;

namespace QalVindr.desktop;

/// <summary>
/// The printed codes of the demo catalogue, offered in the scan window on a machine without a webcam: clicking
/// one holds that code up to the still camera, as a reader would hold up the book.
/// </summary>
public static class DemoCodes
{
    /// <summary>How many codes the tray offers: the first question of each discipline, up to this many.</summary>
    public const int TRAY_SIZE = 6;

    private const int CARD_SIZE = 480;
    private const int THUMBNAIL_SIZE = 96;

    public static IReadOnlyList<DemoCode> FromCatalogue(string documentPath, StillPictureCamera card, Logger log)
    {
        try
        {
            var catalogue = PlainJson.Read<CategoriesList>(File.ReadAllText(documentPath));
            var questions = catalogue.categories
                .SelectMany(c => c.disciplines)
                .Where(d => d.questions.Length > 0)
                .Select(d => d.questions[0])
                .Take(TRAY_SIZE);
            return questions.Select(q => Code(q, card)).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlainJsonException)
        {
            log.Warning("The demo codes could not be read from " + documentPath + ": " + e.Message);
            return [];
        }
    }

    private static DemoCode Code(QuestionData question, StillPictureCamera card)
    {
        var payload = ScanScreenBehaviour.PAYLOAD_PREFIX + "_" + question.id;
        var picture = QrEncoder.Encode(payload, CARD_SIZE);
        var label = question.discipline.Length > 0 ? question.discipline : question.title;
        return new DemoCode(label, () => card.HoldUp(picture), QrEncoder.Encode(payload, THUMBNAIL_SIZE));
    }
}
