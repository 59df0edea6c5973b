using System.Runtime.InteropServices;

namespace CapsuleCats.Desktop;

/// <summary>
/// The C library's environment, which native libraries read (the .NET runtime keeps a copy of its own, so
/// <see cref="Environment.SetEnvironmentVariable(string, string?)"/> never reaches them). Linux only;
/// elsewhere nothing changes.
/// </summary>
public static partial class NativeEnvironment
{
    /// <summary>The variable as native code sees it, or null when unset (or not on Linux).</summary>
    public static string? Get(string name)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            nint value = GetEnv(name);
            return value == 0 ? null : Marshal.PtrToStringUTF8(value);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>
    /// Sets the variable for native code until the result is disposed, which puts back what was there (or unsets
    /// it). Without a C library to set it in (not glibc), nothing changes.
    /// </summary>
    public static Override Set(string name, string value)
    {
        if (!OperatingSystem.IsLinux()) return default;
        try
        {
            var before = Get(name);
            return SetEnv(name, value, 1) == 0 ? new Override(name, before, true) : default;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return default; }
    }

    public readonly struct Override(string name, string? before, bool active) : IDisposable
    {
        public void Dispose()
        {
            if (!active) return;
            if (before == null) UnsetEnv(name);
            else SetEnv(name, before, 1);
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetEnv(string name);

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc.so.6", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
