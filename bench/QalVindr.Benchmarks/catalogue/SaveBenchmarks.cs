using BenchmarkDotNet.Attributes;
using QalVindr.catalogue;
using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.Platform.Json;

namespace QalVindr.Benchmarks.catalogue;

/// <summary>
/// What one star toggle costs the window's thread with 90,000 saved questions: the whole write as it was done
/// there before (the baseline, also what the worker now spends), against the snapshot handed to the worker.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private const int Records = 90_000;
    private readonly List<LocalUserQuestionData> list = [];
    private string folder = "";
    private string path = "";
    private UserRecordsSaver saver = null!;

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < Records; i++)
        {
            var id = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            list.Add(new LocalUserQuestionData
            {
                id = id,
                favorite = i % 3 == 0,
                categoryId = "c" + (i % 4),
                discipline = "Physics",
                disciplineName = "Physics",
                disciplineId = "d" + (i % 12),
                book = "Book " + (i % 20),
                page = (i % 300).ToString(System.Globalization.CultureInfo.InvariantCulture),
                title = "Question " + id + " about energy and motion",
            });
        }
        folder = Directory.CreateTempSubdirectory("qalvindr-save-bench-").FullName;
        path = Path.Combine(folder, "userQuestions.json");
        // The worker's write is left out here: only the hand-over is the window thread's.
        saver = new UserRecordsSaver(new Logger(new RecordingLogSink()), (_, _) => { });
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true)]
    public void WholeWriteOnTheWindowThread() =>
        AtomicFile.WriteAllText(path, PlainJson.Write(new LocalUserQuestionDataList { userQuestionList = list.ToArray() }));

    [Benchmark]
    public void SnapshotHandedToTheWorker() => saver.Save(UserRecordsSaver.Take(list), path);
}
