using Kerbside.Tests.Engine;

// Not "Ui": a namespace of that name would hide the game's Ui builder class from other tests.
namespace Kerbside.Tests.UserInterface;

/// <summary>Small builders for UI tests: a canvas and rectangles placed by anchor, position and size.</summary>
public abstract class UiTest : EngineTest
{
    protected static Canvas NewCanvas(int sortingOrder = 0)
    {
        var c = new GameObject("Canvas", null, new RectTransform()).AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    protected static RectTransform NewRect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = (RectTransform)new GameObject(name, parent, new RectTransform()).transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A 200x100 button at the centre of <paramref name="parent"/>, counting its clicks, downs and ups.</summary>
    protected static (Button button, List<string> events) NewButton(Transform parent, string name, Vector2? position = null, Vector2? size = null)
    {
        var rt = NewRect(parent, name, new Vector2(0.5f, 0.5f), position ?? Vector2.Zero, size ?? new Vector2(200, 100));
        rt.gameObject.AddComponent<Image>();
        var b = rt.gameObject.AddComponent<Button>();
        var events = new List<string>();
        b.onClick.AddListener(() => events.Add(name + " click"));
        b.onDown.AddListener(() => events.Add(name + " down"));
        b.onUp.AddListener(() => events.Add(name + " up"));
        return (b, events);
    }

    protected static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
