namespace Kerbside.Engine;

/// <summary>
/// How every menu panel comes and goes: it springs into place at local (0,0,0) over a second, or off
/// to the left, on real time so it works while the game is paused.
/// </summary>
public static class PanelSlides
{
    public const float Duration = 1f;
    public static readonly Vector3 OffScreen = new(-2000f, 0f, 0f);

    public static Tween In(Transform panel) => Slide(panel, Vector3.Zero);

    public static Tween Out(Transform panel) => Slide(panel, OffScreen);

    static Tween Slide(Transform panel, Vector3 to)
    {
        if (panel == null) return Tween.Dead("A panel slide on a missing panel.");
        // A new slide replaces one still running, so a late "out" cannot fire its callback (which
        // usually hides the panel) after the panel was asked back in.
        TweenRunner.Existing?.KillPositionTweens(panel);
        return panel.DOLocalMove(to, Duration).SetEase(Ease.Spring).SetUpdate(true);
    }
}
