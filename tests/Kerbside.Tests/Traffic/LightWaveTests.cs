namespace Kerbside.Tests.Traffic;

/// <summary>
/// The city's light offsets against each other, through <see cref="LightWaveModel"/> on the real graph:
/// a vehicle that leaves one light on green must not find the next one red whatever it does there. An
/// offset that grows by the same step from each junction to the next makes a red wave: one way of going
/// on meets red at every junction, and another sails through.
/// </summary>
public class LightWaveTests
{
    static readonly Lazy<(Dictionary<LightWaveModel.Move, LightWaveModel.Cost> costs, float random)> Model = new(() =>
    {
        var m = new LightWaveModel(TrafficSetup.BuildGraph());
        return (m.MoveCosts(), m.RandomArrivalWait());
    });

    /// <summary>Every way on through a junction: four headings, straight on, right and left.</summary>
    public static IEnumerable<object[]> Moves =>
        Enumerable.Range(0, 4).SelectMany(h => new[] { h, (h + 1) % 4, (h + 3) % 4 }.Select(o => new object[] { h, o }));

    [Theory]
    [MemberData(nameof(Moves))]
    public void Going_on_from_a_green_meets_the_next_light_red_no_more_than_lights_at_random_would(int headingIn, int headingOut)
    {
        var (costs, random) = Model.Value;
        var move = new LightWaveModel.Move(headingIn, headingOut);
        Assert.True(costs.TryGetValue(move, out var cost), $"{move}: no lit junction leads on to another");
        // Lights at random cost a vehicle about 7 s and stop a little over half the arrivals.
        Assert.True(cost.redShare < 0.7f, $"{move}: {cost.redShare:P0} of arrivals meet red at the next junction");
        Assert.True(cost.meanWait <= random, $"{move}: {cost.meanWait:0.0} s at the next light, more than {random:0.0} s at random");
    }

    [Fact]
    public void Every_way_through_the_city_waits_about_as_long_as_any_other()
    {
        var waits = Model.Value.costs.ToDictionary(kv => kv.Key.ToString(), kv => kv.Value.meanWait);
        float least = waits.Values.Min(), most = waits.Values.Max();
        Assert.True(most - least < 2f, $"waits run from {least:0.0} s to {most:0.0} s: " +
            string.Join(", ", waits.OrderBy(kv => kv.Value).Select(kv => $"{kv.Key} {kv.Value:0.0}")));
    }
}
