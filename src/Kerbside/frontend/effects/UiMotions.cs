namespace Kerbside.Frontend;

/// <summary>
/// Small procedural clips for menu animators: a pop-in that reports its end (as a clip's event would),
/// a wiggle that draws the eye now and then, and a bob for pointing hands.
/// </summary>
public static class UiMotions
{
    /// <summary>Grows from nothing to full size with a little overshoot, then calls <see cref="onEnd"/> once.</summary>
    public sealed class PopIn : IAnimatorMotion
    {
        public float seconds = 0.45f;
        public Action? onEnd;
        float _t;
        bool _ended;

        /// <summary>Plays it again from nothing.</summary>
        public void Restart() { _t = 0f; _ended = false; }

        public void Animate(Animator a, float dt)
        {
            if (_ended) return;
            _t += dt;
            float k = Mathf.Clamp01(_t / seconds);
            a.transform.localScale = new Vector3(EaseCurve.Evaluate(Ease.OutBack, k));
            if (k < 1f) return;
            _ended = true;
            onEnd?.Invoke();
        }
    }

    /// <summary>A short side-to-side wiggle every <see cref="period"/> seconds.</summary>
    public sealed class Wiggle : IAnimatorMotion
    {
        public float period = 2.5f, seconds = 0.6f, degrees = 9f;
        float _t;

        public void Animate(Animator a, float dt)
        {
            _t = (_t + dt) % period;
            float angle = _t < seconds ? MathF.Sin(_t / seconds * MathF.PI * 4f) * degrees * (1f - _t / seconds) : 0f;
            a.transform.localRotation = Rotation.Euler(0f, 0f, angle);
        }
    }

    /// <summary>Bobs along its own up and back, for a hand pointing at something.</summary>
    public sealed class Bob : IAnimatorMotion
    {
        public float distance = 24f, speed = 3.5f;
        public Vector2 direction = new(0f, 1f);
        Vector3? _home;
        float _t;

        public void Animate(Animator a, float dt)
        {
            _home ??= a.transform.localPosition;
            _t += dt;
            float s = (0.5f + 0.5f * MathF.Sin(_t * speed)) * distance;
            a.transform.localPosition = _home.Value + new Vector3(direction.X * s, direction.Y * s, 0f);
        }
    }
}
