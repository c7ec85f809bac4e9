using Kerbside.Testing;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.World;

/// <summary>A bus cannot leave the city: the rail round it stops the bus without failing the level.</summary>
public class CityEdgeTests : EngineTest
{
    [Theory]
    [InlineData(180f)]   // south
    [InlineData(270f)]   // west
    [InlineData(90f)]    // east, down the road to the airfield
    [InlineData(0f)]     // north
    public void A_bus_driven_straight_at_the_edge_stops_there(float yaw)
    {
        using var run = LevelHarness.Open(host, level: 1, vehicle: 10, quality: 0);
        var (x, z) = ClearRun(yaw);
        var bus = run.bus!;
        // The rail alone: a car that happens to be just behind where the bus is put would run into it.
        run.traffic!.enabled = false;
        foreach (var other in run.traffic.cars) other.gameObject.SetActive(false);
        bus.GetComponent<VehicleInput>()!.enabled = false;
        var rb = bus.GetComponent<Rigidbody>()!;
        rb.position = new Vector3(x, 0.4f, z);
        rb.rotation = Rotation.Euler(0, yaw, 0);
        bus.transform.SetPositionAndRotation(rb.position, rb.rotation);
        run.StartMission();
        var car = bus.GetComponent<VehicleController>()!;
        // Flat out into the rail, and on for a moment against it.
        car.throttle = 1f;
        host.Run(14f);

        float limit = CityLayout.CityMax + CityLayout.PavementWidth;
        var p = bus.transform.position;
        Assert.True(MathF.Abs(p.X) < limit && MathF.Abs(p.Z) < limit, $"the bus got out to {p}");
        Assert.False(run.hud.gameOver, "running into the city rail failed the level: " + string.Join("; ", log.Where(l => l.StartsWith("Blast"))));
    }

    /// <summary>In the right-hand lane of the middle street (the airfield road to the east), a block from the
    /// edge: the way a player drives off the end of a street.</summary>
    static (float x, float z) ClearRun(float yaw)
    {
        var dir = Rotation.Euler(0, yaw, 0).Rotate(Vector3.UnitZ);
        var right = new Vector3(dir.Z, 0, -dir.X);
        var start = dir * (CityLayout.Streets[^1] - 40f) + right * CityLayout.LaneOffset(0);
        return (start.X, start.Z);
    }
}
