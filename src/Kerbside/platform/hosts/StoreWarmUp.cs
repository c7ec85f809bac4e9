using Microsoft.Data.Sqlite;

namespace Kerbside.Engine;

/// <summary>
/// The preference store's library made ready on a worker while the main thread reads the game's data:
/// the first connection of a process loads the native library and readies the provider's code, over
/// 30 ms that otherwise come straight before the window opens (the store is opened before it, for the
/// graphics setting the window opens with). The same statements the store runs, on a database in
/// memory, so no file is touched; whatever fails here is left for the store itself to meet and report.
/// </summary>
public static class StoreWarmUp
{
    public static void Begin() => Task.Run(Run);

    static void Run()
    {
        try
        {
            using var db = new SqliteConnection("Data Source=:memory:;Pooling=False");
            db.Open();
            using (var make = db.CreateCommand())
            {
                make.CommandText = PrefsStore.CreateTableSql;
                make.ExecuteNonQuery();
            }
            using (var write = db.CreateCommand())
            {
                write.CommandText = PrefsStore.UpsertSql;
                write.Parameters.Add("$key", SqliteType.Text).Value = "warm-up";
                write.Parameters.Add("$type", SqliteType.Integer).Value = 0;
                write.Parameters.Add(new SqliteParameter { ParameterName = "$value", Value = 1 });
                write.ExecuteNonQuery();
            }
            using var read = db.CreateCommand();
            read.CommandText = PrefsStore.ReadAllSql;
            using var r = read.ExecuteReader();
            while (r.Read()) { r.GetString(0); r.GetInt64(1); r.GetInt64(2); r.GetString(3); }
        }
        catch (Exception) { } // the real store reports its own troubles
    }
}
