namespace Kerbside.Engine;

public enum TrafficLight { Green, Amber, Red }

/// <summary>
/// A junction of the traffic graph. With three or more arms it has lights that cycle between two
/// phases: lanes running mostly along Z (phase 0) and along X (phase 1), each green, then amber, then a
/// short all-red so the junction clears. Corners of two arms need no lights and are always green.
/// The light state is a pure function of the fixed-step clock, so the same run shows the same lights.
/// </summary>
public sealed class TrafficJunction
{
    internal readonly List<TrafficLane> connectors = new();

    public Vector3 position { get; }
    public bool hasLights { get; internal set; }
    public float greenTime = 11f, amberTime = 3f, clearTime = 2f;
    /// <summary>Shifts this junction's cycle, so neighbouring lights do not all change at once.</summary>
    public float offset;

    public IReadOnlyList<TrafficLane> connectorLanes => connectors;
    public float cycleLength => 2f * (greenTime + amberTime + clearTime);

    internal TrafficJunction(Vector3 position) => this.position = position;

    /// <summary>The light phase that governs a lane arriving in this direction.</summary>
    public static int PhaseOf(Vector3 travelDirection) => MathF.Abs(travelDirection.Z) >= MathF.Abs(travelDirection.X) ? 0 : 1;

    public TrafficLight GetLight(int phase) => GetLight(phase, Time.fixedTime);

    public TrafficLight GetLight(Vector3 travelDirection) => GetLight(PhaseOf(travelDirection));

    public TrafficLight GetLight(int phase, float time)
    {
        if (!hasLights) return TrafficLight.Green;
        float half = greenTime + amberTime + clearTime;
        float t = Mathf.Repeat(time + offset - (phase & 1) * half, cycleLength);
        return t < greenTime ? TrafficLight.Green : t < greenTime + amberTime ? TrafficLight.Amber : TrafficLight.Red;
    }

    public override string ToString() => $"junction at {position}";
}
