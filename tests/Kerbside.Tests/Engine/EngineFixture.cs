namespace Kerbside.Tests.Engine;

/// <summary>Base for tests that run the frame loop: every test starts from an empty engine.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHost host;
    protected readonly List<string> log = new();

    protected EngineTest()
    {
        GameLoop.Reset();
        Debug.Sink = log.Add;
        host = new HeadlessHost();
    }

    public virtual void Dispose()
    {
        GameLoop.Reset();
        Debug.Sink = Console.WriteLine;
    }
}
