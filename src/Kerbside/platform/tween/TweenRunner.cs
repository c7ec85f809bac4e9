namespace Kerbside.Engine;

/// <summary>
/// Advances every live tween once a frame, in the systems update (after behaviours, timers and
/// sequences). Installed on first use; a reset loop gets a fresh one. The frame itself allocates
/// nothing: ended tweens are swept out of the list in place.
/// </summary>
internal sealed class TweenRunner : IFrameSystem
{
    readonly List<Tween> _tweens = new(256);

    /// <summary>The current loop's runner, installed if it has none yet.</summary>
    internal static TweenRunner Installed => GameLoop.System(static () => new TweenRunner());

    /// <summary>The current loop's runner if it has one; killing needs no runner.</summary>
    internal static TweenRunner? Existing => GameLoop.Current.GetSystem<TweenRunner>();

    internal static Tween Start(Tween t)
    {
        Installed._tweens.Add(t);
        return t;
    }

    public void Update()
    {
        float scaled = Time.deltaTime, real = Time.unscaledDeltaTime;
        // Index loop: tweens made by a completion callback join and advance this same frame.
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive()) t.Advance(t.ignoreTimeScale ? real : scaled);
        }
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive()) _tweens[kept++] = t;
        }
        if (kept < _tweens.Count) _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    public void Shutdown()
    {
        foreach (var t in _tweens) t.Drop();
        _tweens.Clear();
    }

    /// <summary>Kills every tween whose id equals <paramref name="key"/> or whose target is it.</summary>
    internal int Kill(object key, bool complete)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive() && Matches(t, key)) { t.Kill(complete); n++; }
        }
        return n;
    }

    internal int KillAll(bool complete)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive()) { t.Kill(complete); n++; }
        }
        return n;
    }

    /// <summary>Kills only the position tweens on a transform (a new slide replaces the old one).</summary>
    internal void KillPositionTweens(Transform target)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive() && t.IsPositionOf(target)) t.Kill();
        }
    }

    internal bool IsTweening(object key)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive() && Matches(t, key)) return true;
        }
        return false;
    }

    internal int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++) if (_tweens[i].IsActive()) n++;
            return n;
        }
    }

    static bool Matches(Tween t, object key) => ReferenceEquals(t.target, key) || Equals(t.id, key);
}
