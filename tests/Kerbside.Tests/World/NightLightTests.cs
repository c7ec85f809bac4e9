using Kerbside.Testing;
using Kerbside.Tests.Mission;
using PhysicsApi = Kerbside.Engine.Physics;
using RL = Raylib_cs;

namespace Kerbside.Tests.World;

/// <summary>
/// A night level a player can drive by: the bus's lamps, held on with L, light the road far ahead and stay
/// on it; the street lamps light the road and the pavement round them, at every graphics level.
/// </summary>
public class NightLightTests : LevelTest
{
    /// <summary>The first night level in the content, whichever it is.</summary>
    int NightLevel => GameContent.LoadFrom(Path.Combine(AppContext.BaseDirectory, "content")).levels
        .First(l => l.night && l.Kind == LevelKind.Bus).number;

    Transform Sheet => run.bus!.GetComponent<BusCameraConfig>()!.lights!.transform.Find("RoadLight")!;

    /// <summary>The sheet's vertices in the world with their light (vertex alpha times the material's).</summary>
    IEnumerable<(Vector3 at, float light)> Lit()
    {
        var t = Sheet;
        var mesh = t.gameObject.GetComponent<MeshFilter>()!.mesh!;
        float k = t.gameObject.GetComponent<MeshRenderer>()!.material.color.a;
        var cols = mesh.colors!;
        for (int i = 0; i < mesh.vertexCount; i++) yield return (t.TransformPoint(mesh.vertices[i]), cols[i].a * k);
    }

    [Fact]
    public void Held_on_the_lamps_light_the_road_far_ahead_and_stay_on_it_when_the_bus_brakes_hard()
    {
        Open(NightLevel);
        run.StartMission();
        var bus = run.bus!;
        var lights = bus.GetComponent<BusCameraConfig>()!.lights!;
        host.SetKey(KeyCode.UpArrow, true);
        host.Step(60 * 3);
        host.SetKey(KeyCode.UpArrow, false);
        host.SetKey(KeyCode.L, true);
        host.Step(2);
        Assert.True(lights.activeInHierarchy, "holding L did not switch the lamps on");

        var nose = bus.transform.TransformPoint(new Vector3(0, 0, run.content.buses[run.vehicle - 1].length * 0.5f));
        var ahead = bus.transform.forward.WithY(0f).SafeNormalize();
        var right = new Vector3(ahead.Z, 0, -ahead.X);
        // Lit (a fifth of full light or more) from the bumper to 40 m on, and over both lanes of its side by 25 m.
        var lit = Lit().Where(v => v.light >= 0.1f).Select(v => v.at - nose).ToList();
        Assert.True(lit.Max(d => Vector3.Dot(d, ahead)) >= 40f, $"the light reaches {lit.Max(d => Vector3.Dot(d, ahead)):0.0} m ahead");
        var at25 = lit.Where(d => Vector3.Dot(d, ahead) is > 20f and < 32f).Select(d => Vector3.Dot(d, right)).ToList();
        Assert.True(at25.Count > 0 && at25.Max() - at25.Min() >= 2f * CityLayout.LaneWidth, "the light is narrower than the road's two lanes 25 m out");

        // Brake hard: the body pitches; the light must neither sink into the road nor lift off it.
        host.SetKey(KeyCode.DownArrow, true);
        float worst = 0f, pitch = 0f;
        for (int f = 0; f < 60; f++)
        {
            host.Step();
            pitch = MathF.Max(pitch, MathF.Abs(MathF.Asin(Math.Clamp(bus.transform.forward.Y, -1f, 1f))) * Mathf.Rad2Deg);
            foreach (var (at, light) in Lit())
            {
                if (light < 0.1f) continue;
                if (!PhysicsApi.Raycast(at + Vector3.UnitY * 3f, -Vector3.UnitY, out var ground, 6f,
                        Layers.AllBut(Layers.Player, Layers.Traffic, Layers.IgnoreRaycast), queryTriggers: false)) continue;
                worst = MathF.Max(worst, MathF.Abs(at.Y - ground.point.Y - CityLayout.KerbHeight));
            }
        }
        Assert.True(pitch > 0.2f, $"the bus hardly pitched ({pitch:0.00}°): the check proves nothing");
        Assert.True(worst < 0.25f, $"braking at up to {pitch:0.0}° of pitch took the light {worst:0.00} m off the ground");
    }

    public static TheoryData<int> Qualities => new() { 0, 1, 2 };

