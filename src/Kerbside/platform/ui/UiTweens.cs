namespace Kerbside.Engine;

/// <summary>Fades and fills of UI pieces as tweens. The piece is the tween's target, so <c>DOTween.Kill(image)</c> stops them.</summary>
public static class UiTweens
{
    public static Tween DOFillAmount(this Image image, float endValue, float duration) =>
        image == null ? Tween.Dead("DOFillAmount on a missing image.")
            : DOTween.To(() => image.fillAmount, v => image.fillAmount = v, Mathf.Clamp01(endValue), duration).SetTarget(image);
    public static Tween DOFade(this Image image, float endValue, float duration) =>
        image == null ? Tween.Dead("DOFade on a missing image.")
            : DOTween.To(() => image.color.a, v => image.color = image.color.WithAlpha(v), endValue, duration).SetTarget(image);
    public static Tween DOFade(this Text text, float endValue, float duration) =>
        text == null ? Tween.Dead("DOFade on a missing text.")
            : DOTween.To(() => text.color.a, v => text.color = text.color.WithAlpha(v), endValue, duration).SetTarget(text);
    public static Tween DOFade(this CanvasGroup group, float endValue, float duration) =>
        group == null ? Tween.Dead("DOFade on a missing canvas group.")
            : DOTween.To(() => group.alpha, v => group.alpha = v, endValue, duration).SetTarget(group);
}
