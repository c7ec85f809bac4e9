using System.Collections;

namespace Kerbside.Mission;

/// <summary>
/// The rewind: records the bus's pose every physics step for the last <see cref="recordTime"/> seconds,
/// and on request carries it back along that path, newest pose first, one pose a step, until the record
/// is used up; then driving resumes. Z (held) rewinds on the keyboard; the HUD's rewind offer is bound
/// to the same operations.
/// </summary>
public class TimeBody : Behaviour
{
    public static TimeBody? instance;

    public bool isRewinding;
    public float recordTime = 5f;
    /// <summary>The record, newest first. A ring over a fixed array: a step adds a pose and drops the oldest
    /// without moving the rest or making garbage.</summary>
    readonly PoseRecord pointsInTime = new();
    Rigidbody? rb;

    /// <summary>Poses held, newest first (index 0 is the latest).</summary>
    public int count => pointsInTime.Count;
    public PointInTime this[int i] => pointsInTime[i];
    /// <summary>How much of a full record is held, 0..1 (the HUD's offer shows it).</summary>
    public float fullness => Capacity() <= 0 ? 0f : (float)pointsInTime.Count / Capacity();

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        pointsInTime.Clear();
        rb = GameManager.instance?.Vehicle?.GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        // Keys do not reach a level the HUD holds (intro, pause, transfers, a failure, the loading screen).
        if (HoodScript.instance is { holdsLevel: true } && !isRewinding) return;
        if (ControlKeys.Pressed(Control.Rewind)) StartRewind();
        if (ControlKeys.Released(Control.Rewind)) StopRewind();
    }

    protected override void FixedUpdate()
    {
        if (rb == null) return;
        if (isRewinding) Rewind(); else Record();
    }

    /// <summary>The most poses the record keeps: one per step of <see cref="recordTime"/>, and the newest.</summary>
    int Capacity() => (int)MathF.Round(recordTime / Time.fixedDeltaTime, MidpointRounding.ToEven) + 1;

    void Record()
    {
        int n = Capacity() - 1;
        if (pointsInTime.Count > n) pointsInTime.RemoveOldest();
        pointsInTime.AddNewest(new PointInTime(rb!.transform.position, rb.transform.rotation), Capacity());
    }

    void Rewind()
    {
        if (pointsInTime.Count == 0)
        {
            var hud = HoodScript.instance;
            if (hud?.controls?.GetComponent<CanvasGroup>() is { } g) { g.alpha = 1f; g.blocksRaycasts = true; }
            if (hud?.savemeImage is { } offer && offer.transform.childCount > 0 && offer.transform.GetChild(0).GetComponent<Image>() is { } fill)
                fill.fillAmount = 0f;
            StopRewind();
            return;
        }
        var p = pointsInTime.TakeNewest();
        rb!.transform.SetPositionAndRotation(p.position, p.rotation);
    }

    public void StartRewind()
    {
        if (rb == null) return;
        isRewinding = true;
        rb.isKinematic = true;
        StartCoroutine(WaterCollider());
    }

    public void StartRewindGP()
    {
        if (rb == null) return;
        isRewinding = true;
        rb.isKinematic = true;
    }

    public void StopRewind()
    {
        if (rb == null || !isRewinding) return;
        isRewinding = false;
        rb.isKinematic = false;
    }

    /// <summary>After a rewind the chase camera and the water's collider are switched back on, in case a crash had turned them off.</summary>
    IEnumerator WaterCollider()
    {
        yield return new WaitForSeconds(5f);
        var cam = HoodScript.instance?.mainCamera;
        for (var t = cam?.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<SmoothFollowCSharp1>() is { } follow) { follow.enabled = true; break; }
        yield return new WaitForSeconds(7f);
        if (HoodScript.instance?.water?.GetComponent<BoxCollider>() is { } water) water.enabled = true;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Poses newest first over a ring buffer.</summary>
    sealed class PoseRecord
    {
        PointInTime[] _ring = new PointInTime[256];
        int _newest = -1, _count;

        public int Count => _count;

        public PointInTime this[int i] => _ring[Index(i)];

        int Index(int fromNewest) => ((_newest - fromNewest) % _ring.Length + _ring.Length) % _ring.Length;

        public void AddNewest(PointInTime p, int capacity)
        {
            if (_ring.Length < capacity) Grow(capacity);
            _newest = (_newest + 1) % _ring.Length;
            _ring[_newest] = p;
            _count = Math.Min(_count + 1, _ring.Length);
        }

        public void RemoveOldest() { if (_count > 0) _count--; }

        public PointInTime TakeNewest()
        {
            var p = _ring[_newest];
            _newest = (_newest - 1 + _ring.Length) % _ring.Length;
            _count--;
            return p;
        }

        public void Clear() { _count = 0; _newest = -1; }

        void Grow(int capacity)
        {
            var bigger = new PointInTime[capacity];
            for (int i = 0; i < _count; i++) bigger[_count - 1 - i] = this[i];
            _ring = bigger;
            _newest = _count - 1;
        }
    }
}
