using Kerbside.Tests.Engine;
using RL = Raylib_cs;

namespace Kerbside.Tests.Render;

/// <summary>
/// Meshes packed for the GPU while the first scene builds: the upload takes exactly what was packed, a
/// mesh changed since is packed again, and nothing is packed when no window is coming.
/// </summary>
public class PackAheadTests : EngineTest
{
    static Mesh Box(float size)
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(size));
        return b.ToMesh("box");
    }

    /// <summary>The packed position of the first vertex: the first three floats of the first piece.</summary>
    static Vector3 FirstVertex(GpuMesh.Prepared p) =>
        new(BitConverter.ToSingle(p.pieces[0].vertices, 0), BitConverter.ToSingle(p.pieces[0].vertices, 4), BitConverter.ToSingle(p.pieces[0].vertices, 8));

    [Theory]
    [InlineData("no window coming", false, false, true)]
    [InlineData("packed ahead", true, false, true)]
    [InlineData("changed after packing", true, true, true)]
    [InlineData("broken mesh", true, false, false)]
    public void The_upload_takes_what_was_packed_ahead_only_while_it_still_fits(string name, bool windowComing, bool changeAfter, bool drawable)
    {
        _ = name;
        var mesh = Box(2f);
        if (!drawable) mesh.triangles = [0, 1, 99];
        MeshUploads.windowComing = windowComing;
        try
        {
            MeshUploads.PrepareAhead([mesh, mesh]);
            MeshUploads.FinishAhead();
        }
        finally { MeshUploads.windowComing = false; }
        var ahead = mesh.ahead;
        Assert.Equal(windowComing && drawable, ahead != null);
        if (!drawable) return;

        if (changeAfter) mesh.vertices = Box(6f).vertices;
        var p = GpuMesh.Prepare(mesh);
        Assert.Null(mesh.ahead); // handed over once, not kept beside the GPU's copy
        Assert.Equal(ahead != null && !changeAfter, ReferenceEquals(p, ahead));
        Assert.Equal(mesh.version, p.version);
        Assert.Equal(mesh.vertices[0], FirstVertex(p));
    }
}

/// <summary>
/// A first scene built on a worker while the window opens, as a cold start builds it: what was packed
/// ahead goes to the GPU while the main thread waits, and the first frame draws from those copies.
/// </summary>
public class EarlyUploadTests : EngineTest
{
    sealed class Probe : Behaviour
    {
        public Action? onUpdate;
        protected override void Update() => onUpdate?.Invoke();
    }

    static Mesh Box(float size, Vector3 centre)
    {
        var b = new MeshBuilder();
        b.Box(centre, new Vector3(size));
        return b.ToMesh("box");
    }

    static void Show(string name, Mesh mesh, Color colour)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().mesh = mesh;
        go.AddComponent<MeshRenderer>().material = new Material(colour);
    }

    [WindowFact]
    public void What_went_up_during_the_build_is_drawn_as_the_meshes_are_at_the_first_frame()
    {
        WindowTest.Require();
        Mesh kept = null!, changed = null!, unheld = null!;
        GpuMesh.Prepared? keptEarly = null, changedEarly = null, unheldEarly = null;
        GpuMesh? keptCopy = null, keptDrawn = null;
        Camera cam = null!;
        bool allSent = false, unheldStillUp = true;

        void Build()
        {
            var camGo = new GameObject("camera") { tag = Camera.MainCameraTag };
            camGo.transform.position = new Vector3(0, 1, -4);
            camGo.transform.LookAt(new Vector3(0, 1, 6));
            cam = camGo.AddComponent<Camera>();
            new GameObject("sun").AddComponent<Light>();
            kept = Box(2f, new Vector3(-2f, 1f, 6f));
            changed = Box(0.2f, new Vector3(2f, 1f, 6f));
            unheld = Box(2f, Vector3.Zero);
            Show("kept", kept, Color.Hex(0xE23B2E));
            Show("changed", changed, Color.Hex(0x2EC24B));
            int before = MeshUploads.sentEarly;
            MeshUploads.PrepareAhead([kept, changed, unheld]);
            // The build goes on until the main thread has sent all three up, whatever the machine's speed.
            allSent = SpinWait.SpinUntil(() => MeshUploads.sentEarly - before >= 3, TimeSpan.FromSeconds(30));
            (keptEarly, changedEarly, unheldEarly) = (kept.ahead, changed.ahead, unheld.ahead);
            keptCopy = keptEarly?.uploaded;
            // Changed after it went up: the first frame must show it as it is now, a box ten times the size.
            changed.vertices = Box(2f, new Vector3(2f, 1f, 6f)).vertices;
            new GameObject("probe").AddComponent<Probe>().onUpdate = () =>
            {
                keptDrawn ??= kept.gpu;
                unheldStillUp = unheldEarly?.uploaded != null; // the second frame's look comes after the first frame
            };
        }

        string path = Path.Combine(Path.GetTempPath(), $"kerbside-early-{Environment.ProcessId}.png");
        File.Delete(path);
        Application.ResetQuit();
        try
        {
            Assert.Equal(0, WindowHost.Run(new HostOptions { Width = 480, Height = 270, ScreenshotPath = path, Frames = 2, Vsync = false }, Build));
            Assert.True(allSent, "the packed meshes were not sent up while the build waited");
            Assert.NotNull(keptCopy);
            Assert.Same(keptCopy, keptDrawn); // the first frame took the early copy rather than upload again
            // No early copy is left behind: taken, or freed (the changed mesh's stale one, the one nothing drew),
            // the one nothing drew as soon as the first frame showed that, not only when the window closed.
            Assert.False(unheldStillUp, "the copy of a mesh nothing draws was kept on the GPU while the level ran");
            Assert.All(new[] { keptEarly, changedEarly, unheldEarly }, p => Assert.Null(p!.uploaded));
            Assert.Null(unheld.ahead);

            var image = RL.Raylib.LoadImage(path);
            try
            {
                var red = WindowTest.At(image, cam, new Vector3(-2f, 1.6f, 5f));
                Assert.True(red.R > 2 * red.G && red.R > 2 * red.B, $"expected the kept box, found {red}");
                // Well outside the small box it was when packed, inside the box it became.
                var green = WindowTest.At(image, cam, new Vector3(2.6f, 1.6f, 5f));
                Assert.True(green.G > 2 * green.R && green.G > 2 * green.B, $"expected the changed box as it is now, found {green}");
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
