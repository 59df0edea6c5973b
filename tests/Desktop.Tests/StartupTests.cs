using System.Globalization;
using System.Text.RegularExpressions;

namespace CapsuleCats.Desktop.Tests;

/// <summary>The start-up: the checks that run while the window opens, and the log's account of where the time went.</summary>
[Collection("display")]
public sealed partial class StartupTests(DisplayFixture display)
{
    [SkippableFact]
    public void Damaged_tables_stop_the_start_with_the_table_named_before_a_frame_is_shown()
    {
        var displayName = display.Require();
        var install = CopyOfTheInstall();
        var data = Path.Combine(Path.GetTempPath(), "capsulecats-startup-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            // A level that is not a number, as a hand-edited table might have.
            File.AppendAllText(Path.Combine(install, "assets", "data", "cat_info.csv"), "x,Broken,고장,no look,2,0,1\n");
            var (file, args) = CommandIn(install, ["--data-dir", data, "--quit-after", "5"]);

            var (exit, output) = Tools.Run(file, args, displayName, 60000);

            Assert.True(exit == 1, $"exit {exit}:\n{output}");
            Assert.Contains("capsulecats: the game's data is damaged: Data table \"cat_info\"", output);
            Assert.DoesNotContain("Startup: first frame presented", output);
            Assert.DoesNotContain("Unhandled exception", output);
        }
        finally
        {
            Directory.Delete(install, true);
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    [SkippableFact]
    public void The_log_accounts_for_the_start_up_step_by_step_up_to_the_first_frame_and_the_game_scene()
    {
        using var game = GameProcess.Start(display.Require());
        Assert.True(game.WaitForLog("Startup: game scene running", 30000), game.Output);
        var log = game.ReadLog();

        foreach (var (headline, account) in new[] { ("first frame presented", "to the first frame"), ("game scene running", "to the game scene") })
        {
            double reported = double.Parse(Regex.Match(log, $@"Startup: {headline} (\d+) ms").Groups[1].Value, CultureInfo.InvariantCulture);
            var line = Regex.Match(log, $@"Startup steps {account} \(ms, end in brackets\): (.*)").Groups[1].Value;
            Assert.False(string.IsNullOrEmpty(line), log);
            var (own, alongside) = SplitAlongside(line);

            var steps = own.Select(ParseStep).ToList();
            Assert.Contains(steps, s => s.name == "window");
            Assert.Contains(steps, s => s.name.StartsWith("presented", StringComparison.Ordinal));
            // Each step's time is the gap since the one before it, and the ends only go forward.
            double before = 0;
            foreach (var (name, took, end) in steps)
            {
                Assert.True(end >= before, $"{name} ends at {end}, before the step ahead of it ({before}): {line}");
                Assert.True(Math.Abs(end - before - took) <= 1, $"{name} took {took} but ran from {before} to {end}: {line}");
                before = end;
            }
            // The headline's figure is the presenting step's end (the last one for the game scene).
            var presented = headline == "game scene running"
                ? steps.Last(s => s.name.StartsWith("presented", StringComparison.Ordinal))
                : steps.First(s => s.name == "presented");
            Assert.True(Math.Abs(presented.end - reported) <= 1, $"{headline} {reported} ms, but the steps say {presented.end}: {line}");
            // The tables, the settings and the sound device are seen to beside the window's opening, each done
            // before the step that needs it: the window shows only once the tables and the settings are in.
            var needed = new Dictionary<string, string> { ["tables"] = "checks", ["settings"] = "checks", ["audio"] = "audio" };
            var beside = alongside.Select(ParseStep).ToList();
            Assert.Equal(needed.Keys.Order(), beside.Select(s => s.name).Order());
            foreach (var (name, _, end) in beside)
            {
                double wanted = steps.First(s => s.name == needed[name]).end;
                Assert.True(end <= wanted + 1, $"{name} ended at {end}, after '{needed[name]}' that waits for it ({wanted}): {line}");
            }
            Assert.True(steps.FindIndex(s => s.name == "checks") < steps.FindIndex(s => s.name == "shown"), line);
        }
    }

    [SkippableFact]
    public void A_start_just_as_the_last_client_leaves_a_virtual_display_still_reaches_it()
    {
        Skip.IfNot(Tools.Has("Xvfb"), "Xvfb is not installed");
        var (xvfb, displayName) = DisplayFixture.StartXvfb(200);
        Assert.True(xvfb != null && displayName != null, "could not start Xvfb");
        try
        {
            // The display resets whenever its only client leaves; a connection tried at once is refused now and then.
            for (int i = 0; i < 120; i++)
            {
                OpenedWhenReset(displayName).Dispose();
                using var check = DisplayCheck.Open(displayName);
                Assert.True(check.Problem == null, $"try {i + 1}: {check.Problem}");
            }
        }
        finally
        {
            xvfb.Kill();
            xvfb.WaitForExit(5000);
            xvfb.Dispose();
        }
    }

    // The test's own client meets the same refusals; it waits them out.
    static X11.OtherWindow OpenedWhenReset(string displayName)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try { return X11.OpenWindow(displayName, "leaving client", 50, 50); }
            catch (InvalidOperationException) when (waited.ElapsedMilliseconds < 5000) { Thread.Sleep(10); }
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("/home/player/.XCompose-mine")]
    public void A_native_variable_set_for_a_while_is_put_back_as_it_was(string? before)
    {
        var name = "CAPSULECATS_TEST_" + Guid.NewGuid().ToString("N")[..8].ToUpperInvariant();
        using var outer = before != null ? NativeEnvironment.Set(name, before) : default;
        Assert.Equal(before, NativeEnvironment.Get(name));

        using (NativeEnvironment.Set(name, "/dev/null"))
            Assert.Equal("/dev/null", NativeEnvironment.Get(name));

        Assert.Equal(before, NativeEnvironment.Get(name));
    }

    static (string[] own, string[] alongside) SplitAlongside(string line)
    {
        var parts = line.Split("; alongside: ");
        return (parts[0].Split(", "), parts.Length > 1 ? parts[1].Split(", ") : []);
    }

    static (string name, double took, double end) ParseStep(string step)
    {
        var m = StepPattern().Match(step);
        Assert.True(m.Success, $"not a step: '{step}'");
        return (m.Groups[1].Value, double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"^(.+) (-?\d+) \((\d+)\)$")]
    private static partial Regex StepPattern();

    /// <summary>The game's folder (executable, libraries, assets) copied to a temporary folder, to damage safely.</summary>
    static string CopyOfTheInstall()
    {
        var from = GameProcess.InstallFolder;
        var to = Path.Combine(Path.GetTempPath(), "capsulecats-install-" + Guid.NewGuid().ToString("N")[..10]);
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            File.Copy(file, target);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(target, File.GetUnixFileMode(file));
        }
        return to;
    }

    /// <summary>The command that starts the copy of the game in <paramref name="install"/>, native or JIT as the game under test.</summary>
    static (string file, List<string> args) CommandIn(string install, IEnumerable<string> args)
    {
        if (GameProcess.NativeExecutable is string native)
            return (Path.Combine(install, Path.GetFileName(native)), args.ToList());
        return ("dotnet", [Path.Combine(install, Path.GetFileName(GameProcess.ExecutablePath)), .. args]);
    }
}
