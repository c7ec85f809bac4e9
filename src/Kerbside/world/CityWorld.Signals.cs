namespace Kerbside.World;

public sealed partial class CityWorld
{
    /// <summary>The traffic lights at the junctions; <see cref="TrafficSignals.Bind"/> ties them to the traffic's cycle.</summary>
    public TrafficSignals signals { get; private set; } = null!;

    /// <summary>
    /// A signal for every approach to a junction of three or more arms: a pole at the back of the right-hand
    /// pavement just before the stop line (out of the sweep of a bus turning right), a mast arm carrying a head
    /// over the outer lane and a second head on the pole at a driver's eye height. The arm also carries a street
    /// lamp, so that at night the crossings and the junction are lit where the drivers turn.
    /// </summary>
    void BuildSignals()
    {
        var frames = NewBatch("Signal Poles");
        var lampHeads = NewBatch("Signal Lamp Heads", lampMaterial, shadows: false);
        GameObject go = null!;
        WorldKit.OnBuildThread(() =>
        {
            go = new GameObject("Traffic Signals", root.transform);
            signals = go.AddComponent<TrafficSignals>();
        });
        var s = CityLayout.Streets;
        int n = s.Length;
        var dirs = CityLayout.Compass;
        bool Inside(int i, int k) => i >= 0 && k >= 0 && i < n && k < n;

        for (int i = 0; i < n; i++)
        {
            // The junctions' lamp light by rows, so a row out of sight is not drawn.
            var pools = new LightPools(this);
            for (int k = 0; k < n; k++)
            {
                int arms = 0;
                foreach (var (dx, dz) in dirs) if (Inside(i + dx, k + dz)) arms++;
                if (arms < 3) continue;
                var junction = new Vector3(s[i], CityLayout.RoadY, s[k]);
                var lit = new[] { BuilderPool.Rent(_pool), BuilderPool.Rent(_pool) };
                for (int h = 0; h < 4; h++)
                {
                    // Traffic heading h arrives from the neighbour behind it.
                    if (!Inside(i - dirs[h].dx, k - dirs[h].dz)) continue;
                    var d = new Vector3(dirs[h].dx, 0, dirs[h].dz);
                    var right = new Vector3(d.Z, 0, -d.X);
                    float back = CityLayout.RoadHalfWidth + TrafficSetup.StopLineSetback + 1f;
                    var foot = junction - d * back + right * (CityLayout.RoadHalfWidth + CityLayout.PavementWidth - 0.5f);
                    foot.Y = CityLayout.KerbHeight;
                    if (NearStop(foot.X, foot.Z)) continue;
                    int phase = TrafficJunction.PhaseOf(d);
                    var overLane = junction - d * back + right * (CityLayout.LaneOffset(1) + 0.6f);
                    SignalPole(frames.b, lit[phase], foot, overLane, d);
                    // The lamp a metre in from the arm's end, over the edge of the outer lane, lighting across the road.
                    var lamp = overLane + right * 1f;
                    lampHeads.b.Box(lamp.WithY(foot.Y + 5.8f), new Vector3(0.34f, 0.08f, 0.6f), null, Rotation.LookRotation(d));
                    var across = -right;
                    pools.Add(lamp.WithY(0f), MathF.Atan2(across.X, across.Z) * Mathf.Rad2Deg, kerb: 0f, pavementY: CityLayout.RoadY,
                        along: 9f, outward: 9f, back: 2f, strength: 0.9f);
                }
                for (int phase = 0; phase < 2; phase++)
                {
                    if (lit[phase].vertexCount == 0) continue;
                    string name = $"Signal {i},{k} phase {phase}";
                    var mesh = lit[phase].ToMesh(name);
                    int ph = phase;
                    WorldKit.OnBuildThread(() =>
                    {
                        var lamps = new GameObject(name, go.transform);
                        lamps.AddComponent<MeshFilter>().mesh = mesh;
                        var r = lamps.AddComponent<MeshRenderer>(m => { m.material = signals.red; m.castShadows = false; });
                        signals.Add(junction, ph, lamps.transform, r);
                    });
                }
                foreach (var l in lit) BuilderPool.Return(_pool, l);
            }
            pools.Flush(root.transform, $"Junction Light {i}");
        }
        frames.Flush(root.transform);
        lampHeads.Flush(root.transform);
    }

    /// <summary>
    /// One approach's pole, arm and two heads facing the oncoming driver. Every lens is drawn dark in the
    /// frame; the lit lens goes into <paramref name="lit"/> at the red slot and is moved down to the light shown.
    /// </summary>
    void SignalPole(MeshBuilder b, MeshBuilder lit, Vector3 foot, Vector3 overLane, Vector3 d)
    {
        const float poleHeight = 6.2f, armHeight = 5.95f, highHead = 5.3f, lowHead = 2.9f;
        var q = Rotation.LookRotation(d);
        var metal = Color.Hex(0x3A3F45);
        b.Cylinder(foot + new Vector3(0, poleHeight * 0.5f, 0), 0.1f, poleHeight, quality == 0 ? 5 : 7, metal);
        var armFrom = foot.WithY(foot.Y + armHeight);
        var armTo = overLane.WithY(foot.Y + armHeight);
        b.Box((armFrom + armTo) * 0.5f, new Vector3(0.12f, 0.12f, (armTo - armFrom).Length() + 0.1f), metal, Rotation.LookRotation(armTo - armFrom));
        Head(b, lit, overLane.WithY(foot.Y + highHead), d, q);
        Head(b, lit, foot.WithY(foot.Y + lowHead) - d * 0.2f, d, q);
        Obstacle("Signal Pole", foot + new Vector3(0, poleHeight * 0.5f, 0), new Vector3(0.3f, poleHeight, 0.3f));
    }

    static void Head(MeshBuilder b, MeshBuilder lit, Vector3 centre, Vector3 d, Quaternion q)
    {
        var housing = Color.Hex(0x22262B);
        b.Box(centre, new Vector3(0.44f, 1.2f, 0.3f), housing, q);
        b.Box(centre + d * 0.05f, new Vector3(0.64f, 1.4f, 0.04f), Color.Hex(0x16181B), q); // back plate
        for (int slot = 0; slot < 3; slot++)
        {
            var lens = centre - d * 0.16f + new Vector3(0, TrafficSignals.SlotHeight * (1 - slot), 0);
            b.Box(lens, new Vector3(0.27f, 0.27f, 0.03f), Color.Hex(0x30343A), q);
            b.Box(lens + new Vector3(0, 0.17f, 0) - d * 0.08f, new Vector3(0.32f, 0.03f, 0.16f), housing, q); // visor
        }
        lit.Box(centre - d * 0.18f + new Vector3(0, TrafficSignals.SlotHeight, 0), new Vector3(0.25f, 0.25f, 0.03f), null, q);
    }
}
