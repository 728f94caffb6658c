using System.Text.Json;

namespace QalVindr.EndToEnd;

/// <summary>A question of the bundled demo catalogue as the test meets it: its tray slot, title, first text and picture.</summary>
internal sealed record DemoQuestion(int TraySlot, string Id, string Title, string FirstText, string PictureFile)
{
    /// <summary>
    /// The questions behind the scan window's printed codes that have a text and a picture, in catalogue order; the
    /// tray offers every question's code, so a question's slot is its place in the catalogue.
    /// </summary>
    public static List<DemoQuestion> FromBundledCatalogue()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "samples", "catalogue", "questions-v1.json");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var found = new List<DemoQuestion>();
        var slot = 0;
        foreach (var category in doc.RootElement.GetProperty("categories").EnumerateArray())
        {
            foreach (var discipline in category.GetProperty("disciplines").EnumerateArray())
            {
                foreach (var q in discipline.GetProperty("questions").EnumerateArray())
                {
                    var components = q.GetProperty("components").EnumerateArray().ToList();
                    var text = components.FirstOrDefault(c => c.GetProperty("type").GetString() == "text");
                    var image = components.FirstOrDefault(c => c.GetProperty("type").GetString() == "image");
                    if (text.ValueKind != JsonValueKind.Undefined && image.ValueKind != JsonValueKind.Undefined)
                    {
                        var url = image.GetProperty("imageProprieties").GetProperty("url").GetString()!;
                        found.Add(new DemoQuestion(slot, q.GetProperty("id").GetString()!, q.GetProperty("title").GetString()!,
                            text.GetProperty("textProprieties").GetProperty("text").GetString()!, url[(url.LastIndexOf('/') + 1)..]));
                    }
                    slot++;
                }
            }
        }
        return found;
    }
}
