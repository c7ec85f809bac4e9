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
}
