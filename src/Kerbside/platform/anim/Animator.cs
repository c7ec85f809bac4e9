namespace Kerbside.Engine;

/// <summary>A procedural motion an <see cref="Animator"/> plays: it reads the parameters and poses the object's parts.</summary>
public interface IAnimatorMotion
{
    /// <summary>Called once a frame while the animator runs; <paramref name="dt"/> is already scaled by its speed.</summary>
    void Animate(Animator animator, float dt);
}

/// <summary>
/// Named parameters (bools and floats) that drive a procedural <see cref="motion"/>. Disabling the
/// component freezes the pose where it is. Unknown parameters read as false / zero.
/// </summary>
public sealed class Animator : Behaviour
{
    readonly Dictionary<string, bool> _bools = new();
    readonly Dictionary<string, float> _floats = new();

    public IAnimatorMotion? motion;
    /// <summary>Playback rate; 0 holds the pose.</summary>
    public float speed = 1f;

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    protected override void Update() => motion?.Animate(this, Time.deltaTime * speed);
}