    [Theory]
    [MemberData(nameof(Qualities))]
    public void What_the_player_sees_at_night_is_lit_by_the_lamps_of_the_bus_and_the_street(int quality)
    {
        if (!WindowHost.HasDisplay()) { Console.WriteLine("No display: the night light test is skipped (run it under Xvfb)."); return; }
        run = LevelHarness.Open(host, NightLevel, 1, quality, seed: 1, frameTime: 1f / 60f);
        Assert.True(WindowHost.Open(new HostOptions { Width = 1280, Height = 720, Vsync = false }));
        string shot = Path.Combine(Path.GetTempPath(), $"kerbside-night-{Environment.ProcessId}-{quality}.png");
        try
        {
            run.StartMission();
            // Stand still with the handbrake on, the chase camera settled behind.
            host.SetKey(KeyCode.Space, true);
            host.Step(90);
            var cam = Camera.main!;
            var bus = run.bus!;
            var world = CityWorld.current!;
            var ahead = bus.transform.forward.WithY(0f).SafeNormalize();
            var right = new Vector3(ahead.Z, 0, -ahead.X);
            var nose = bus.transform.TransformPoint(new Vector3(0, 0, run.content.buses[0].length * 0.5f)).WithY(0f);

            // Road ahead that the camera sees past the bus, in the bus's lane and the next one.
            var road = new List<Vector3>();
            for (float d = 6f; d <= 40f; d += 2f)
                foreach (float side in new[] { -2.5f, 0f })
                    if (Seen(cam, nose + ahead * d + right * side)) road.Add(nose + ahead * d + right * side);
            Assert.NotEmpty(road);

            // The nearest lamp in front of the camera, with its road and its pavement in view.
            var lamp = world.obstacleList.Where(o => o.name == "Lamp Post")
                .Select(o => o.transform.position.WithY(0f))
                .Where(p => Vector3.Dot(p - nose, ahead) is > 0f and < 60f)
                .OrderBy(p => Vector3.Distance(p, nose)).First();
            // Its arm points at the road: the nearest street's carriageway is on that side.
            var toRoad = CityLayout.OnRoad(lamp.X + 2f, lamp.Z) ? Vector3.UnitX : CityLayout.OnRoad(lamp.X - 2f, lamp.Z) ? -Vector3.UnitX
                : CityLayout.OnRoad(lamp.X, lamp.Z + 2f) ? Vector3.UnitZ : -Vector3.UnitZ;
            var along = new Vector3(toRoad.Z, 0, -toRoad.X);
            Vector3? Visible(Vector3 from, float y) =>
                new[] { 0f, 1.5f, -1.5f, 3f, -3f }.Select(s => (from + along * s).WithY(y)).Cast<Vector3?>().FirstOrDefault(p => Seen(cam, p!.Value));
            var lampRoad = Visible(lamp + toRoad * 2.5f, 0f);
            var lampPavement = Visible(lamp - toRoad * 1.2f, CityLayout.KerbHeight);
            Assert.True(lampRoad != null && lampPavement != null, $"the lamp at {lamp} is not in view");

            // Dark: lamps of the bus off, street pools hidden. Then each light on its own.
            foreach (var s in world.streetLights) s.SetActive(false);
            var dark = Brightness(cam, shot, road.Append(lampRoad!.Value).Append(lampPavement!.Value).ToList());
            foreach (var s in world.streetLights) s.SetActive(true);
            var pools = Brightness(cam, shot, new List<Vector3> { lampRoad.Value, lampPavement.Value });
            foreach (var s in world.streetLights) s.SetActive(false);
            host.SetKey(KeyCode.L, true);
            host.Step(2);
            var beam = Brightness(cam, shot, road);

            float gain = beam.Zip(dark).Max(p => p.First - p.Second);
            Assert.True(gain > 0.12f, $"the bus's lamps brighten the road ahead by {gain:0.000} at most");
            Assert.True(pools[0] - dark[^2] > 0.08f, $"the lamp lights the road beside it by {pools[0] - dark[^2]:0.000}");
            Assert.True(pools[1] - dark[^1] > 0.08f, $"the lamp lights the pavement under it by {pools[1] - dark[^1]:0.000}");
        }
        finally
        {
            WindowHost.Close();
            File.Delete(shot);
        }
    }

    /// <summary>A point the camera sees: in front of it, on the screen and not behind the bus.</summary>
    static bool Seen(Camera cam, Vector3 p)
    {
        var s = cam.WorldToScreenPoint(p);
        if (s.Z <= 0f || s.X < 20f || s.X > Screen.width - 20f || s.Y < 20f || s.Y > Screen.height - 20f) return false;
        var eye = cam.transform.position;
        var to = p + Vector3.UnitY * 0.05f - eye;
        return !PhysicsApi.Raycast(eye, Vector3.Normalize(to), out var hit, to.Length() - 0.1f, Layers.Mask(Layers.Player), queryTriggers: false);
    }

    /// <summary>Draws a frame and reads the mean brightness (0..1) of a small patch round each point.</summary>
    static List<float> Brightness(Camera cam, string path, List<Vector3> points)
    {
        Assert.True(WindowHost.Draw(Screen.width, Screen.height, path), "the frame could not be saved");
        var image = RL.Raylib.LoadImage(path);
        try
        {
            var result = new List<float>();
            foreach (var p in points)
            {
                var s = cam.WorldToScreenPoint(p);
                int cx = (int)s.X, cy = (int)s.Y;
                float sum = 0f; int n = 0;
                for (int y = cy - 3; y <= cy + 3; y++)
                    for (int x = cx - 3; x <= cx + 3; x++)
                    {
                        if (x < 0 || y < 0 || x >= image.Width || y >= image.Height) continue;
                        var c = RL.Raylib.GetImageColor(image, x, y);
                        sum += (0.3f * c.R + 0.59f * c.G + 0.11f * c.B) / 255f; n++;
                    }
                result.Add(n > 0 ? sum / n : 0f);
            }
            return result;
        }
        finally { RL.Raylib.UnloadImage(image); }
    }
}
