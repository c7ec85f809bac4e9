namespace Kerbside.Tests.Engine;

/// <summary>Base for tests that run the frame loop: every test starts from an empty engine.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHost host;
    protected readonly List<string> log = new();

    static readonly string TestData = Path.Combine(Path.GetTempPath(), "kerbside-tests-" + Environment.ProcessId);

    protected EngineTest()
    {
        // Never touch the player's own progress.
        Application.persistentDataPath = TestData;
        GameLoop.Reset();
        Debug.Sink = log.Add;
        // A store of its own for every test, so no test sees another's progress.
        Directory.CreateDirectory(TestData);
        prefsFile = Path.Combine(TestData, $"prefs-{Guid.NewGuid():N}.db");
        PlayerPrefs.Open(prefsFile);
        host = new HeadlessHost();
    }

    protected readonly string prefsFile;

    public virtual void Dispose()
    {
        GameLoop.Reset();
        PlayerPrefs.Close();
        foreach (var f in Directory.GetFiles(TestData, Path.GetFileName(prefsFile) + "*")) File.Delete(f);
        Debug.Sink = Console.WriteLine;
    }
}
