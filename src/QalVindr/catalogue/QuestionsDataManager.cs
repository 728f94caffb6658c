// placeholder: only the members the scan screen calls; the catalogue branch brings the real file.
using System.Text.Json;
using QalVindr.shell;

namespace QalVindr.catalogue;

public sealed class QuestionsDataManager : Singleton<QuestionsDataManager>
{
    public const string EVENT_USER_SCAN_QUESTION = "QuestionsDataManager.eventUserScanQuestion";

    private readonly List<string> questionIds = [];

    public object? getQuestionDataById(string id) => questionIds.Contains(id, StringComparer.Ordinal) ? id : null;

    public void mountJSon(string data)
    {
        questionIds.Clear();
        using var doc = JsonDocument.Parse(data);
        foreach (var category in doc.RootElement.GetProperty("categories").EnumerateArray())
            foreach (var discipline in category.GetProperty("disciplines").EnumerateArray())
                foreach (var question in discipline.GetProperty("questions").EnumerateArray())
                    questionIds.Add(question.GetProperty("id").GetString() ?? "");
    }
}
