namespace Kerbside.Presentation;

/// <summary>The engine note of a vehicle: pitch and loudness rise with speed and with the pedal.</summary>
public class EngineSound : Behaviour
{
    public VehicleController? vehicle;
    public float idlePitch = 0.55f;
    public float topPitch = 1.6f;
    AudioSource? _source;

    protected override void Awake()
    {
        vehicle ??= GetComponent<VehicleController>();
        _source = gameObject.AddComponent<AudioSource>(s => { s.clip = Sounds.Engine; s.loop = true; s.volume = 0.35f; s.playOnAwake = true; });
    }

    protected override void Update()
    {
        if (vehicle == null || _source == null) return;
        float k = Mathf.Clamp01(vehicle.speed / MathF.Max(10f, vehicle.topSpeedKmh));
        float load = MathF.Abs(vehicle.throttle);
        float target = Mathf.Lerp(idlePitch, topPitch, k) + 0.12f * load;
        _source.pitch = Mathf.Lerp(_source.pitch, target, Mathf.Clamp01(Time.unscaledDeltaTime * 6f));
        _source.volume = 0.25f + 0.25f * load + 0.15f * k;
    }
}
