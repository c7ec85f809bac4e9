namespace Kerbside.World;

/// <summary>
/// Shows the traffic's light cycle on the junctions' signal heads. Each junction has one lit-lens object
/// per phase, holding the lit lens of every head of that phase: a change of light moves it to the red,
/// amber or green slot and gives it that colour. Nothing is shown until the signals are bound to a graph.
/// </summary>
public sealed class TrafficSignals : Behaviour
{
    /// <summary>Spacing of the three lenses in a head, red at the top.</summary>
    public const float SlotHeight = 0.36f;

    public readonly Material red = Lens(0xFF2A1A, "SignalRed");
    public readonly Material amber = Lens(0xFFA50F, "SignalAmber");
    public readonly Material green = Lens(0x2BE36A, "SignalGreen");

    sealed class Signal
    {
        public Vector3 position;
        public int phase;
        public Transform lamps = null!;
        public MeshRenderer renderer = null!;
        public TrafficJunction? junction;
        public TrafficLight? shown;
    }

    readonly List<Signal> _signals = new();

    public int count => _signals.Count;

    static Material Lens(uint rgb, string name)
    {
        var c = Color.Hex(rgb);
        return new Material(c, name) { emission = c * 0.85f };
    }

    internal void Add(Vector3 junction, int phase, Transform lamps, MeshRenderer renderer)
    {
        lamps.gameObject.SetActive(false);
        _signals.Add(new Signal { position = junction, phase = phase, lamps = lamps, renderer = renderer });
    }

    /// <summary>Ties every signal to the graph's junction at its place; signals with none stay dark.</summary>
    public void Bind(TrafficGraph graph)
    {
        foreach (var s in _signals)
        {
            s.junction = null;
            foreach (var j in graph.junctions)
                if (j.hasLights && Vector3.DistanceSquared(j.position, s.position) < 1f) { s.junction = j; break; }
            s.shown = null;
            s.lamps.gameObject.SetActive(s.junction != null);
        }
        Refresh();
    }

    /// <summary>The light a junction's phase shows now, or null where there is no bound signal.</summary>
    public TrafficLight? Shown(Vector3 junction, int phase)
    {
        foreach (var s in _signals)
            if (s.phase == phase && Vector3.DistanceSquared(s.position, junction) < 1f) return s.shown;
        return null;
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        for (int i = 0; i < _signals.Count; i++)
        {
            var s = _signals[i];
            if (s.junction == null) continue;
            var light = s.junction.GetLight(s.phase);
            if (light == s.shown) continue;
            s.shown = light;
            int slot = light switch { TrafficLight.Red => 0, TrafficLight.Amber => 1, _ => 2 };
            s.lamps.localPosition = new Vector3(0, -slot * SlotHeight, 0);
            s.renderer.material = light switch { TrafficLight.Red => red, TrafficLight.Amber => amber, _ => green };
        }
    }
}
