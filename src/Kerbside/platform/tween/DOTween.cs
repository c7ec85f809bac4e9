namespace Kerbside.Engine;

/// <summary>Tweens of any value through a getter and a setter, and killing tweens by id or target.</summary>
public static class DOTween
{
    /// <summary>Runs the value read by <paramref name="getter"/> to <paramref name="endValue"/>, writing it through <paramref name="setter"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        getter == null || setter == null
            ? Tween.Dead("DOTween.To needs a getter and a setter.")
            : TweenRunner.Start(new Tween(Tween.Kind.Float, duration, new Vector4(endValue, 0f, 0f, 0f), getter: getter, setter: setter));

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        getter == null || setter == null
            ? Tween.Dead("DOTween.To needs a getter and a setter.")
            : TweenRunner.Start(new Tween(Tween.Kind.Vector3, duration, new Vector4(endValue, 0f), getter: getter, setter: setter));

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        getter == null || setter == null
            ? Tween.Dead("DOTween.To needs a getter and a setter.")
            : TweenRunner.Start(new Tween(Tween.Kind.Color, duration, Tween.ToVector(endValue), getter: getter, setter: setter));

    /// <summary>Kills every tween with this id, or with this target (a transform, say); returns how many.</summary>
    public static int Kill(object idOrTarget, bool complete = false) =>
        idOrTarget == null ? 0 : TweenRunner.Existing?.Kill(idOrTarget, complete) ?? 0;

    public static int KillAll(bool complete = false) => TweenRunner.Existing?.KillAll(complete) ?? 0;

    /// <summary>Whether a live tween has this id or target.</summary>
    public static bool IsTweening(object idOrTarget) =>
        idOrTarget != null && (TweenRunner.Existing?.IsTweening(idOrTarget) ?? false);

    /// <summary>Live tweens, for diagnostics.</summary>
    public static int ActiveTweens => TweenRunner.Existing?.ActiveCount ?? 0;
}

public static class DOVirtual
{
    /// <summary>Calls back after <paramref name="delay"/> seconds, by default of real time (it fires during a pause).</summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true) =>
        callback == null
            ? Tween.Dead("DOVirtual.DelayedCall needs a callback.")
            : TweenRunner.Start(new Tween(Tween.Kind.Call, delay, default)).OnComplete(callback).SetUpdate(ignoreTimeScale);
}
