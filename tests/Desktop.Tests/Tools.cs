/*
 * Finds command-line programs on PATH and runs them under a time limit, returning exit code and
 * combined output.
 */
using System.Diagnostics;

namespace CapsuleCats.Desktop.Tests;

internal static class Tools
{
    public static bool Has(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(p => File.Exists(Path.Combine(p, tool)));

    public static (int exit, string output) Run(string file, IEnumerable<string> args, string? display, int timeoutMs)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Both pipes are read while the process runs; a full one would block it until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            // Passing true ends its child processes too; output read so far is dropped.
            try { p.Kill(true); } catch (InvalidOperationException) { }
            return (-1, "timeout");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
