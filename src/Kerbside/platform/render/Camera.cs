namespace Kerbside.Engine;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A view into the scene. Every enabled camera on an active object draws, lowest <see cref="depth"/>
/// first, into its <see cref="rect"/> of the window. The camera looks along its +Z with +Y up.
/// Screen points are window pixels with the origin at the top-left (as <see cref="Input.mousePosition"/>);
/// their z is the distance in front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    static readonly List<Camera> _enabled = new();
    static readonly List<Camera> _sorted = new();
    static bool _orderDirty;

    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f);
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    /// <summary>Normalized part of the window, origin bottom-left.</summary>
    public ViewportRect rect = ViewportRect.full;
    float _depth;

    public float depth
    {
        get => _depth;
        set { _depth = value; _orderDirty = true; }
    }

    protected override void OnEnable() { _enabled.Add(this); _orderDirty = true; }
    protected override void OnDisable() { _enabled.Remove(this); _sorted.Remove(this); _orderDirty = true; }

    /// <summary>Enabled cameras on active objects, lowest depth first (ties keep the order they were enabled in).</summary>
    public static IReadOnlyList<Camera> allCameras
    {
        get
        {
            if (_orderDirty)
            {
                _sorted.Clear();
                _sorted.AddRange(_enabled);
                // List.Sort is not stable; the enable order breaks ties.
                var order = new Dictionary<Camera, int>(_enabled.Count);
                for (int i = 0; i < _enabled.Count; i++) order[_enabled[i]] = i;
                _sorted.Sort((a, b) => a._depth != b._depth ? a._depth.CompareTo(b._depth) : order[a].CompareTo(order[b]));
                _orderDirty = false;
            }
            return _sorted;
        }
    }

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled one, else null.</summary>
    public static Camera? main
    {
        get
        {
            var all = allCameras;
            // By index: an interface's enumerator would be a new object each frame.
            for (int i = 0; i < all.Count; i++) if (all[i].CompareTag(MainCameraTag)) return all[i];
            return all.Count > 0 ? all[0] : null;
        }
    }

    // ---- the camera's part of the window -----------------------------------------------------

    /// <summary>The camera's rectangle in window pixels: x, y from the top-left, width, height.</summary>
    public (float x, float y, float width, float height) pixelRect
    {
        get
        {
            float sw = Screen.width, sh = Screen.height;
            float x0 = Mathf.Clamp01(rect.x), y0 = Mathf.Clamp01(rect.y);
            float x1 = Mathf.Clamp01(rect.x + rect.width), y1 = Mathf.Clamp01(rect.y + rect.height);
            return (x0 * sw, (1f - y1) * sh, (x1 - x0) * sw, (y1 - y0) * sh);
        }
    }

    public float pixelWidth => pixelRect.width;
    public float pixelHeight => pixelRect.height;
    public float aspect { get { var r = pixelRect; return r.height > 0 ? r.width / r.height : 1f; } }

    // ---- matrices (row vectors: clip = world * view * projection) ------------------------------

    /// <summary>World to camera space: +X right, +Y up, +Z forward, scale ignored.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var m = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            return Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Matrix4x4 projectionMatrix => Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);

    /// <summary>
    /// Perspective for a space where +Z is forward: depth maps to -1 at the near plane and +1 at the far
    /// plane, as GL clip space wants, with no mirroring of any axis.
    /// </summary>
    internal static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        near = MathF.Max(near, 1e-4f);
        far = MathF.Max(far, near * 1.001f);
        float f = 1f / MathF.Tan(Mathf.Clamp(fovDegrees, 0.1f, 179f) * Mathf.Deg2Rad * 0.5f);
        var m = new Matrix4x4
        {
            M11 = f / MathF.Max(aspect, 1e-4f),
            M22 = f,
            M33 = (far + near) / (far - near),
            M34 = 1f,
            M43 = -2f * far * near / (far - near),
        };
        return m;
    }

    /// <summary>Box-shaped view of half-size <paramref name="halfWidth"/> × <paramref name="halfHeight"/>, +Z forward.</summary>
    internal static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) => new()
    {
        M11 = 1f / halfWidth,
        M22 = 1f / halfHeight,
        M33 = 2f / (far - near),
        M43 = -(far + near) / (far - near),
        M44 = 1f,
    };

    // ---- points and rays ----------------------------------------------------------------------

    /// <summary>Window pixel (top-left origin) of a world point; z is its depth in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), projectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-8f ? 1e-8f : clip.W;
        var r = pixelRect;
        float sx = r.x + (clip.X / w * 0.5f + 0.5f) * r.width;
        float sy = r.y + (0.5f - clip.Y / w * 0.5f) * r.height;
        return new Vector3(sx, sy, view.Z);
    }

    /// <summary>The world point at window pixel (x, y) and depth z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var dir = ViewDirection(new Vector2(screen.X, screen.Y));
        return Vector3.Transform(dir * screen.Z, CameraToWorld());
    }

    /// <summary>A ray from the camera through a window pixel (top-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var dir = ViewDirection(screen);
        var toWorld = CameraToWorld();
        var origin = Vector3.Transform(dir * nearClipPlane, toWorld);
        return new Ray(origin, Vector3.TransformNormal(dir, toWorld));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>Camera-space direction through a pixel, scaled so that its z is one.</summary>
    Vector3 ViewDirection(Vector2 screen)
    {
        var r = pixelRect;
        float nx = r.width > 0 ? (screen.X - r.x) / r.width * 2f - 1f : 0f;
        float ny = r.height > 0 ? 1f - (screen.Y - r.y) / r.height * 2f : 0f;
        float t = MathF.Tan(Mathf.Clamp(fieldOfView, 0.1f, 179f) * Mathf.Deg2Rad * 0.5f);
        return new Vector3(nx * t * aspect, ny * t, 1f);
    }

    Matrix4x4 CameraToWorld()
    {
        var t = transform;
        return Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
    }
}
