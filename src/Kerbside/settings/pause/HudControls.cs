namespace Kerbside.Settings;

/// <summary>
/// The level HUD's driving and flying controls as the settings screens need them: both hands' layouts
/// with their buttons and wheels, the touch controls, and the two aircraft panels. Found by their names
/// under the HUD's canvas.
/// </summary>
public sealed class HudControls
{
    public TouchControls? touch;
    public GameObject? left, right, plane, plane2;
    public SteeringWheel? leftWheel, rightWheel;
    /// <summary>Gas, brake, steer left, steer right of each layout (empty when the layout is missing).</summary>
    public Button[] leftButtons = Array.Empty<Button>(), rightButtons = Array.Empty<Button>();

    public static HudControls Find(Transform root)
    {
        var h = new HudControls
        {
            touch = root.gameObject.GetComponentInChildren<TouchControls>(true),
            left = root.FindDeep("LeftLayout")?.gameObject,
            right = root.FindDeep("RightLayout")?.gameObject,
            plane = root.FindDeep("PlaneControl")?.gameObject,
            plane2 = root.FindDeep("PlaneControl1")?.gameObject,
        };
        h.leftButtons = Buttons(h.left);
        h.rightButtons = Buttons(h.right);
        h.leftWheel = h.left?.transform.FindDeep("SteeringWheel")?.GetComponent<SteeringWheel>();
        h.rightWheel = h.right?.transform.FindDeep("SteeringWheel")?.GetComponent<SteeringWheel>();
        return h;
    }

    static Button[] Buttons(GameObject? layout)
    {
        if (layout == null) return Array.Empty<Button>();
        var t = layout.transform;
        var set = new[] { "Gas", "Brake", "SteerLeft", "SteerRight" }.Select(n => t.FindDeep(n)?.GetComponent<Button>()).ToArray();
        return set.All(b => b != null) ? set.Select(b => b!).ToArray() : Array.Empty<Button>();
    }

    /// <summary>
    /// Lets the touch controls show the steering of the chosen kind and place the brake by the stored side:
    /// the steer-button holders stay shown (the touch controls show and hide the buttons themselves), and a
    /// marker where each layout's brake sits tells them where the brake goes for either hand.
    /// </summary>
    public void PrepareTouch()
    {
        if (touch == null) return;
        foreach (var layout in new[] { left, right })
            layout?.transform.FindDeep("SteerButtons")?.gameObject.SetActive(true);
        touch.leftBrake = Marker(leftButtons, "LeftBrake");
        touch.rightBrake = Marker(rightButtons, "RightBrake");
        touch.sideKey = PrefKeys.ControlDirection;
    }

    static Transform? Marker(Button[] set, string name)
    {
        if (set.Length < 2 || set[1].transform is not RectTransform brake || brake.parent == null) return null;
        var m = (RectTransform)new GameObject(name, brake.parent, new RectTransform()).transform;
        m.anchorMin = brake.anchorMin;
        m.anchorMax = brake.anchorMax;
        m.pivot = brake.pivot;
        m.sizeDelta = brake.sizeDelta;
        m.anchoredPosition = brake.anchoredPosition;
        return m;
    }
}
