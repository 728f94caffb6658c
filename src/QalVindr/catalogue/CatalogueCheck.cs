using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using QalVindr.Platform.Json;
using QalVindr.Platform.Text.Formulas;
using QalVindr.question;
using QalVindr.scan;
using QalVindr.shell.files;

namespace QalVindr.catalogue;

/// <summary>A picture block's address, where it stands in the document.</summary>
public sealed record PictureAddress(string Path, string Url);

/// <summary>What the check made of one catalogue document.</summary>
public sealed class CatalogueCheckResult
{
    /// <summary>False when the app could not read the document at all; the findings then hold the one reason.</summary>
    public bool Readable { get; init; }

    public List<CatalogueFinding> Findings { get; } = [];

    /// <summary>The document as the app reads it (empty when not readable).</summary>
    public CategoriesList Catalogue { get; init; } = new();

    /// <summary>Every picture block's address in document order, for fetching.</summary>
    public List<PictureAddress> Pictures { get; } = [];

    public int QuestionCount { get; set; }

    public int Errors => Findings.Count(f => f.Severity == FindingSeverity.Error);

    public int Warnings => Findings.Count(f => f.Severity == FindingSeverity.Warning);
}

/// <summary>
/// Checks a catalogue document the way the app will read and show it: the same reader, the same first-match
/// lookups, the same block types, the same cache names for pictures and the same rule for opening links.
/// </summary>
public static class CatalogueCheck
{
    private static readonly JsonDocumentOptions RawOptions = new() { MaxDepth = 256 };

    /// <summary>Checks <paramref name="document"/>, the catalogue's bytes as downloaded or read from a file.</summary>
    /// <param name="fromFile">True for a document read from a file: "{server}" picture addresses are then left for the server to fill in.</param>
    public static CatalogueCheckResult Check(ReadOnlyMemory<byte> document, bool fromFile)
    {
        if (!CatalogueReader.TryRead(document, out var catalogue, out var reason, out var repairs))
        {
            var unreadable = new CatalogueCheckResult { Readable = false };
            var (line, column) = WhereUnreadable(document.Span, reason);
            unreadable.Findings.Add(new CatalogueFinding(FindingSeverity.Error, CatalogueFinding.ROOT,
                "The app cannot read this catalogue: " + reason, line, column));
            return unreadable;
        }
        var result = new CatalogueCheckResult { Readable = true, Catalogue = catalogue };
        // Repeated keys are found below in the raw document, at every depth and with their place in the text.
        foreach (var repair in repairs.Where(r => !r.EndsWith(PlainJson.RepeatedKeyRepair, StringComparison.Ordinal)))
            result.Findings.Add(WrongKind(repair));
        new Walk(result, fromFile).Questions(catalogue);
        RawKeys(document.Span, result);
        return result;
    }

    // The reader names the path first: "categories[0].name should be a text, but ...".
    private static CatalogueFinding WrongKind(string repair)
    {
        var space = repair.IndexOf(' ', StringComparison.Ordinal);
        var path = space > 0 ? "$." + repair[..space] : CatalogueFinding.ROOT;
        var rest = space > 0 ? repair[(space + 1)..] : repair;
        // A number where a text belongs is shown as its digits; any other wrong value is shown as empty.
        var severity = rest.StartsWith("is the number", StringComparison.Ordinal) ? FindingSeverity.Warning : FindingSeverity.Error;
        return new CatalogueFinding(severity, path, "The value " + rest.TrimEnd('.') + " in the app.");
    }

    /// <summary>The line and column (from 1) where a document that cannot be read goes wrong, when there is one.</summary>
    private static (int?, int?) WhereUnreadable(ReadOnlySpan<byte> document, string reason)
    {
        if (!Utf8.IsValid(document))
        {
            var bad = FirstInvalidUtf8(document);
            var before = document[..bad];
            var line = before.Count((byte)'\n') + 1;
            var lineStart = before.LastIndexOf((byte)'\n') + 1;
            return (line, bad - lineStart + 1);
        }
        if (!reason.StartsWith("Invalid JSON", StringComparison.Ordinal))
            return (null, null);
        try
        {
            PlainJson.Read<CategoriesList>(document);
        }
        catch (PlainJsonException e) when (e.InnerException is JsonException json && json.LineNumber is { } line)
        {
            return ((int)line + 1, (int)(json.BytePositionInLine ?? 0) + 1);
        }
        catch (PlainJsonException)
        {
        }
        return (null, null);
    }

    private static int FirstInvalidUtf8(ReadOnlySpan<byte> document)
    {
        var chars = ArrayPool<char>.Shared.Rent(4096);
        try
        {
            var offset = 0;
            while (true)
            {
                var status = Utf8.ToUtf16(document[offset..], chars, out var read, out _, replaceInvalidSequences: false);
                offset += read;
                if (status != OperationStatus.DestinationTooSmall)
                    return offset;
            }
        }
        finally
        {
            ArrayPool<char>.Shared.Return(chars);
        }
    }

