using Kerbside.Testing;

namespace Kerbside.Tests.Physics;

public class PairTableTests : PhysicsTest
{
    static (int size, int pairs) Table() => PhysicsWorld.Current.jitter.DynamicTree.HashSetInfo;
    static int Peak => PhysicsWorld.Current.pairTable.peak;

    [Theory]
    [InlineData(0, PairTable.FloorSlots)]
    [InlineData(819, PairTable.FloorSlots)]
    [InlineData(820, 4096)]
    [InlineData(1638, 4096)]
    [InlineData(1639, 8192)]
    public void The_fitted_size_is_a_power_of_two_with_room_for_its_pairs(int pairs, int size) =>
        Assert.Equal(size, PairTable.FittedSize(pairs));

    [Fact]
    public void A_crowd_that_outgrows_the_fitted_table_still_lands_and_the_table_is_kept_fitted_to_its_peak()
    {
        Assert.True(PairTable.Supported, "the physics library no longer lets its pair table be fitted");
        Floor(size: 40f);
        Run(0.1f);
        Assert.Equal(PairTable.FloorSlots, Table().size);

        // Boxes a hair apart: each one's bounds touch all its neighbours', over a thousand pairs at once.
        var crowd = new List<Rigidbody>();
        for (int x = 0; x < 6; x++)
        for (int y = 0; y < 4; y++)
        for (int z = 0; z < 6; z++)
            crowd.Add(Body($"b{x}{y}{z}", new Vector3(x * 1.05f - 3f, 0.6f + y * 1.05f, z * 1.05f - 3f)));
        Run(0.1f);
        Assert.True(Peak > PairTable.FloorSlots / 2, $"the crowd should outgrow the smallest table, made {Peak} pairs");

        Run(4f);
        foreach (var rb in crowd)
            Assert.True(rb.transform.position.Y > 0.4f, $"{rb.name} sank through the floor or a box: {rb.transform.position}");
        var (size, _) = Table();
        Assert.True(size < 16384, $"the table should be fitted again, is {size} slots for a peak of {Peak} pairs");
        Assert.Equal(PairTable.FittedSize(Peak), size);

        // Going quiet does not shrink it: the next crowd would only grow it again.
        foreach (var rb in crowd) GameObject.Destroy(rb.gameObject);
        Run(3f);
        Assert.Equal(PairTable.FittedSize(Peak), Table().size);
    }

    [Fact]
    public void A_level_in_play_steps_with_a_fitted_table()
    {
        var run = LevelHarness.Open(host, 1, frameTime: Step);
        run.StartMission();
        // The bus rides on its wheel rays and the traffic is kinematic, so neither pairs with the road:
        // a crate dropped in front of the bus gives the table something to hold.
        var bus = run.bus!.transform;
        Body("crate", bus.position + bus.forward * 8f + new Vector3(0, 1f, 0));
        host.Step(30, Step);
        var (size, pairs) = Table();
        Assert.True(pairs > 0, "the crate on the road should make candidate pairs");
        Assert.Equal(PairTable.FittedSize(Peak), size);
        Assert.True(size < 16384, $"a level's table should be fitted, is {size} slots");
    }
}
