using QalVindr.Platform.Camera;

namespace QalVindr.Platform.Tests.Camera;

public sealed class DecodeBudgetTests
{
    // Frames at 30 a second, each taking the given time to decode.
    private static void Feed(DecodeBudget budget, ref double now, int frames, Func<bool, double> cost)
    {
        for (int i = 0; i < frames; i++)
        {
            now += 1.0 / 30;
            budget.Note(now, cost(budget.Halved));
        }
    }

    [Theory]
    [InlineData(0.004, false)]
    [InlineData(0.007, false)]
    [InlineData(0.009, true)]
    [InlineData(0.014, true)]
    public void Whole_frames_that_take_more_than_a_quarter_of_a_core_are_halved(double wholeCost, bool halved)
    {
        var budget = new DecodeBudget();
        double now = 0;
        Feed(budget, ref now, 120, h => h ? wholeCost * 0.4 : wholeCost);
        Assert.Equal(halved, budget.Halved);
    }

    [Fact]
    public void A_few_slow_frames_change_nothing_and_a_machine_that_is_free_again_gets_whole_frames_back()
    {
        var budget = new DecodeBudget();
        var changes = new List<bool>();
        budget.Changed += (halved, _) => changes.Add(halved);
        double now = 0;
        Feed(budget, ref now, 60, _ => 0.004);
        Feed(budget, ref now, 3, _ => 0.030);
        Feed(budget, ref now, 5, _ => 0.004);
        Assert.Empty(changes);

        // Busy: whole frames take 12 ms, halved ones 4.8 ms (14 % of a core) and stay halved.
        Feed(budget, ref now, 200, h => h ? 0.0048 : 0.012);
        Assert.Equal([true], changes);
        // Free again: halved ones take 2 ms, so whole ones would take about 5 ms (15 %).
        Feed(budget, ref now, 200, h => h ? 0.002 : 0.005);
        Assert.Equal([true, false], changes);
        Feed(budget, ref now, 200, h => h ? 0.002 : 0.005);
        Assert.Equal([true, false], changes);
    }
}