    /// <summary>Keys the app's reader passes over without a word: link groups written with a plain "itens".</summary>
    private static void RawKeys(ReadOnlySpan<byte> document, CatalogueCheckResult result)
    {
        if (document.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            document = document[3..];
        using var raw = JsonDocument.Parse(document.ToArray(), RawOptions);
        var path = CatalogueFinding.ROOT + ".categories";
        foreach (var (category, c) in Items(Last(raw.RootElement, "categories")))
            foreach (var (discipline, d) in Items(Last(category, "disciplines")))
                foreach (var (question, q) in Items(Last(discipline, "questions")))
                    foreach (var (component, k) in Items(Last(question, "components")))
                        foreach (var (group, g) in Items(Last(Last(component, "multipleExternalLinksProprieties"), "groupItens")))
                        {
                            if (group.ValueKind != JsonValueKind.Object || !group.EnumerateObject().Any(p => p.Name == "itens"))
                                continue;
                            result.Findings.Add(new CatalogueFinding(FindingSeverity.Error,
                                $"{path}[{c}].disciplines[{d}].questions[{q}].components[{k}].multipleExternalLinksProprieties.groupItens[{g}].itens",
                                "This group's links are written under \"itens\" with a plain i; the app reads them only from \"ïtens\" (with ï), so the group is shown without links."));
                        }
    }

    // The last of repeated keys, as the app's reader keeps it; anything but an object has no keys.
    private static JsonElement Last(JsonElement element, string name)
    {
        var found = default(JsonElement);
        if (element.ValueKind != JsonValueKind.Object)
            return found;
        foreach (var property in element.EnumerateObject())
            if (property.Name == name)
                found = property.Value;
        return found;
    }

    private static IEnumerable<(JsonElement, int)> Items(JsonElement list) =>
        list.ValueKind == JsonValueKind.Array ? list.EnumerateArray().Select((item, i) => (item, i)) : [];

    /// <summary>Whether a link or picture address is one the app opens or downloads: absolute http or https.</summary>
    public static bool IsWebAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    // Each block is checked by its kind's own rule; the walk holds what the rules share across a document.
    private sealed class Walk(CatalogueCheckResult result, bool fromFile) : IBlockCheck
    {
        // First question of each id, as the app's lookup finds it.
        private readonly Dictionary<string, string> firstById = new(StringComparer.Ordinal);

        // First picture address of each cache file name.
        private readonly Dictionary<string, PictureAddress> pictureByCacheName = new(StringComparer.Ordinal);

        private void Error(string path, string message) => result.Findings.Add(new CatalogueFinding(FindingSeverity.Error, path, message));

        private void Warning(string path, string message) => result.Findings.Add(new CatalogueFinding(FindingSeverity.Warning, path, message));

        public void Questions(CategoriesList catalogue)
        {
            for (int c = 0; c < catalogue.categories.Length; c++)
            {
                var category = catalogue.categories[c];
                for (int d = 0; d < category.disciplines.Length; d++)
                {
                    var discipline = category.disciplines[d];
                    for (int q = 0; q < discipline.questions.Length; q++)
                        Question(discipline.questions[q], category, $"$.categories[{c}].disciplines[{d}].questions[{q}]");
                }
            }
        }

        private void Question(QuestionData question, CategoryData category, string path)
        {
            result.QuestionCount++;
            Id(question.id, path);
            if (question.categoryId.Length > 0 && !string.Equals(question.categoryId, category.id, StringComparison.Ordinal))
                Warning(path + ".categoryId", $"The question says it is in category \"{question.categoryId}\", but it stands in category \"{category.id}\"; the app files it under \"{category.id}\".");
            if (string.IsNullOrWhiteSpace(question.title))
                Error(path + ".title", "The question has no title; it shows as an empty row in My questions.");
            Components(question.components, path + ".components");
        }

        private void Id(string id, string path)
        {
            var idPath = path + ".id";
            if (id.Length == 0)
            {
                Error(idPath, "The question has no id; no code can open it.");
                return;
            }
            if (firstById.TryGetValue(id, out var first))
                Error(idPath, $"The id \"{id}\" is used twice; its code opens only the first question with it, at {first}.");
            else
                firstById.Add(id, path);
            if (id.Trim().Length != id.Length)
                Error(idPath, $"The id \"{id}\" begins or ends with spaces; a printed code cannot match it.");
            else if (id.Contains('_', StringComparison.Ordinal))
                Error(idPath, $"The id \"{id}\" holds an underscore; a code reads the id only up to it ({ScanScreenBehaviour.PAYLOAD_PREFIX}_{ScanScreenBehaviour.getQuestionId(ScanScreenBehaviour.PAYLOAD_PREFIX + "_" + id)}), so no code can open it.");
        }

        private void Components(ComponentData[] components, string path)
        {
            // The page keeps only blocks of a type it shows; the switch's lists can name only those.
            var shownIds = new HashSet<string>(StringComparer.Ordinal);
            var seeMores = new List<int>();
            for (int k = 0; k < components.Length; k++)
            {
                var component = components[k];
                if (BlockKinds.Find(component.type) != null)
                    shownIds.Add(component.id);
                if (component.type == QuestionsDataManager.COMPONENT_TYPE_SEE_MORE)
                    seeMores.Add(k);
            }
            this.shownIds = shownIds;
            for (int k = 0; k < components.Length; k++)
                Component(components[k], $"{path}[{k}]");
            foreach (var k in seeMores.SkipLast(1))
                Error($"{path}[{k}]", $"This page has more than one \"seeMore\" block; only the last one ({path}[{seeMores[^1]}]) switches the page, this one does nothing.");
        }

        // The ids of the blocks of the page being checked, the only ones a switch's lists can name.
        private HashSet<string> shownIds = [];

        private void Component(ComponentData component, string path)
        {
            if (BlockKinds.Find(component.type) is { } kind)
            {
                kind.Check(component, path, this);
                return;
            }
            var types = BlockKinds.All.Select(k => k.Type).ToArray();
            var near = types.FirstOrDefault(t => string.Equals(t, component.type, StringComparison.OrdinalIgnoreCase));
            var hint = near != null ? $" (types are matched exactly: did you mean \"{near}\"?)" : $" (the app shows {string.Join(", ", types.Select(t => "\"" + t + "\""))})";
            Error(path + ".type", $"The block type \"{component.type}\" is not one the app shows; the block is left out of the page{hint}.");
        }

        public void Formulas(string text, string path)
        {
            foreach (var problem in FormulaProblems.Find(text))
                result.Findings.Add(new CatalogueFinding(FindingSeverity.Error, path,
                    $"{problem.Message.TrimEnd('.')} (at character {problem.Offset} of the text, \"{Near(text, problem.Offset)}\"); the formula is shown as its source, in red.",
                    Offset: problem.Offset));
        }

        // A few characters of the text from an offset, to find the fault by eye.
        private static string Near(string text, int offset)
        {
            int start = Math.Clamp(offset, 0, text.Length);
            int length = Math.Min(24, text.Length - start);
            return text.Substring(start, length) + (start + length < text.Length ? "…" : "");
        }

        public void Listed(string[] ids, string path, string which)
        {
            for (int i = 0; i < ids.Length; i++)
                if (!shownIds.Contains(ids[i]))
                    Error($"{path}[{i}]", $"The {which} names the block \"{ids[i]}\", which this page does not have; nothing is shown for it.");
        }

        public void Link(string url, string path)
        {
            if (url.Length == 0)
                Error(path, "The link has no address; it opens nothing.");
            else if (!IsWebAddress(url))
                Error(path, $"The link \"{url}\" is not an http:// or https:// address; the app will not open it.");
        }

        public void Picture(string url, string path)
        {
            if (url.Length == 0)
            {
                Error(path, "The picture has no address; the page shows a placeholder instead.");
                return;
            }
            var placeholder = fromFile && url.StartsWith(CatalogueServer.SERVER_PLACEHOLDER, StringComparison.Ordinal);
            var address = placeholder ? "http://server" + url[CatalogueServer.SERVER_PLACEHOLDER.Length..] : url;
            if (!IsWebAddress(address))
            {
                var hint = url.StartsWith(CatalogueServer.SERVER_PLACEHOLDER, StringComparison.Ordinal)
                    ? $" (only serve-catalogue fills in {CatalogueServer.SERVER_PLACEHOLDER}; other servers need full addresses)"
                    : "";
                Error(path, $"The picture address \"{url}\" is not an http:// or https:// address; the app cannot download it{hint}.");
                return;
            }
            result.Pictures.Add(new PictureAddress(path, url));
            var cacheName = SafeFileName.For(url);
            var segment = new Uri(address).AbsolutePath;
            segment = Uri.UnescapeDataString(segment[(segment.LastIndexOf('/') + 1)..]);
            var written = url[(url.LastIndexOf('/') + 1)..];
            // The app fetches such an address like any other and names the cached file after the whole address.
            if (url.EndsWith('/'))
                Warning(path, $"The picture address \"{url}\" ends in \"/\", so it names no file; the app downloads it all the same and keeps it in its picture cache as \"{cacheName}\". A file name at its end, such as \"figure.png\", keeps the cache easy to read.");
            else if (!string.Equals(cacheName, written, StringComparison.Ordinal))
                Warning(path, $"The picture's file name \"{written}\" is not one the picture cache can keep as it is; it is stored as \"{cacheName}\". Plain names such as \"{Plain(segment)}\" keep the cache easy to read.");
            if (pictureByCacheName.TryGetValue(cacheName, out var first))
            {
                if (!string.Equals(first.Url, url, StringComparison.Ordinal))
                    Error(path, $"The pictures \"{first.Url}\" ({first.Path}) and \"{url}\" are kept under one cache file, \"{cacheName}\"; a reader who saw one sees it in place of the other. Give them different file names.");
            }
            else
                pictureByCacheName.Add(cacheName, new PictureAddress(path, url));
        }

        private static string Plain(string name)
        {
            var plain = new StringBuilder();
            foreach (var ch in name)
                plain.Append(char.IsAsciiLetterOrDigit(ch) || ch is '.' or '-' ? ch : '-');
            var text = plain.ToString().Trim('-', '.');
            return text.Length > 0 ? text.ToLower(CultureInfo.InvariantCulture) : "picture.png";
        }
    }
}
