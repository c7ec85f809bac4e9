using System.Collections;

namespace Kerbside.Engine;

/// <summary>Waits the given seconds of game (scaled) time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public readonly float seconds = seconds;
}

/// <summary>Waits the given seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public readonly float seconds = seconds;
}

/// <summary>Waits until the condition holds, testing once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public readonly Func<bool> condition = condition;
}

/// <summary>Waits for the next fixed physics step.</summary>
public sealed class WaitForFixedUpdate { }

/// <summary>A running timed sequence.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal float wakeTime;
    internal int resumeFrame;
    internal bool realTime, waitFixed;
    internal Func<bool>? until;
    internal Coroutine? waitingOn;
    internal AsyncOperation? waitingOp;

    public bool finished { get; internal set; }

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }
}

/// <summary>
/// Timed sequences. A new sequence runs at once up to its first wait; it then resumes after the
/// frame's updates when its wait is over. Sequences stop when their behaviour is disabled.
/// </summary>
public sealed class Sequences
{
    readonly List<Coroutine> _running = new();

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        if (!owner.isActiveAndEnabled)
        {
            Debug.LogWarning($"A sequence cannot start on inactive '{owner.gameObject.name}'.");
            c.finished = true;
            return c;
        }
        _running.Add(c);
        Advance(c);
        return c;
    }

    internal void Stop(Coroutine c) => c.finished = true;

    internal void StopAll(Behaviour owner)
    {
        foreach (var c in _running) if (c.owner == owner) c.finished = true;
    }

    internal int Count => _running.Count;

    /// <summary>Resumes every sequence whose wait is over (fixed waits resume in <see cref="RunFixed"/>).</summary>
    internal void Run()
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var c = _running[i];
            if (c.finished || c.waitFixed || !Ready(c)) continue;
            Advance(c);
        }
        _running.RemoveAll(static c => c.finished);
    }

    internal void RunFixed()
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var c = _running[i];
            if (c.finished || !c.waitFixed) continue;
            c.waitFixed = false;
            Advance(c);
        }
    }

    static bool Ready(Coroutine c)
    {
        if (c.waitingOn != null) return c.waitingOn.finished;
        if (c.waitingOp != null) return c.waitingOp.isDone;
        if (c.until != null) return c.until();
        if (c.resumeFrame > 0) return Time.frameCount >= c.resumeFrame;
        return (c.realTime ? Time.unscaledTime : Time.time) >= c.wakeTime;
    }

    void Advance(Coroutine c)
    {
        c.waitingOn = null; c.waitingOp = null; c.until = null; c.realTime = false;
        c.wakeTime = float.NegativeInfinity;
        c.resumeFrame = 0;
        while (c.stack.Count > 0 && !c.finished)
        {
            var top = c.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogError($"Sequence on '{c.owner.gameObject.name}': {e}");
                c.finished = true;
                return;
            }
            if (!more) { c.stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    c.resumeFrame = Time.frameCount + 1;
                    return;
                case WaitForSeconds w:
                    c.wakeTime = Time.time + w.seconds;
                    return;
                case WaitForSecondsRealtime r:
                    c.realTime = true;
                    c.wakeTime = Time.unscaledTime + r.seconds;
                    return;
                case WaitUntil u:
                    c.until = u.condition;
                    return;
                case WaitForFixedUpdate:
                    c.waitFixed = true;
                    return;
                case Coroutine other:
                    c.waitingOn = other;
                    return;
                case AsyncOperation op:
                    c.waitingOp = op;
                    return;
                case IEnumerator nested:
                    c.stack.Push(nested);
                    continue;
                default:
                    c.resumeFrame = Time.frameCount + 1;
                    return;
            }
        }
        c.finished = true;
    }

    internal void Clear() => _running.Clear();
}
