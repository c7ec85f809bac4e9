using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Services;

/// <summary>
/// Base for the services' tests: a data folder of its own (the analytics file, the remote-settings cache
/// and the settings override live there) and the shipped settings, fresh for every test.
/// </summary>
public abstract class ServicesTest : EngineTest
{
    protected readonly string dataDir = Path.Combine(Path.GetTempPath(), "kerbside-services-" + Guid.NewGuid().ToString("N"));
    protected static readonly string ContentDir = Path.Combine(AppContext.BaseDirectory, "content");

    protected ServicesTest()
    {
        Directory.CreateDirectory(dataDir);
        Application.persistentDataPath = dataDir;
        Application.dataPath = AppContext.BaseDirectory;
        GameSettings.Current = GameSettings.Load(ContentDir, dataDir);
        RemoteSettings.Reset();
    }

    protected GameSettings settings => GameSettings.Current;

    protected string DataFile(string name) => Path.Combine(dataDir, name);

    public override void Dispose()
    {
        base.Dispose();
        GameSettings.Reload();
        RemoteSettings.Reset();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}
