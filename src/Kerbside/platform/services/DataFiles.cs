namespace Kerbside.Engine;

/// <summary>
/// Small files in the data folder that must never be left half written: each write goes to a
/// temporary file beside the target, which then replaces it in one step. A crash mid-write leaves
/// the old file (and at worst a stray ".new" file that the next write replaces).
/// </summary>
public static class DataFiles
{
    public static string PathOf(string fileName) => Path.Combine(Application.persistentDataPath, fileName);

    /// <summary>Writes the bytes in place of the file; false with a console line when that cannot be done.</summary>
    public static bool WriteAtomic(string path, ReadOnlySpan<byte> bytes, string who)
    {
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            string temp = path + ".new";
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None)) f.Write(bytes);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"{who}: could not write {path} ({e.Message}).");
            return false;
        }
    }

    public static bool WriteAtomic(string path, string text, string who) =>
        WriteAtomic(path, System.Text.Encoding.UTF8.GetBytes(text), who);

    /// <summary>The file's text, or null when it is absent or cannot be read (said in one line).</summary>
    public static string? ReadText(string path, string who)
    {
        if (!File.Exists(path)) return null;
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"{who}: could not read {path} ({e.Message}).");
            return null;
        }
    }

    /// <summary>The file's bytes, or null when it is absent or cannot be read (said in one line).</summary>
    public static byte[]? ReadBytes(string path, string who)
    {
        if (!File.Exists(path)) return null;
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"{who}: could not read {path} ({e.Message}).");
            return null;
        }
    }
}
