/*
 * Checks the filter that thins out progress reports before they are logged. A ProgressLogSteps
 * instance remembers how far it has passed, so each test uses a fresh one and feeds it reports in
 * order.
 */
using QalVindr.Platform.Device;

namespace QalVindr.Platform.Tests.Device;

public sealed class ProgressLogStepsTests
{
    [Fact]
    public void A_progress_reported_a_thousand_times_passes_once_per_tenth()
    {
        var steps = new ProgressLogSteps();

        var passed = Enumerable.Range(0, 1001).Select(i => i / 1000f).Where(steps.ShouldLog).ToList();

        Assert.Equal([0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f], passed);
    }

    /// <summary>
    /// In the third row NaN counts as 0, so 0.05 and -3 are held; 7 counts as 1, so the final 1 is
    /// held as well.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.55f, 0.3f, 0.59f, 0.61f }, new[] { true, false, false, true })]
    [InlineData(new[] { 0f, 0f, 0.09f }, new[] { true, false, false })]
    [InlineData(new[] { float.NaN, 0.05f, -3f, 7f, 1f }, new[] { true, false, false, true, false })]
    [InlineData(new[] { 0.95f, 0.2f, 1f }, new[] { true, false, true })]
    public void A_tenth_passes_once_and_a_progress_that_falls_back_is_held(float[] reports, bool[] expected)
    {
        var steps = new ProgressLogSteps();

        Assert.Equal(expected, reports.Select(steps.ShouldLog));
    }
}
