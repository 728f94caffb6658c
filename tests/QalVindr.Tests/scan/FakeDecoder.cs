using QalVindr.Platform.Rendering;
using QalVindr.scan;

namespace QalVindr.Tests.scan;

/// <summary>A decoder that answers from a script, can be held at a gate, and keeps what it was handed.</summary>
internal sealed class FakeDecoder : IQrBlockDecoder
{
    private int calls;

    /// <summary>Answers the calls in turn (null: no code; an exception: thrown); after the last, the last again.</summary>
    public List<object?> Answers { get; } = [];

    /// <summary>When set, a call waits for it before answering.</summary>
    public ManualResetEventSlim? Gate { get; set; }

    public int Calls => Volatile.Read(ref calls);
    public (int Width, int Height) LastSize { get; private set; }
    public Rgba FirstPixel { get; private set; }
    public Rgba LastPixel { get; private set; }

    public string? Decode(Rgba[] pixels, int width, int height)
    {
        int call = Interlocked.Increment(ref calls) - 1;
        LastSize = (width, height);
        FirstPixel = pixels[0];
        LastPixel = pixels[width * height - 1];
        Gate?.Wait(TimeSpan.FromSeconds(10));
        var answer = Answers.Count == 0 ? null : Answers[Math.Min(call, Answers.Count - 1)];
        return answer is Exception e ? throw e : (string?)answer;
    }
}
