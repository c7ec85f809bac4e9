namespace Kerbside.Engine;

/// <summary>Something a canvas draws in its object's rectangle: an image or a text.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    /// <summary>Whether the pointer can hit it. A hit goes to the nearest button or slider above it.</summary>
    public bool raycastTarget = true;

    public RectTransform? rectTransform => transform as RectTransform;
    public Canvas? canvas => rectTransform?.canvas;

    /// <summary>Whether a window pixel falls inside this graphic's (possibly turned) rectangle.</summary>
    internal bool Contains(in Matrix4x4 screenMatrix, Vector2 size, Vector2 pivot, Vector2 screen)
    {
        if (!UiMath.Unproject(screenMatrix, screen, out var p)) return false;
        float x0 = -pivot.X * size.X, y0 = -pivot.Y * size.Y;
        return p.X >= x0 && p.X <= x0 + size.X && p.Y >= y0 && p.Y <= y0 + size.Y;
    }
}

/// <summary>Fades and shields everything below it: alpha multiplies, and it can let the pointer through or switch buttons off.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    /// <summary>When false, the pointer passes through this object and everything below it.</summary>
    public bool blocksRaycasts = true;
    /// <summary>When false, buttons and sliders below do not respond (they still block the pointer).</summary>
    public bool interactable = true;
}

/// <summary>A list of listeners to call, as buttons and sliders raise them. A failing listener is logged and the rest still run.</summary>
public class UiEvent
{
    readonly List<Action> _listeners = new();

    public int listenerCount => _listeners.Count;
    public void AddListener(Action a) { if (a != null) _listeners.Add(a); }
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // A listener may add or remove listeners (or hide the button): call the ones present now.
        foreach (var a in _listeners.ToArray())
        {
            try { a(); }
            catch (Exception e) { Debug.LogError($"UI listener failed: {e}"); }
        }
    }
}

public class UiEvent<T>
{
    readonly List<Action<T>> _listeners = new();

    public int listenerCount => _listeners.Count;
    public void AddListener(Action<T> a) { if (a != null) _listeners.Add(a); }
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var a in _listeners.ToArray())
        {
            try { a(value); }
            catch (Exception e) { Debug.LogError($"UI listener failed: {e}"); }
        }
    }
}
