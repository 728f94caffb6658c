/*
 * Times one publish per call on a plain and a string-carrying event, each with and without a
 * listener. Setup registers the two handlers and Cleanup removes them, since the bus is reached
 * through static calls and does not belong to this instance.
 */
using BenchmarkDotNet.Attributes;
using QalVindr.shell.bus;

namespace QalVindr.Benchmarks.shell;

/// <summary>Publishing on the event bus: one table lookup, no allocation, with and without a listener.</summary>
[MemoryDiagnoser]
public class MessengerBenchmarks
{
    private const string Silent = "Benchmarks.silent";
    private const string Heard = "Benchmarks.heard";
    private const string HeardText = "Benchmarks.heardText";
    private int calls;

    [GlobalSetup]
    public void Setup()
    {
        Messenger.AddListener(Heard, OnHeard);
        Messenger<string>.AddListener(HeardText, OnHeardText);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Messenger.RemoveListener(Heard, OnHeard);
        Messenger<string>.RemoveListener(HeardText, OnHeardText);
    }

    private void OnHeard() => calls++;

    /// <summary>
    /// Reading the length makes the handler use its argument: the text 42 adds 2 to the count.
    /// </summary>
    private void OnHeardText(string text) => calls += text.Length;

    [Benchmark(Baseline = true)]
    public void NoListener() => Messenger.Invoke(Silent);

    [Benchmark]
    public void OneListener() => Messenger.Invoke(Heard);

    [Benchmark]
    public void NoListenerWithText() => Messenger<string>.Invoke(Silent, "42");

    [Benchmark]
    public void OneListenerWithText() => Messenger<string>.Invoke(HeardText, "42");
}
