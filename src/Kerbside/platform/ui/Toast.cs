namespace Kerbside.Engine;

/// <summary>
/// A short message in a pill near the bottom of the screen, over everything, that fades away on
/// its own (on real time, so it works while the game is paused) and survives scene loads. A new
/// message replaces the one showing.
/// </summary>
public static class Toast
{
    public const float FadeIn = 0.15f;
    public const float FadeOut = 0.4f;
    const float MaxTextWidth = 1300f, PadX = 56f, PadY = 26f;

    static ToastRunner? _runner;

    public static void Show(string message, float seconds = 2f)
    {
        var r = Ensure();
        r.Begin(message ?? "", MathF.Max(0f, float.IsNaN(seconds) ? 0f : seconds));
    }

    /// <summary>Whether a message is on screen (fading counts).</summary>
    public static bool visible => Existing is { } r && r.pill.gameObject.activeSelf;

    /// <summary>The message on screen, or null.</summary>
    public static string? message => visible ? Existing!.label.text : null;

    /// <summary>The pill's opacity now (0 when hidden).</summary>
    public static float alpha => visible ? Existing!.group.alpha : 0f;

    static ToastRunner? Existing => _runner is { destroyed: false } r && !r.gameObject.destroyed ? r : null;

    internal static void Forget() => _runner = null;

    static ToastRunner Ensure()
    {
        if (Existing is { } r) return r;
        var root = new GameObject("Toast", null, new RectTransform());
        root.AddComponent<Canvas>().sortingOrder = short.MaxValue;
        var pillGo = new GameObject("Pill", root.transform, new RectTransform());
        var prt = (RectTransform)pillGo.transform;
        prt.anchorMin = prt.anchorMax = new Vector2(0.5f, 0f);
        prt.pivot = new Vector2(0.5f, 0f);
        prt.anchoredPosition = new Vector2(0f, 120f);
        var pill = pillGo.AddComponent<Image>();
        pill.color = new Color(0.17f, 0.14f, 0.16f, 0.92f);
        pill.raycastTarget = false;
        var group = pillGo.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;

        var textGo = new GameObject("Message", pillGo.transform, new RectTransform());
        var trt = (RectTransform)textGo.transform;
        trt.StretchToParent();
        trt.offsetMin = new Vector2(PadX, PadY);
        trt.offsetMax = new Vector2(-PadX, -PadY);
        var label = textGo.AddComponent<Text>();
        label.fontSize = 40;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = new Color(1f, 0.96f, 0.88f);

        var runner = root.AddComponent<ToastRunner>();
        runner.pill = pill; runner.label = label; runner.group = group;
        pillGo.SetActive(false);
        GameObject.DontDestroyOnLoad(root);
        _runner = runner;
        return runner;
    }

    internal sealed class ToastRunner : Behaviour
    {
        public Image pill = null!;
        public Text label = null!;
        public CanvasGroup group = null!;
        float _elapsed, _hold;

        public void Begin(string text, float seconds)
        {
            label.text = Localization.Translate(text);
            _elapsed = 0f;
            _hold = seconds;
            group.alpha = 0f;
            Fit();
            pill.gameObject.SetActive(true);
        }

        protected override void Update()
        {
            if (!pill.gameObject.activeSelf) return;
            _elapsed += Time.unscaledDeltaTime;
            if (_elapsed >= _hold + FadeOut)
            {
                pill.gameObject.SetActive(false);
                return;
            }
            group.alpha = _elapsed < _hold
                ? Mathf.Clamp01(_elapsed / FadeIn)
                : 1f - Mathf.Clamp01((_elapsed - _hold) / FadeOut);
            Fit();
        }

        // The text's width is only exact once the font is loaded, so the pill is refitted while it shows.
        void Fit()
        {
            var rt = (RectTransform)pill.transform;
            float w = MathF.Min(label.preferredWidth, MaxTextWidth) + 2f * PadX;
            rt.sizeDelta = new Vector2(w, rt.sizeDelta.Y);
            float h = MathF.Max(label.preferredHeight, TextLayout.LineHeight(label.fontSize, 1f)) + 2f * PadY;
            rt.sizeDelta = new Vector2(w, h);
            pill.cornerRadius = h * 0.5f;
        }
    }
}
