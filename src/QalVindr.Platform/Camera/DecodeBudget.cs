namespace QalVindr.Platform.Camera;

/// <summary>
/// Keeps the decoding of camera frames within a share of one core: when whole frames cost more than that at the
/// rate they arrive (a slow or busy machine), frames are decoded at half size, and whole again once that would fit.
/// </summary>
/// <remarks>One capture thread at a time. Times are in seconds on any steady clock.</remarks>
public sealed class DecodeBudget
{
    /// <summary>The share of one core that decoding may take.</summary>
    public const double Share = 0.25;

    /// <summary>Frames are never decoded smaller than this to save time: smaller ones would be too coarse to scan.</summary>
    public const long SmallestArea = 640L * 360;

    // Decoding at half size costs about this much of decoding whole (measured with libjpeg-turbo at 1280 x 720).
    private const double HalfCost = 0.4;

    // Frames looked at before a change, so that one slow frame changes nothing.
    private const int Settle = 30;

    private const double Smoothing = 0.03;

    private double averageCost = double.NaN;
    private double averageInterval = double.NaN;
    private double lastArrival = double.NaN;
    private int seen;

    /// <summary>True while frames are to be decoded at half size.</summary>
    public bool Halved { get; private set; }

    /// <summary>The estimated share of one core that decoding takes now.</summary>
    public double CurrentShare => averageCost / averageInterval;

    /// <summary>Raised on the capture thread when <see cref="Halved"/> changes, with the share that made it change.</summary>
    public event Action<bool, double>? Changed;

    /// <summary>Notes a frame that arrived at <paramref name="arrival"/> and took <paramref name="decodeSeconds"/> to decode.</summary>
    public void Note(double arrival, double decodeSeconds)
    {
        if (!double.IsNaN(lastArrival) && arrival > lastArrival)
            averageInterval = Smooth(averageInterval, arrival - lastArrival);
        lastArrival = arrival;
        averageCost = Smooth(averageCost, decodeSeconds);
        if (++seen < Settle || double.IsNaN(averageInterval))
            return;
        double share = CurrentShare;
        // Some room below the share, so that it does not switch back and forth at the edge.
        bool change = Halved ? share / HalfCost < 0.8 * Share : share > 0.9 * Share;
        if (!change)
            return;
        Halved = !Halved;
        seen = 0;
        averageCost = double.NaN;
        Changed?.Invoke(Halved, share);
    }

    private static double Smooth(double average, double value) => double.IsNaN(average) ? value : average + Smoothing * (value - average);
}
