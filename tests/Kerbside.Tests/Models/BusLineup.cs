using RL = Raylib_cs;

namespace Kerbside.Tests.Models;

/// <summary>
/// The garage's ten buses side by side on an open floor in daylight, each framed by a camera of its
/// own in one cell of a grid, drawn in one window frame. Views: from behind where the chase camera
/// sits, from the door side, and three-quarters from the front as in a showroom.
/// </summary>
public sealed class BusLineup
{
    public enum View { Behind, DoorSide, Showroom }

    public const int Columns = 5, Rows = 2, Width = 1280, Height = 720;
    const float Spacing = 40f;

    public readonly List<GameObject> buses = new();
    public readonly List<Camera> cameras = new();

    public BusLineup(IReadOnlyList<BusInfo> infos, View view)
    {
        var floor = new GameObject("Floor");
        floor.AddComponent<MeshFilter>().mesh = new MeshBuilder().Plane(new Vector3(Spacing * infos.Count / 2f, 0, 0),
            new Vector2(Spacing * infos.Count + 200f, 400f), Color.Hex(0x6B6F75)).ToMesh("Floor");
        floor.AddComponent<MeshRenderer>();
        var slab = new GameObject("Slab");
        slab.transform.position = new Vector3(Spacing * infos.Count / 2f, -0.5f, 0);
        slab.AddComponent<BoxCollider>(b => b.size = new Vector3(Spacing * infos.Count + 200f, 1f, 400f));
        CityWorld.ApplyDaylight(false);
        RenderSettings.fog = false;

        for (int i = 0; i < infos.Count; i++)
        {
            var bus = BusModel.Build(infos[i]);
            bus.transform.position = new Vector3(i * Spacing, 0.02f, 0);
            buses.Add(bus);
            var info = infos[i];
            var camGo = new GameObject($"Camera {i + 1}");
            var cam = camGo.AddComponent<Camera>(c =>
            {
                c.fieldOfView = 58f;
                int col = i % Columns, row = i / Columns;
                // Viewport rows count up from the bottom of the window: the first five buses go in the top row.
                c.rect = new ViewportRect(col / (float)Columns, 1f - (row + 1f) / Rows, 1f / Columns, 1f / Rows);
            });
            var at = bus.transform.position;
            switch (view)
            {
                case View.Behind:
                    // Where the chase camera settles for this bus, looking at its middle.
                    var (distance, height) = CameraConfig.Fit(new Vector3(info.width, info.height, info.length));
                    camGo.transform.position = at + new Vector3(0, height, -distance);
                    camGo.transform.LookAt(at);
                    break;
                case View.DoorSide:
                    camGo.transform.position = at + new Vector3(info.length * 1.15f + 3.5f, 2.0f, 0);
                    camGo.transform.LookAt(at + new Vector3(0, info.height * 0.45f, 0));
                    break;
                default:
                    camGo.transform.position = at + new Vector3(info.length * 0.55f + 4f, 3.2f, info.length * 0.65f + 4f);
                    camGo.transform.LookAt(at + new Vector3(0, info.height * 0.4f, 0));
                    break;
            }
            cameras.Add(cam);
        }
    }

    /// <summary>Settles the buses on their springs, then draws one frame into a PNG.</summary>
    public void Shoot(string path)
    {
        for (int i = 0; i < 30; i++) GameLoop.Current.Frame(1f / 60f);
        Assert.True(WindowHost.Draw(Width, Height, path), "the frame could not be saved");
    }

    /// <summary>Mean colour of each cell of a grid laid over one camera's part of the picture (rows from the top).</summary>
    public static Vector3[] Signature(string path, int index, int cellsX = 16, int cellsY = 12)
    {
        var image = RL.Raylib.LoadImage(path);
        try
        {
            int col = index % Columns, row = index / Columns;
            int w = image.Width / Columns, h = image.Height / Rows;
            int x0 = col * w, y0 = row * h;
            var sig = new Vector3[cellsX * cellsY];
            for (int cy = 0; cy < cellsY; cy++)
                for (int cx = 0; cx < cellsX; cx++)
                {
                    var sum = Vector3.Zero; int n = 0;
                    for (int y = y0 + cy * h / cellsY; y < y0 + (cy + 1) * h / cellsY; y += 2)
                        for (int x = x0 + cx * w / cellsX; x < x0 + (cx + 1) * w / cellsX; x += 2)
                        {
                            var c = RL.Raylib.GetImageColor(image, x, y);
                            sum += new Vector3(c.R, c.G, c.B) / 255f; n++;
                        }
                    sig[cy * cellsX + cx] = sum / Math.Max(1, n);
                }
            return sig;
        }
        finally { RL.Raylib.UnloadImage(image); }
    }
}
