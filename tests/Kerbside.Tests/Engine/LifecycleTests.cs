namespace Kerbside.Tests.Engine;

public class LifecycleTests : EngineTest
{
    sealed class Recorder : Behaviour
    {
        public List<string> calls = new();
        public string id = "";
        void Add(string s) => calls.Add(id + s);
        protected override void Awake() => Add("Awake");
        protected override void OnEnable() => Add("OnEnable");
        protected override void Start() => Add("Start");
        protected override void FixedUpdate() => Add("FixedUpdate");
        protected override void Update() => Add("Update");
        protected override void LateUpdate() => Add("LateUpdate");
        protected override void OnDisable() => Add("OnDisable");
        protected override void OnDestroy() => Add("OnDestroy");
        public void Tick() => Add("Invoke");
    }

    sealed class Quiet : Behaviour
    {
        public int switches;
        protected override void OnEnable() => switches++;
        protected override void OnDisable() => switches++;
    }

    /// <summary>HUD labels come and go while driving (the HOLD sign at every stop): that must make no garbage.</summary>
    [Fact]
    public void Switching_an_object_on_and_off_allocates_nothing()
    {
        var q = new GameObject("sign").AddComponent<Quiet>();
        host.Step(1, 0.02f);
        q.gameObject.SetActive(false);
        q.gameObject.SetActive(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) q.gameObject.SetActive(i % 2 == 1);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(103, q.switches);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Callbacks_come_in_the_documented_order_within_a_frame()
    {
        var r = new GameObject("a").AddComponent<Recorder>();
        r.Invoke(nameof(Recorder.Tick), 0f);
        host.Step(1, 0.02f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "Invoke", "LateUpdate" }, r.calls);

        r.calls.Clear();
        GameObject.Destroy(r.gameObject);
        Assert.Empty(r.calls); // destruction waits for the end of the frame
        host.Step(1, 0.02f);
        Assert.Equal(new[] { "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, r.calls);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them_without_a_second_awake()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.transform);
        var r = child.AddComponent<Recorder>();
        host.Step();
        r.calls.Clear();

        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        host.Step();
        parent.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "OnDisable", "OnEnable", "Update", "LateUpdate" }, r.calls.Where(c => c != "FixedUpdate"));
    }

    [Fact]
    public void An_object_created_inactive_wakes_only_when_first_activated()
    {
        var go = new GameObject("late");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        host.Step();
        Assert.Empty(r.calls);
        go.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.calls);
        host.Step(1, 0.01f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, r.calls.Where(c => c != "FixedUpdate"));
    }

    [Theory]
    [InlineData(1f, 0.02f, 1)]     // one step per frame at the step size
    [InlineData(1f, 0.1f, 5)]      // a long frame takes several steps
    [InlineData(0.15f, 0.02f, 0)]  // slow motion: a step only every few frames
    [InlineData(0f, 0.1f, 0)]      // time stopped: none
    public void Fixed_steps_follow_scaled_time(float scale, float frame, int expectedSteps)
    {
        var r = new GameObject("f").AddComponent<Recorder>();
        host.Step(1, 0.0001f); // wake and start with no step
        r.calls.Clear();
        Time.timeScale = scale;
        host.Step(1, frame);
        Assert.Equal(expectedSteps, r.calls.Count(c => c == "FixedUpdate"));
    }

    [Fact]
    public void Slow_motion_accumulates_steps_over_frames()
    {
        var r = new GameObject("f").AddComponent<Recorder>();
        Time.timeScale = 0.15f;
        host.Step(100, 0.02f); // 0.3 game seconds
        Assert.Equal(15, r.calls.Count(c => c == "FixedUpdate"));
    }

    [Fact]
    public void Tag_lookup_finds_the_first_active_object_only()
    {
        var a = new GameObject("a") { tag = Tags.Player };
        var b = new GameObject("b") { tag = Tags.Player };
        Assert.Same(a, GameObject.FindWithTag(Tags.Player));
        a.SetActive(false);
        Assert.Same(b, GameObject.FindWithTag(Tags.Player));
        b.SetActive(false);
        Assert.Null(GameObject.FindWithTag(Tags.Player));
    }

    [Fact]
    public void Template_copies_wake_after_their_whole_tree_is_built()
    {
        Recorder? seen = null;
        var template = new Prefab("bus", _ =>
        {
            var root = new GameObject("bus");
            seen = root.AddComponent<Recorder>();
            Assert.Empty(seen.calls); // not awake while the tree is still being made
            new GameObject("door", root.transform);
            return root;
        });
        var copy = GameObject.Instantiate(template, new Vector3(1, 2, 3), Rotation.Euler(0, 90, 0));
        Assert.Equal("bus(Clone)", copy.name);
        Assert.Equal(new[] { "Awake", "OnEnable" }, seen!.calls);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        Assert.Equal(1, copy.transform.childCount);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_frame_goes_on()
    {
        new GameObject("bad").AddComponent<Thrower>();
        var r = new GameObject("good").AddComponent<Recorder>();
        host.Step();
        Assert.Contains("Update", r.calls);
        Assert.Contains(log, l => l.Contains("boom"));
    }

    sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
