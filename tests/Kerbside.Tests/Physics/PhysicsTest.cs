using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Physics;

/// <summary>Small scenes for physics tests: a floor, boxes, a contact recorder. One frame is one 0.02 s step.</summary>
public abstract class PhysicsTest : EngineTest
{
    protected const float Step = 0.02f;

    protected void Run(float seconds) => host.Step((int)MathF.Round(seconds / Step), Step);

    /// <summary>A static slab whose top face is at <paramref name="top"/>.</summary>
    protected static BoxCollider Floor(float top = 0f, string tag = "Untagged", float size = 20f)
    {
        var go = new GameObject("floor") { tag = tag };
        go.transform.position = new Vector3(0, top - 0.5f, 0);
        return go.AddComponent<BoxCollider>(b => b.size = new Vector3(size, 1, size));
    }

    protected static Rigidbody Body(string name, Vector3 at, Vector3? size = null, float mass = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>(b => b.size = size ?? Vector3.One);
        return go.AddComponent<Rigidbody>(r => r.mass = mass);
    }

    protected static void Near(float expected, float actual, float tolerance, string what = "") =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what} expected {expected} ± {tolerance}, got {actual}");

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance, string what = "") =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what} expected {expected} ± {tolerance}, got {actual}");

    /// <summary>Writes every trigger and collision callback as "Kind:other", keeping the last collision's details.</summary>
    protected sealed class Recorder : Behaviour
    {
        public readonly List<string> calls = new();
        public ContactPoint lastPoint;
        public Vector3 lastRelativeVelocity;
        public int lastContactCount;

        protected internal override void OnTriggerEnter(Collider other) => calls.Add("TriggerEnter:" + other.name);
        protected internal override void OnTriggerStay(Collider other) => calls.Add("TriggerStay:" + other.name);
        protected internal override void OnTriggerExit(Collider other) => calls.Add("TriggerExit:" + other.name);
        protected internal override void OnCollisionEnter(Collision c) { Keep(c); calls.Add("CollisionEnter:" + c.gameObject.name); }
        protected internal override void OnCollisionStay(Collision c) { Keep(c); calls.Add("CollisionStay:" + c.gameObject.name); }
        protected internal override void OnCollisionExit(Collision c) => calls.Add("CollisionExit:" + c.gameObject.name);

        void Keep(Collision c)
        {
            lastContactCount = c.contactCount;
            if (c.contactCount > 0) lastPoint = c.GetContact(0);
            lastRelativeVelocity = c.relativeVelocity;
        }

        /// <summary>The calls with repeated stays folded, e.g. Enter, Stay, Exit.</summary>
        public List<string> Story()
        {
            var s = new List<string>();
            foreach (var c in calls) if (s.Count == 0 || s[^1] != c) s.Add(c);
            return s;
        }
    }
}
