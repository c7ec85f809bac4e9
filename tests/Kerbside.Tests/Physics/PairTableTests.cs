using Kerbside.Testing;

namespace Kerbside.Tests.Physics;

public class PairTableTests : PhysicsTest
{
    static (int size, int pairs) Table() => PhysicsWorld.Current.jitter.DynamicTree.HashSetInfo;

    [Theory]
    [InlineData(0, PairTable.FloorSlots)]
    [InlineData(300, PairTable.FloorSlots)]
    [InlineData(342, 2048)]
    [InlineData(600, 2048)]
    [InlineData(700, 4096)]
    public void The_fitted_size_is_a_power_of_two_with_room_for_its_pairs(int pairs, int size) =>
        Assert.Equal(size, PairTable.FittedSize(pairs));

    [Fact]
    public void A_crowd_that_outgrows_the_fitted_table_still_lands_and_the_table_fits_itself_again()
    {
        Assert.True(PairTable.Supported, "the physics library no longer lets its pair table be fitted");
        Floor(size: 40f);
        Run(0.1f);
        Assert.Equal(PairTable.FloorSlots, Table().size);

        // Boxes a hair apart: each one's bounds touch all its neighbours', thousands of pairs at once.
        var crowd = new List<Rigidbody>();
        for (int x = 0; x < 8; x++)
        for (int y = 0; y < 5; y++)
        for (int z = 0; z < 8; z++)
            crowd.Add(Body($"b{x}{y}{z}", new Vector3(x * 1.05f - 4f, 0.6f + y * 1.05f, z * 1.05f - 4f)));
        Run(0.1f);
        Assert.True(Table().pairs > PairTable.FloorSlots, $"the crowd should make many pairs, made {Table().pairs}");

        Run(4f);
        foreach (var rb in crowd)
            Assert.True(rb.transform.position.Y > 0.4f, $"{rb.name} sank through the floor or a box: {rb.transform.position}");

        foreach (var rb in crowd) GameObject.Destroy(rb.gameObject);
        Run(3f); // the library drops stale pairs a slice at a time
        var (size, pairs) = Table();
        Assert.Equal(PairTable.FittedSize(pairs), size);
    }

    [Fact]
    public void A_level_in_play_steps_with_a_fitted_table()
    {
        var run = LevelHarness.Open(host, 1, frameTime: Step);
        run.StartMission();
        host.Step(30, Step);
        var (size, pairs) = Table();
        Assert.True(pairs > 0, "the level's moving bodies should have candidate pairs");
        Assert.Equal(PairTable.FittedSize(pairs), size);
    }
}
