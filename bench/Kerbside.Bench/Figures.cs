using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Mathematics;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Kerbside.Bench;

/// <summary>
/// Figures a benchmark measures besides its time (peak memory, the game time a run covered), handed from
/// the benchmark's own process to the summary's columns through small files. The run starts by clearing them.
/// Each run has a folder of its own, named by the runner's process and handed to the benchmark processes it
/// starts in their environment: two runs at once on one machine would otherwise clear or overwrite each
/// other's figures, and a table could show another run's peak as its own.
/// </summary>
public static class Figures
{
    const string RunVariable = "KERBSIDE_BENCH_RUN";

    static string Folder => Path.Combine(Path.GetTempPath(), "kerbside-bench-figures-" + Run);

    /// <summary>The run's number: the runner's process id, which the processes it starts inherit.</summary>
    static string Run
    {
        get
        {
            var id = Environment.GetEnvironmentVariable(RunVariable);
            // Only digits go into the folder's name, whatever the environment holds.
            if (string.IsNullOrEmpty(id) || !id.All(char.IsAsciiDigit))
            {
                id = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
                Environment.SetEnvironmentVariable(RunVariable, id);
            }
            return id;
        }
    }

    /// <summary>Starts the run's figures afresh (in the runner, before any benchmark starts).</summary>
    public static void Clear()
    {
        Environment.SetEnvironmentVariable(RunVariable, null);
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }

    /// <summary>Removes the run's figures once the summary has shown them.</summary>
    public static void Remove()
    {
        try { if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Records a figure of the running case: its class, method and parameters name it.</summary>
    public static void Record(string figure, Type bench, string method, string parameters, double value)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, Key(figure, bench.Name, method, parameters)), value.ToString("R", CultureInfo.InvariantCulture));
    }

    internal static double? Read(string figure, BenchmarkCase c)
    {
        var parameters = string.Join(",", c.Parameters.Items.Select(p => $"{p.Name}={p.Value}"));
        var path = Path.Combine(Folder, Key(figure, c.Descriptor.Type.Name, c.Descriptor.WorkloadMethod.Name, parameters));
        return File.Exists(path) && double.TryParse(File.ReadAllText(path), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
    }

    static string Key(string figure, string bench, string method, string parameters) =>
        $"{figure}.{bench}.{method}.{parameters}".Replace('=', '-').Replace(',', '_');

    /// <summary>This process's peak resident memory so far in MiB (Linux; 0 elsewhere).</summary>
    public static double PeakMiB(int? pid = null)
    {
        var status = $"/proc/{(pid?.ToString(CultureInfo.InvariantCulture) ?? "self")}/status";
        try
        {
            foreach (var line in File.ReadLines(status))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }
}

/// <summary>
/// A summary column showing a recorded figure, optionally turned into another with the case's time
/// statistics (a multiple of real time); with no figure named, a figure of the statistics alone.
/// </summary>
public sealed class FigureColumn : IColumn
{
    readonly string? _figure;
    readonly string _format;
    readonly Func<double, Statistics, double>? _derive;

    public FigureColumn(string columnName, string? figure, string format = "0.0", Func<double, Statistics, double>? derive = null)
    {
        ColumnName = columnName;
        _figure = figure;
        _format = format;
        _derive = derive;
    }

    public string Id => nameof(FigureColumn) + ColumnName;
    public string ColumnName { get; }
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => ColumnName;

    public string GetValue(Summary summary, BenchmarkCase c) => GetValue(summary, c, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase c, SummaryStyle style)
    {
        double v = 0;
        if (_figure != null && Figures.Read(_figure, c) is not { } recorded) return "-";
        else if (_figure != null) v = Figures.Read(_figure, c)!.Value;
        if (_derive != null)
        {
            if (summary[c]?.ResultStatistics is not { } stats) return "-";
            v = _derive(v, stats);
        }
        return double.IsFinite(v) ? v.ToString(_format, CultureInfo.InvariantCulture) : "-";
    }

    public bool IsDefault(Summary summary, BenchmarkCase c) => false;
    public bool IsAvailable(Summary summary) => true;
}
