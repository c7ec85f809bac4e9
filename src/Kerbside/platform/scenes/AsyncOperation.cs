namespace Kerbside.Engine;

/// <summary>
/// Handle of an asynchronous scene load. Progress climbs to 0.9 while the scene is built and holds
/// there while activation is held back; <see cref="isDone"/> turns true once the scene is active.
/// </summary>
public sealed class AsyncOperation
{
    internal IEnumerator<float>? builder;
    internal Scene? scene;

    public string sceneName { get; }
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    /// <summary>A newer load request replaced this one; it will never activate.</summary>
    public bool superseded { get; internal set; }
    internal bool built => builder == null && scene != null;

    internal AsyncOperation(string name) => sceneName = name;
}
