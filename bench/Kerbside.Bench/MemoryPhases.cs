using System.Globalization;
using System.Runtime.InteropServices;

namespace Kerbside.Bench;

/// <summary>
/// Where level 1's peak memory builds up: resident, peak, managed and GC-heap memory printed after each
/// phase of opening and driving the level in a window (built, window open, first frame drawn, ten seconds
/// driven, collected). "Kerbside.Bench --memory-phases [quality]" (0–2, default 2); needs a display.
/// The benchmark's "Peak MiB" column gives the total; this shows which phase to look at when it grows.
/// The C heap is what the GL driver (a software one keeps every buffer and texture there), raylib and
/// SQLite allocate; the managed heap is split by generation at the end, the large objects (pictures'
/// pixels, sound clips) on their own; last, what is resident by mapping (which library's code, the heaps).
/// </summary>
public static class MemoryPhases
{
    public const string Switch = "--memory-phases";

    public static int Run(string[] args)
    {
        int quality = 2;
        if (args.Length > 1 && (!int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out quality) || quality is < 0 or > 2))
        {
            Console.Error.WriteLine($"{Switch} takes a graphics level of 0, 1 or 2, not '{args[1]}'");
            return 2;
        }
        if (!WindowHost.HasDisplay())
        {
            Console.Error.WriteLine($"{Switch} needs a display (run it under Xvfb)");
            return 1;
        }

        Print("start");
        var run = new LevelRun();
        run.Open(quality);
        Print("level built");
        if (!WindowHost.Open(new HostOptions { Vsync = false, Title = "Kerbside memory phases", Width = 1280, Height = 720 }))
        {
            Console.Error.WriteLine("the window did not open");
            return 1;
        }
        Print("window open");
        WindowHost.RunFrame(1f / 60f);
        Print("first frame");
        for (int i = 0; i < 600; i++) { run.KeepGoing(); WindowHost.RunFrame(1f / 60f); }
        Print("600 frames driven");
        GC.Collect();
        Print("collected");
        Console.WriteLine($"meshes on the GPU: {SceneRenderer.meshBytes / 1048576.0:0.0} MiB; the driver's compiler code let go: {CompilerCode.released / 1048576.0:0.0} MiB in all");
        var gc = GC.GetGCMemoryInfo();
        string[] generations = ["gen0", "gen1", "gen2", "large objects", "pinned"];
        Console.WriteLine("managed heap by generation: " + string.Join(", ", gc.GenerationInfo.ToArray().Select((g, i) =>
            string.Create(CultureInfo.InvariantCulture, $"{(i < generations.Length ? generations[i] : "gen" + i)} {g.SizeAfterBytes / 1048576.0:0.0} MiB"))));
        PrintMappings();
        WindowHost.Close();
        run.Close();
        return 0;
    }

    /// <summary>
    /// What is resident now, by what it maps (Linux): each library's code and data by file name, the
    /// anonymous memory (heaps, the GC's regions, a software driver's buffers) as one, the largest first.
    /// Shows which share a cut can reach: mapped code is the runtime's and the driver's, not the game's.
    /// </summary>
    static void PrintMappings()
    {
        var byName = new Dictionary<string, double>();
        string current = "anonymous";
        try
        {
            foreach (var line in File.ReadLines("/proc/self/smaps"))
            {
                int dash = line.IndexOf('-');
                if (dash > 0 && line.AsSpan(0, dash).IndexOfAnyExcept("0123456789abcdef") < 0)
                {
                    // "start-end perms offset device inode [path]": the path, when there is one, is the sixth field.
                    var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    current = fields.Length < 6 ? "anonymous" : fields[5].StartsWith('[') ? fields[5].Trim() : Path.GetFileName(fields[5].Trim());
                }
                else if (line.StartsWith("Rss:", StringComparison.Ordinal))
                {
                    double kb = double.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
                    byName[current] = byName.GetValueOrDefault(current) + kb / 1024.0;
                }
            }
        }
        catch (IOException) { return; }
        catch (UnauthorizedAccessException) { return; }
        Console.WriteLine("resident by mapping (MiB): " + string.Join(", ", byName.OrderByDescending(p => p.Value).Where(p => p.Value >= 0.5)
            .Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key} {p.Value:0.0}"))));
    }

    static void Print(string phase) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{phase,-20} resident {Status("VmRSS:"),6:0} MiB  peak {Figures.PeakMiB(),6:0}  managed {GC.GetTotalMemory(false) / 1048576.0,6:0.0}  GC heap {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0,6:0.0}  C heap {CHeapMiB(),5:0}  anonymous {Status("RssAnon:"),5:0}  files {Status("RssFile:"),5:0}"));

    /// <summary>Bytes the C allocator has handed out and not had back, in MiB (GNU C library only; 0 elsewhere).</summary>
    static double CHeapMiB()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            var m = mallinfo2();
            return (m.uordblks + m.hblkhd) / 1048576.0;
        }
        catch (EntryPointNotFoundException) { return 0; }
        catch (DllNotFoundException) { return 0; }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [DllImport("libc.so.6")]
    static extern MallInfo2 mallinfo2();

    /// <summary>
    /// A figure of this process's resident memory now in MiB (Linux; 0 elsewhere): all of it ("VmRSS:"), or the
    /// part that is the process's own ("RssAnon:": heaps, GPU buffers of a software driver) or mapped from
    /// files ("RssFile:": the code of the runtime, the libraries and the GL driver, which the game cannot shrink).
    /// </summary>
    static double Status(string field)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(field, StringComparison.Ordinal))
                    return double.Parse(line.AsSpan(field.Length).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }
}
