using System.Collections.Concurrent;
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
    /// <summary>Meshes packed ahead, for the main thread to send up while it waits (<see cref="UploadWhileWaiting"/>).</summary>
    static readonly ConcurrentQueue<GpuMesh.Prepared> _packed = new();
    static readonly SemaphoreSlim _packedSignal = new(0);
    /// <summary>What went up early, until the first frame's uploads have taken what they need.</summary>
    static readonly List<GpuMesh.Prepared> _early = new();
    static int _sentEarly;

    /// <summary>Meshes sent to the GPU while the first scene was still building, since the process began.</summary>
    internal static int sentEarly => Volatile.Read(ref _sentEarly);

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
            if (m.Problem() != null) return;
            var p = GpuMesh.PrepareNow(m);
            m.ahead = p;
            _packed.Enqueue(p);
            _packedSignal.Release();
        }));
    }

    /// <summary>
    /// The window host's main thread, while the first scene's build goes on: sends each mesh packed ahead to
    /// the GPU as soon as it is packed, until <paramref name="build"/> ends. The first frame then only hands
    /// the copies over, rather than wait on this thread while the level is drawn for the first time. Touches
    /// GL and the packed pieces only (the build thread is done with those); returns how many went up.
    /// </summary>
    internal static int UploadWhileWaiting(Task build)
    {
        int sent = 0;
        while (!build.IsCompleted)
        {
            while (_packed.TryDequeue(out var p))
            {
                GpuMesh.UploadEarly(p);
                _early.Add(p);
                Interlocked.Increment(ref _sentEarly);
                sent++;
                if (build.IsCompleted) return sent;
            }
            _packedSignal.Wait(2);
        }
        return sent;
    }

    /// <summary>
    /// After the first frame's uploads (or before the window closes): frees the early copies no upload took
    /// (a mesh that changed since, or that nothing drew), so the GPU holds nothing twice and no copy outlives
    /// its GL context. Such a mesh is packed afresh if it is ever drawn.
    /// </summary>
    internal static void DropUntaken()
    {
        foreach (var p in _early)
            if (p.uploaded != null) GpuMesh.DropEarly(p);
        _early.Clear();
        while (_packed.TryDequeue(out _)) { }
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
