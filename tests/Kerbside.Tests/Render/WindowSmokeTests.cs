using Kerbside.Tests.Engine;
using RL = Raylib_cs;

namespace Kerbside.Tests.Render;

public class WindowSmokeTests : EngineTest
{
    [WindowFact]
    public void A_small_scene_renders_into_a_screenshot_where_the_camera_math_says()
    {
        WindowTest.Require();
        var ground = new GameObject("ground");
        ground.AddComponent<MeshFilter>().mesh = new MeshBuilder().Plane(Vector3.Zero, new Vector2(40, 40), Color.Hex(0x55595F)).ToMesh();
        ground.AddComponent<MeshRenderer>();
        var box = new GameObject("box");
        box.transform.position = new Vector3(2, 1, 6);
        box.AddComponent<MeshFilter>().mesh = new MeshBuilder().Box(Vector3.Zero, new Vector3(2, 2, 2)).ToMesh();
        box.AddComponent<MeshRenderer>().material = new Material(Color.Hex(0xE23B2E));
        var sun = new GameObject("sun");
        sun.transform.rotation = Rotation.Euler(50, -30, 0);
        sun.AddComponent<Light>();
        var camGo = new GameObject("camera") { tag = Camera.MainCameraTag };
        camGo.transform.position = new Vector3(-2, 3, -4);
        camGo.transform.LookAt(new Vector3(0, 0.5f, 6));
        var cam = camGo.AddComponent<Camera>();

        string path = Path.Combine(Path.GetTempPath(), $"kerbside-smoke-{Environment.ProcessId}.png");
        File.Delete(path);
        Application.ResetQuit();
        try
        {
            int code = WindowHost.Run(new HostOptions { Width = 480, Height = 270, ScreenshotPath = path, Frames = 3, Vsync = false });
            Assert.Equal(0, code);
            Assert.True(File.Exists(path), "no screenshot was written");

            var image = RL.Raylib.LoadImage(path);
            try
            {
                Assert.Equal(Screen.width, image.Width);
                var colours = new HashSet<RL.Color>();
                for (int y = 0; y < image.Height; y += 9)
                    for (int x = 0; x < image.Width; x += 9)
                        colours.Add(RL.Raylib.GetImageColor(image, x, y));
                Assert.True(colours.Count > 1, "the screenshot is one flat colour");

                // Where the camera's own math puts the box, the picture shows red; the top row is sky.
                var p = cam.WorldToScreenPoint(box.transform.position);
                var c = RL.Raylib.GetImageColor(image, (int)p.X, (int)p.Y);
                Assert.True(c.R > 2 * c.G && c.R > 2 * c.B, $"expected the red box at {p}, found {c}");
                var sky = RL.Raylib.GetImageColor(image, image.Width / 2, 2);
                Assert.True(sky.B > sky.R, $"expected sky at the top, found {sky}");
            }
            finally { RL.Raylib.UnloadImage(image); }
        }
        finally
        {
            Application.ResetQuit();
            File.Delete(path);
        }
    }
}
