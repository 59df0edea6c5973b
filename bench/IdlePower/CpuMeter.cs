using System.Globalization;

namespace CapsuleCats.IdlePower;

/// <summary>A process's CPU time (user + system, all its threads) from /proc/&lt;pid&gt;/stat.</summary>
public static class CpuMeter
{
    // The kernel's clock ticks per second for these fields; 100 on every Linux this runs on.
    const double TicksPerSecond = 100;

    static double Seconds(string statPath)
    {
        var stat = File.ReadAllText(statPath);
        // The command name in parentheses may hold spaces: the fields are counted from after its closing one.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime are fields 14 and 15 of the line, 12 and 13 after the name.
        long user = long.Parse(fields[11], CultureInfo.InvariantCulture), system = long.Parse(fields[12], CultureInfo.InvariantCulture);
        return (user + system) / TicksPerSecond;
    }

    /// <summary>The CPU seconds of the process's software-rasteriser threads (Mesa's llvmpipe workers) so far.</summary>
    public static double RasterSeconds(int pid)
    {
        double total = 0;
        foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
        {
            try
            {
                if (!File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal)) continue;
                total += Seconds(Path.Combine(task, "stat"));
            }
            catch (IOException) { } // a thread that ended meanwhile
        }
        return total;
    }

    public static double Seconds(int pid) => Seconds($"/proc/{pid}/stat");
}
