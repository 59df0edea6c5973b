using System.Globalization;
using System.Runtime.InteropServices;

namespace CapsuleCats.Soak;

/// <summary>
/// Where the resident memory is, from /proc/self/smaps: the software GL driver (its LLVM compiler and
/// Mesa), the .NET runtime's files, code compiled at run time, the native heap, anonymous mappings (GC
/// heap, textures, thread arenas) and the rest. Empty where /proc is not there.
/// </summary>
public static partial class MemoryMap
{
    [StructLayout(LayoutKind.Sequential)]
    struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo2 MallocInfo();

    /// <summary>The C heap's own books (glibc): bytes in use, bytes free but kept, bytes in mapped blocks; null elsewhere.</summary>
    public static (double inUseMb, double freeMb, double mappedMb)? NativeHeap()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var m = MallocInfo();
            const double Mb = 1024.0 * 1024.0;
            return (m.Uordblks / Mb, m.Fordblks / Mb, m.Hblkhd / Mb);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public static IReadOnlyList<(string part, double mb)> Read()
    {
        const string Smaps = "/proc/self/smaps";
        if (!File.Exists(Smaps)) return [];
        var parts = new Dictionary<string, long>();
        string part = "other";
        foreach (var line in File.ReadLines(Smaps))
        {
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && IsHeader(line))
            {
                part = PartOf(line);
                continue;
            }
            if (!line.StartsWith("Rss:", StringComparison.Ordinal)) continue;
            var kb = long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
            parts[part] = parts.GetValueOrDefault(part) + kb;
        }
        return parts.OrderByDescending(p => p.Value).Select(p => (p.Key, p.Value / 1024.0)).ToList();
    }

    // A mapping's header: "start-end perms offset dev inode [path]".
    static bool IsHeader(string line)
    {
        int dash = line.IndexOf('-');
        int space = line.IndexOf(' ');
        return dash > 0 && space > dash;
    }

    static string PartOf(string header)
    {
        var fields = header.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        string path = fields.Length >= 6 ? fields[5].Trim() : "";
        if (path.Length == 0) return "anonymous (GC heap, textures, thread arenas)";
        if (path == "[heap]") return "native heap";
        if (path.Contains("doublemapper", StringComparison.Ordinal)) return "code compiled at run time";
        if (path.Contains("LLVM", StringComparison.Ordinal)) return "GL driver's LLVM";
        if (path.Contains("/dri/", StringComparison.Ordinal) || path.Contains("libgallium", StringComparison.Ordinal)) return "GL driver (Mesa)";
        if (path.Contains("dotnet", StringComparison.Ordinal)) return ".NET runtime files";
        if (path.Contains("SYSV", StringComparison.Ordinal)) return "shared window image";
        if (path.StartsWith("[stack", StringComparison.Ordinal)) return "stacks";
        return "other files";
    }
}
