using Kerbside.Engine;
using Microsoft.Data.Sqlite;

namespace Kerbside.PrefsChild;

/// <summary>
/// Another process at the store's file, for the store's tests.
/// <list type="bullet">
/// <item>Kerbside.PrefsChild FILE KEYS_PER_FRAME: every frame a behaviour writes that many new keys plus
/// three shared ones (one of each type); after each frame, whose end committed them, the frame number is
/// printed. Any console line from the engine means trouble, so it ends the run instead of being printed.</item>
/// <item>Kerbside.PrefsChild lock FILE: takes the file's write lock, prints "locked", holds it until a line
/// (or the end) comes on its input, lets go, prints "released" and ends.</item>
/// </list>
/// </summary>
public static class Program
{
    const int MaxFrames = 200_000; // a child the test forgot to kill still ends

    public static int Main(string[] args)
    {
        if (args is ["lock", var file]) return HoldLock(file);
        if (args.Length != 2 || !int.TryParse(args[1], out int keys) || keys < 0)
        {
            Console.Error.WriteLine("usage: Kerbside.PrefsChild FILE KEYS_PER_FRAME | Kerbside.PrefsChild lock FILE");
            return 2;
        }
        Debug.Sink = line => { Console.Error.WriteLine(line); Environment.Exit(3); };
        PlayerPrefs.Open(args[0]);
        var host = new HeadlessHost();
        new GameObject("writer").AddComponent<Writer>().keysPerFrame = keys;
        for (int i = 0; i < MaxFrames; i++)
        {
            host.Step();
            Console.Out.WriteLine(Time.frameCount);
        }
        PlayerPrefs.Close();
        return 0;
    }

    /// <summary>What a second copy of the game, a backup tool or a database browser does to the file.</summary>
    static int HoldLock(string file)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        db.Open();
        void Run(string sql) { using var c = db.CreateCommand(); c.CommandText = sql; c.ExecuteNonQuery(); }
        Run("BEGIN IMMEDIATE"); // the write lock, now
        Console.Out.WriteLine("locked");
        Console.Out.Flush();
        Console.In.ReadLine();
        Run("ROLLBACK");
        db.Close();
        Console.Out.WriteLine("released");
        return 0;
    }

    sealed class Writer : Behaviour
    {
        public int keysPerFrame;

        protected override void Update()
        {
            int f = Time.frameCount;
            for (int j = 0; j < keysPerFrame; j++) PlayerPrefs.SetInt($"f{f}.{j}", f * 1000 + j);
            PlayerPrefs.SetInt("frame", f);
            PlayerPrefs.SetFloat("half", f + 0.5f);
            PlayerPrefs.SetString("text", "frame " + f + " ✓");
        }
    }
}
