namespace Kerbside.Engine;

/// <summary>
/// The airspace an aircraft may fly in: a box over the map (x and z) under a ceiling. Flying out of it
/// starts a countdown the HUD shows as a warning; back inside before it runs out, the warning goes;
/// when it runs out, <see cref="left"/> fires once. It only counts while the aircraft's pilot flies.
/// </summary>
public sealed class Airspace : Behaviour
{
    /// <summary>The box's corners on the ground: x and z, metres.</summary>
    public Vector2 min = new(-1000f, -1000f), max = new(1000f, 1000f);
    /// <summary>Highest the aircraft may fly, metres.</summary>
    public float ceiling = 1000f;
    /// <summary>Seconds outside before the flight is over.</summary>
    public float graceSeconds = 8f;

    /// <summary>True while the aircraft is outside the airspace.</summary>
    public bool outside { get; private set; }
    /// <summary>Seconds of the countdown left while outside.</summary>
    public float secondsLeft { get; private set; }
    /// <summary>True once the countdown ran out.</summary>
    public bool expired { get; private set; }
    /// <summary>Fired once, when the countdown runs out.</summary>
    public event Action? left;

    FlightController? _pilot;

    /// <summary>Is this point inside the airspace?</summary>
    public bool Contains(Vector3 p) => p.X >= min.X && p.X <= max.X && p.Z >= min.Y && p.Z <= max.Y && p.Y <= ceiling;

    protected override void FixedUpdate()
    {
        _pilot ??= GetComponent<FlightController>();
        if (expired || _pilot == null || !_pilot.isActiveAndEnabled) return;
        bool out_ = !Contains(transform.position);
        if (out_ && !outside) secondsLeft = graceSeconds;
        outside = out_;
        if (!outside) return;
        secondsLeft = MathF.Max(0f, secondsLeft - Time.fixedDeltaTime);
        if (secondsLeft > 0f) return;
        expired = true;
        left?.Invoke();
    }
}
