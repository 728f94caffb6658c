using System.Globalization;
using System.Text.Json;
using QalVindr.catalogue;

namespace QalVindr.Benchmarks.catalogue;

/// <summary>
/// Prints how much memory a mounted catalogue keeps, as a multiple of the document's size, for publisher
/// catalogues of 2,000, 20,000 and 50,000 questions, beside what a <see cref="JsonDocument"/> of the same bytes
/// keeps. Goal: at most 2 times the document.
/// </summary>
public static class CatalogueMemoryCommand
{
    public const string Name = "catalogue-memory";

    public static int Run(string[] args)
    {
        var sizes = args.Length > 0 ? args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : [2_000, 20_000, 50_000];
        Console.WriteLine("questions  document MB  mounted MB  mounted ×  JsonDocument MB  JsonDocument ×");
        foreach (var questions in sizes)
        {
            var bytes = CatalogueGenerator.Program.LargeCatalogue(questions);
            var manager = new QuestionsDataManager();
            var mounted = Kept(() => manager.tryMountJSon(bytes, out _) ? manager : null);
            var parsed = Kept(() => JsonDocument.Parse(bytes));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{questions,9}  {bytes.Length / 1e6,11:0.0}  {mounted / 1e6,10:0.0}  {mounted / (double)bytes.Length,9:0.00}  {parsed / 1e6,15:0.0}  {parsed / (double)bytes.Length,14:0.00}"));
            GC.KeepAlive(manager);
        }
        return 0;
    }

    // Bytes still held after a full collection, with the result kept alive.
    private static long Kept(Func<object?> make)
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        var before = GC.GetTotalMemory(true);
        var result = make();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        var after = GC.GetTotalMemory(true);
        GC.KeepAlive(result);
        (result as IDisposable)?.Dispose();
        return after - before;
    }
}
