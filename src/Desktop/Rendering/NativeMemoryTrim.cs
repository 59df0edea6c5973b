using System.Diagnostics;
using System.Runtime.InteropServices;

namespace CapsuleCats.Desktop.Rendering;

/// <summary>
/// Hands the C heap's free pages back to the system (glibc's malloc_trim). Decoding pictures and making
/// glyphs leaves large freed buffers that glibc keeps; the renderer asks for this after a frame that loaded
/// pictures, at most every few seconds. The trim walks the whole heap (several milliseconds), so it runs on a
/// pool thread and the frame that asks does not wait for it. Does nothing where there is no glibc.
/// </summary>
public static partial class NativeMemoryTrim
{
    const double MinSecondsBetween = 5;
    static volatile bool s_unavailable = !OperatingSystem.IsLinux();
    static long s_last;
    static int s_running;
    static readonly Work s_work = new();

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>Starts a trim unless one ran a moment ago or is still running; returns whether it started.</summary>
    public static bool Trim()
    {
        if (s_unavailable) return false;
        long now = Stopwatch.GetTimestamp();
        if (s_last != 0 && Stopwatch.GetElapsedTime(s_last, now).TotalSeconds < MinSecondsBetween) return false;
        if (Interlocked.Exchange(ref s_running, 1) == 1) return false;
        s_last = now;
        // A work item of our own: queuing it allocates nothing.
        ThreadPool.UnsafeQueueUserWorkItem(s_work, preferLocal: false);
        return true;
    }

    /// <summary>Trims done, and the milliseconds they took in all (for reports).</summary>
    public static int Count => Volatile.Read(ref s_count);
    public static double TotalMs => Interlocked.Read(ref s_ticks) * 1000.0 / Stopwatch.Frequency;
    static int s_count;
    static long s_ticks;

    sealed class Work : IThreadPoolWorkItem
    {
        public void Execute()
        {
            long from = Stopwatch.GetTimestamp();
            try
            {
                MallocTrim(0);
                Interlocked.Add(ref s_ticks, Stopwatch.GetTimestamp() - from);
                Interlocked.Increment(ref s_count);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                s_unavailable = true;
            }
            finally
            {
                Volatile.Write(ref s_running, 0);
            }
        }
    }
}
