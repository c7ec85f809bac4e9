namespace Kerbside.Mission.Result;

/// <summary>
/// Keeps a row of buttons centred: its shown children stand side by side with a gap, so a button that
/// is hidden (no next level, say) leaves no hole.
/// </summary>
public sealed class ButtonRow : Behaviour
{
    public float gap = 30f;

    int _shape = -1;

    protected override void LateUpdate()
    {
        var rt = (RectTransform)transform;
        int shape = 0;
        for (int i = 0; i < rt.childCount; i++) if (rt.GetChild(i).gameObject.activeSelf) shape |= 1 << i;
        if (shape == _shape) return;
        _shape = shape;
        float width = -gap;
        for (int i = 0; i < rt.childCount; i++)
            if (rt.GetChild(i) is RectTransform c && c.gameObject.activeSelf) width += c.sizeDelta.X + gap;
        float x = -width / 2f;
        for (int i = 0; i < rt.childCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform c || !c.gameObject.activeSelf) continue;
            c.anchorMin = c.anchorMax = new Vector2(0.5f, 0.5f);
            c.pivot = new Vector2(0f, 0.5f);
            c.anchoredPosition = new Vector2(x, 0f);
            x += c.sizeDelta.X + gap;
        }
    }
}
