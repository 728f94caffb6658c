using System.Globalization;
using QalVindr.Tests.catalogue;

namespace QalVindr.Benchmarks.delivery;

/// <summary>Writes a generated catalogue of N questions as FOLDER/questions-v1.json, for the delivery bench.</summary>
/// <remarks>A seed other than the default changes every question's text: a publisher's new edition.</remarks>
public static class WriteCatalogueCommand
{
    public const string Name = "write-catalogue";

    public static int Run(string[] args)
    {
        if (args is not [var folder, var count, ..] || !int.TryParse(count, CultureInfo.InvariantCulture, out var questions))
        {
            Console.Error.WriteLine("usage: " + Name + " FOLDER QUESTIONS [EDITION]");
            return 2;
        }
        var edition = args.Length > 2 ? args[2] : "";
        Directory.CreateDirectory(folder);
        var text = CatalogueBuilder.Synthetic(questions, 3).ToJson();
        if (edition.Length > 0)
            text = text.Replace("\"title\":\"", "\"title\":\"" + edition + " ", StringComparison.Ordinal);
        var path = Path.Combine(folder, "questions-v1.json");
        File.WriteAllText(path, text);
        Console.WriteLine(path + " " + new FileInfo(path).Length);
        return 0;
    }
}
