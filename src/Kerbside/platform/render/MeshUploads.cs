using System.Diagnostics;

namespace Kerbside.Engine;

/// <summary>
/// Sending a scene's meshes to the GPU while its loading bar is up, rather than at its first frame. A
/// scene builder ends with <c>foreach (var p in MeshUploads.UploadPending()) yield return ...</c>: each step
/// uploads for a slice of time and gives how far it has got. With no window (headless, or a scene built
/// before the window opens) there is nothing to do, and the meshes go up at the first frame drawn.
/// </summary>
public static class MeshUploads
{
    /// <summary>Meshes held by a filter that the GPU does not have yet.</summary>
    public static int pending => SceneRenderer.pendingUploads;

    /// <summary>Can <paramref name="mesh"/> still be drawn: it keeps its arrays, or the GPU holds its copy (closing the window frees the copies).</summary>
    public static bool CanDraw(Mesh mesh) => mesh.isReadable || mesh.gpu != null;

    /// <summary>Uploads the waiting meshes about <paramref name="sliceMilliseconds"/> at a time, yielding progress 0..1.</summary>
    public static IEnumerable<float> UploadPending(double sliceMilliseconds = 12)
    {
        FinishAhead();
        if (!SceneRenderer.canUpload) yield break;
        int total = SceneRenderer.pendingUploads;
        if (total == 0) yield break;
        long slice = (long)(sliceMilliseconds * Stopwatch.Frequency / 1000.0);
        while (true)
        {
            int left = SceneRenderer.UploadPending(Stopwatch.GetTimestamp() + slice);
            yield return 1f - (float)left / total;
            if (left == 0 || !SceneRenderer.canUpload) yield break;
        }
    }

    /// <summary>
    /// Set by the window host while the first scene is built on a worker and the window opens beside it: the
    /// meshes will go up at the first frame, so packing them ahead is worth it. Never set headless.
    /// </summary>
    internal static volatile bool windowComing;

    static Task? _ahead;

    /// <summary>
    /// Cuts and packs <paramref name="meshes"/> for the GPU on worker threads while the scene's build goes on,
    /// when a window is about to take them (<see cref="windowComing"/>); their upload then only hands them to
    /// GL. The caller promises not to change these meshes until they are uploaded; a change is noticed all the
    /// same (the packing of a changed mesh is done again). Without a window coming this does nothing.
    /// </summary>
    public static void PrepareAhead(IEnumerable<Mesh> meshes)
    {
        if (!windowComing) return;
        FinishAhead();
        var list = new List<Mesh>();
        var seen = new HashSet<Mesh>();
        foreach (var m in meshes)
            if (m != null && m.gpu == null && m.isReadable && m.vertexCount > 0 && seen.Add(m)) list.Add(m);
        if (list.Count == 0) return;
        _ahead = Task.Run(() => Parallel.ForEach(list, static m =>
        {
            if (m.Problem() == null) m.ahead = GpuMesh.PrepareNow(m);
        }));
    }

    /// <summary>Waits for packing started by <see cref="PrepareAhead"/>; called before any upload reads what it made.</summary>
    internal static void FinishAhead()
    {
        var t = _ahead;
        if (t == null) return;
        _ahead = null;
        try { t.Wait(); }
        catch (AggregateException e)
        {
            // The meshes it did not finish are packed again at their upload, which says what is wrong with them.
            Debug.LogWarning("Packing meshes ahead failed: " + e.InnerException?.Message);
        }
    }
}
