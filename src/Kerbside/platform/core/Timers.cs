using System.Reflection;

namespace Kerbside.Engine;

/// <summary>
/// Calls by method name after a delay in game time, optionally repeating. Due calls run after the
/// frame's updates, in the order they fall due; a call is dropped when its behaviour is destroyed.
/// </summary>
public sealed class Timers
{
    sealed class Entry
    {
        public Behaviour? owner;
        public string? method;
        /// <summary>The call itself, bound once when the timer is made so firing it allocates nothing.</summary>
        public Action action = null!;
        public float due, rate;
        public long order;
        public bool cancelled;
    }

    readonly List<Entry> _entries = new();
    readonly List<Entry> _due = new();
    long _made;

    internal void Invoke(Behaviour owner, string method, float delay, float rate)
    {
        var info = Behaviour.FindMethod(owner.GetType(), method);
        if (info == null)
        {
            Debug.LogWarning($"Trying to invoke {owner.GetType().Name}.{method}, which does not exist.");
            return;
        }
        Action call = info.ReturnType == typeof(void) ? info.CreateDelegate<Action>(owner) : () => info.Invoke(owner, null);
        _entries.Add(new Entry { owner = owner, method = method, action = call, due = Time.time + MathF.Max(0f, delay), rate = rate, order = _made++ });
    }

    /// <summary>An engine-side delayed action in game time (not cancellable by name).</summary>
    internal void Schedule(float delay, Action action) =>
        _entries.Add(new Entry { action = action, due = Time.time + MathF.Max(0f, delay), rate = -1f, order = _made++ });

    internal void Cancel(Behaviour owner, string method)
    {
        foreach (var e in _entries) if (e.owner == owner && e.method == method) e.cancelled = true;
    }

    internal void CancelAll(Behaviour owner)
    {
        foreach (var e in _entries) if (e.owner == owner) e.cancelled = true;
    }

    internal bool IsPending(Behaviour owner, string method)
    {
        foreach (var e in _entries) if (!e.cancelled && e.owner == owner && e.method == method) return true;
        return false;
    }

    internal int Count => _entries.Count;

    internal void Run()
    {
        float now = Time.time;
        _due.Clear();
        foreach (var e in _entries) if (!e.cancelled && e.due <= now) _due.Add(e);
        // List.Sort is not stable: calls due at the same moment keep the order they were made in.
        if (_due.Count > 1) _due.Sort(static (a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.order.CompareTo(b.order));
        foreach (var e in _due)
        {
            if (e.cancelled) continue;
            if (e.rate > 0f) e.due += e.rate; else e.cancelled = true;
            if (e.owner != null)
            {
                if (e.owner.destroyed) { e.cancelled = true; continue; }
                e.owner.Guard(e.action);
            }
            else
            {
                try { e.action(); } catch (Exception ex) { Debug.LogError(ex); }
            }
        }
        _entries.RemoveAll(static e => e.cancelled);
    }

    internal void Clear() => _entries.Clear();
}
