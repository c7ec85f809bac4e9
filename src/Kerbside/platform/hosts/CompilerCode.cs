using System.Globalization;
using System.Runtime.InteropServices;

namespace Kerbside.Engine;

/// <summary>
/// A software GL driver links a whole compiler library to turn each program and state into machine code,
/// and runs it only when the game meets one it has not drawn with before: while a screen loads and in its
/// first frame. Its code stays mapped afterwards, and at quality 0 some 45 MiB of it are resident through
/// the whole drive though no frame runs it again. After a load the process lets go of those pages: they
/// stay in the system's file cache, and a later compile maps what it needs again for a page fault each.
/// <para>
/// Only code pages are let go, and only from a mapping with no page of the process's own in it (a page
/// written after loading would be lost; code pages never are written), so nothing the library holds is
/// touched but the mapping of its code. Linux only; elsewhere, or without a software driver, nothing happens.
/// </para>
/// </summary>
internal static class CompilerCode
{
    /// <summary>Names of the libraries whose code only compiles (the file names start with one of these).</summary>
    static readonly string[] Compilers = { "libLLVM" };

    const int MadviseDontNeed = 4;

    /// <summary>Bytes of compiler code let go since the process began (diagnostics).</summary>
    internal static long released { get; private set; }

    /// <summary>Lets go of the compiler's resident code pages; how many bytes were resident in them.</summary>
    internal static long Release()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        long freed = 0;
        try
        {
            // The short map, not the detailed one: that walks every page of every mapping (about 10 ms).
            using var pagemap = new FileStream("/proc/self/pagemap", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
            foreach (var (start, length, bytes) in Releasable(File.ReadLines("/proc/self/maps"), (s, l) => Pages(pagemap, s, l)))
                if (madvise(start, length, MadviseDontNeed) == 0) freed += bytes;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        catch (EntryPointNotFoundException) { }
        catch (DllNotFoundException) { }
        released += freed;
        return freed;
    }

    /// <summary>
    /// The mappings of a process's memory map (the lines of /proc/[pid]/maps) that can be let go: the
    /// compiler's code, resident, and with no page of the process's own in it (as <paramref name="pages"/>
    /// reports a range: its resident pages, and whether each of them is the file's); with the bytes resident in each.
    /// </summary>
    internal static List<(nint start, nuint length, long bytes)> Releasable(IEnumerable<string> maps, Func<nint, nuint, (long resident, bool allFile)> pages)
    {
        var found = new List<(nint, nuint, long)>();
        foreach (var line in maps)
        {
            if (!Code(line, out var start, out var length)) continue;
            var (resident, allFile) = pages(start, length);
            if (resident > 0 && allFile) found.Add((start, length, resident * PageSize));
        }
        return found;
    }

    const int PageSize = 4096;

    /// <summary>Whether a line of the map is the compiler's code: "start-end r-xp offset device inode path".</summary>
    static bool Code(string line, out nint start, out nuint length)
    {
        start = 0; length = 0;
        var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        // Code only: readable and executable, never writable, private to the process.
        if (fields.Length < 6 || fields[1] != "r-xp" || !IsCompiler(fields[5].Trim())) return false;
        var range = fields[0].Split('-');
        if (range.Length != 2 ||
            !ulong.TryParse(range[0], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var a) ||
            !ulong.TryParse(range[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var b) ||
            b <= a || a % PageSize != 0 || b % PageSize != 0) return false;
        start = (nint)a;
        length = (nuint)(b - a);
        return true;
    }

    static bool IsCompiler(string path)
    {
        if (!path.StartsWith('/')) return false;
        var name = Path.GetFileName(path);
        foreach (var c in Compilers)
            if (name.StartsWith(c, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// A range's resident pages, and whether every one is the file's own page rather than a private copy,
    /// from the kernel's page map: eight bytes a page, bit 63 set when the page is resident, bit 61 when it
    /// is a page of the file (a copy made by writing to it has bit 61 clear). An unreadable map lets nothing go.
    /// </summary>
    static (long resident, bool allFile) Pages(FileStream pagemap, nint start, nuint length)
    {
        long pages = (long)(length / PageSize);
        var entries = new byte[pages * 8];
        pagemap.Position = (long)((ulong)start / PageSize * 8);
        int read = 0;
        while (read < entries.Length)
        {
            int n = pagemap.Read(entries, read, entries.Length - read);
            if (n <= 0) return (0, false);
            read += n;
        }
        long resident = 0;
        for (long i = 0; i < pages; i++)
        {
            ulong e = BitConverter.ToUInt64(entries, (int)(i * 8));
            if ((e & (1UL << 63)) == 0) continue;
            if ((e & (1UL << 61)) == 0) return (0, false);
            resident++;
        }
        return (resident, true);
    }

    [DllImport("libc.so.6", SetLastError = true)]
    static extern int madvise(nint address, nuint length, int advice);
}
