namespace Kerbside.Engine;

/// <summary>Tweens of a transform's position, rotation and scale. The transform is the tween's target.</summary>
public static class TransformTweens
{
    public static Tween DOLocalMove(this Transform t, Vector3 to, float duration) => Position(t, to, duration, false, -1);
    public static Tween DOLocalMoveX(this Transform t, float to, float duration) => Position(t, new Vector3(to, 0f, 0f), duration, false, 0);
    public static Tween DOLocalMoveY(this Transform t, float to, float duration) => Position(t, new Vector3(0f, to, 0f), duration, false, 1);
    public static Tween DOLocalMoveZ(this Transform t, float to, float duration) => Position(t, new Vector3(0f, 0f, to), duration, false, 2);

    public static Tween DOMove(this Transform t, Vector3 to, float duration) => Position(t, to, duration, true, -1);
    public static Tween DOMoveX(this Transform t, float to, float duration) => Position(t, new Vector3(to, 0f, 0f), duration, true, 0);
    public static Tween DOMoveY(this Transform t, float to, float duration) => Position(t, new Vector3(0f, to, 0f), duration, true, 1);
    public static Tween DOMoveZ(this Transform t, float to, float duration) => Position(t, new Vector3(0f, 0f, to), duration, true, 2);

    /// <summary>Turns to the Euler angles (degrees) relative to the parent.</summary>
    public static Tween DOLocalRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, euler, duration, false, mode);

    /// <summary>Turns to the Euler angles (degrees) in world space.</summary>
    public static Tween DORotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, euler, duration, true, mode);

    public static Tween DOScale(this Transform t, Vector3 to, float duration) =>
        Make(t, Tween.Kind.Scale, new Vector4(to, 0f), duration, nameof(DOScale));

    public static Tween DOScale(this Transform t, float to, float duration) => t.DOScale(new Vector3(to), duration);

    /// <summary>
    /// Shakes the local scale around where it starts and brings it back there: the first swing adds
    /// <paramref name="punch"/>, <paramref name="vibrato"/> half-swings in all, swings back scaled by
    /// <paramref name="elasticity"/> (0 never dips below the start), dying away to rest.
    /// </summary>
    public static Tween DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        t == null
            ? Tween.Dead("DOPunchScale on a missing transform.")
            : TweenRunner.Start(new Tween(Tween.Kind.Punch, duration, new Vector4(punch, 0f), t, vibrato: vibrato, elasticity: elasticity));

    /// <summary>Kills every tween on this transform; returns how many.</summary>
    public static int DOKill(this Transform t, bool complete = false) => t == null ? 0 : DOTween.Kill(t, complete);

    static Tween Position(Transform t, Vector3 to, float duration, bool world, int axis) =>
        t == null
            ? Tween.Dead("A move tween on a missing transform.")
            : TweenRunner.Start(new Tween(Tween.Kind.Position, duration, new Vector4(to, 0f), t, world, axis));

    static Tween Rotate(Transform t, Vector3 euler, float duration, bool world, RotateMode mode) =>
        mode == RotateMode.Fast
            ? Make(t, Tween.Kind.Rotation, Tween.ToVector(Rotation.Euler(euler)), duration, "A rotate tween", world)
            : Make(t, Tween.Kind.EulerPath, new Vector4(euler, 0f), duration, "A rotate tween", world);

    static Tween Make(Transform t, Tween.Kind kind, Vector4 to, float duration, string what, bool world = false) =>
        t == null
            ? Tween.Dead($"{what} on a missing transform.")
            : TweenRunner.Start(new Tween(kind, duration, to, t, world));
}
