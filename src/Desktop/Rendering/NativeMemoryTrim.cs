using System.Runtime.InteropServices;

namespace CapsuleCats.Desktop.Rendering;

/// <summary>
/// Hands the C heap's free pages back to the system (glibc's malloc_trim). Decoding pictures and making
/// glyphs leaves large freed buffers that glibc keeps; the renderer calls this after a frame that loaded
/// pictures, at most every few seconds. Does nothing where there is no glibc.
/// </summary>
public static partial class NativeMemoryTrim
{
    const double MinSecondsBetween = 5;
    static bool s_unavailable = !OperatingSystem.IsLinux();
    static long s_last;

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>Trims now unless it was done a moment ago; returns whether it ran.</summary>
    public static bool Trim()
    {
        if (s_unavailable) return false;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (s_last != 0 && System.Diagnostics.Stopwatch.GetElapsedTime(s_last, now).TotalSeconds < MinSecondsBetween) return false;
        s_last = now;
        try
        {
            MallocTrim(0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
            return false;
        }
    }
}
