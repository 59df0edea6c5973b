/*
 * Checks an installed copy of the game from several sides. One test opens a real window and
 * compares its X11 properties with the installed icon files and desktop entry, one reads those
 * files alone, and two run the executable for its output and exit code. The icon-failure test
 * instead calls WindowIcon.Set inside the test process, on a temporary folder. IconFile and
 * DesktopEntry both resolve against GameProcess.InstallFolder, so the game must be installed there
 * first.
 */
using StbImageSharp;

namespace CapsuleCats.Desktop.Tests;

/// <summary>How the game presents itself to the desktop: window icon and class, desktop entry, version, no display.</summary>
[Collection("display")]
public sealed class IdentityTests(DisplayFixture display)
{
    /// <summary>
    /// Keep this ascending: the window test compares it in order with the sorted sizes it read.
    /// </summary>
    static readonly int[] WindowIconSizes = [16, 24, 32, 48, 64, 128, 256];
    /// <summary>
    /// Includes 22, which the window does not ask for; the WrongSize case below depends on that.
    /// </summary>
    static readonly int[] ThemeIconSizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    static string IconFile(int size) =>
        Path.Combine(GameProcess.InstallFolder, "assets", "icons", "hicolor", $"{size}x{size}", "apps", "capsulecats.png");

    /// <summary>
    /// Returns the keys of the [Desktop Entry] group, failing the calling test on a malformed line.
    /// Keys under other group headers are checked for form but not kept.
    /// </summary>
    static Dictionary<string, string> DesktopEntry()
    {
        var path = Path.Combine(GameProcess.InstallFolder, "capsulecats.desktop");
        Assert.True(File.Exists(path), $"no desktop entry beside the game: {path}");
        var entry = new Dictionary<string, string>(StringComparer.Ordinal);
        string? group = null;
        foreach (var raw in File.ReadAllLines(path))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (line.StartsWith('[')) { group = line; continue; }
            // Splits at the first equals sign, so a value may contain more of them. Requiring eq >
            // 0 rejects both a line without one (-1) and an empty key (0).
            var eq = line.IndexOf('=');
            Assert.True(eq > 0, $"not a key=value line: {line}");
            if (group == "[Desktop Entry]") Assert.True(entry.TryAdd(line[..eq], line[(eq + 1)..]), $"key twice: {line}");
        }
        return entry;
    }

    [SkippableFact]
    public void The_window_carries_the_game_icon_in_every_size_pixel_for_pixel()
    {
        using var game = GameProcess.Start(display.Require());
        game.WaitForWindow();
        Assert.True(game.WaitForLog("Startup: first frame presented"), game.Output);

        var values = X11.ReadCardinals(display.Display!, game.Window, "_NET_WM_ICON");
        Assert.True(values is { Length: > 2 }, "the window has no icon");
        // The property is a run of pictures: width, height, then width x height ARGB pixels.
        var icons = new Dictionary<int, uint[]>();
        // Here i stands on a picture's width. A 16x16 picture takes 2 + 256 values, so the next
        // one starts 258 further on.
        for (int i = 0; i + 2 <= values.Length;)
        {
            int w = (int)values[i], h = (int)values[i + 1];
            // Pictures are keyed by width alone, so they must be square; the length test keeps the
            // slice below inside the array.
            Assert.True(w == h && i + 2 + w * h <= values.Length, $"malformed icon entry {w}x{h} at {i}");
            icons[w] = values[(i + 2)..(i + 2 + w * h)];
            i += 2 + w * h;
        }
        Assert.Equal(WindowIconSizes, icons.Keys.Order());

        // Pixels are compared for these three sizes; the others are checked by their presence
        // above.
        foreach (int size in new[] { 16, 48, 256 })
        {
            using var f = File.OpenRead(IconFile(size));
            var png = ImageResult.FromStream(f, ColorComponents.RedGreenBlueAlpha);
            var shown = icons[size];
            int differing = 0;
            for (int p = 0; p < size * size; p++)
            {
                // The decoder gives bytes in R, G, B, A order and the property holds ARGB values,
                // so R 1, G 2, B 3, A 255 becomes 0xFF010203.
                uint argb = (uint)png.Data[4 * p + 3] << 24 | (uint)png.Data[4 * p] << 16 | (uint)png.Data[4 * p + 1] << 8 | png.Data[4 * p + 2];
                if (argb != shown[p]) differing++;
            }
            Assert.True(differing == 0, $"{differing} of the {size}x{size} icon's pixels differ from {IconFile(size)}");
        }

        // A launcher groups the window under the desktop entry by this class.
        Assert.Equal(DesktopEntry()["StartupWMClass"], X11.ClassHint(display.Display!, game.Window).@class);
    }

    [Fact]
    public void The_desktop_entry_starts_the_executable_beside_it_and_names_an_icon_of_every_standard_size()
    {
        var entry = DesktopEntry();
        Assert.Equal("Application", entry["Type"]);
        Assert.Equal("CapsuleCats", entry["Name"]);
        Assert.Contains("Game;", entry["Categories"]);
        Assert.Equal("false", entry["Terminal"]);

        // Exec may carry arguments after the program, so its first word is taken as the file name.
        var program = entry["Exec"].Split(' ')[0];
        var executable = Path.Combine(GameProcess.InstallFolder, program);
        Assert.True(File.Exists(executable), $"the entry starts '{program}', which is not beside it");
        // Unix file modes cannot be read on Windows, where the call throws.
        if (!OperatingSystem.IsWindows())
            Assert.True((File.GetUnixFileMode(executable) & UnixFileMode.UserExecute) != 0, $"{program} is not executable");

        // A theme icon name, without folder or extension; it has to match the file name IconFile
        // builds.
        Assert.Equal("capsulecats", entry["Icon"]);
        foreach (int size in ThemeIconSizes)
        {
            Assert.True(File.Exists(IconFile(size)), $"no {size}x{size} icon");
            using var f = File.OpenRead(IconFile(size));
            // The picture's own dimensions must agree with the folder it lies in, not merely exist
            // there.
            var info = ImageInfo.FromStream(f);
            Assert.Equal((size, size), (info!.Value.Width, info.Value.Height));
        }
    }

    public enum BrokenIcon { Missing, Damaged, WrongSize }

    [Theory]
    [InlineData(BrokenIcon.Missing, "16 (no file)")]
    [InlineData(BrokenIcon.Damaged, "16 (unreadable)")]
    [InlineData(BrokenIcon.WrongSize, "256 (unreadable)")]
    public void Icon_files_that_are_missing_or_damaged_are_left_out_with_a_log_line(BrokenIcon broken, string reported)
    {
        var root = Path.Combine(Path.GetTempPath(), "capsulecats-icons-" + Guid.NewGuid().ToString("N")[..8]);
        var lines = new List<string>();
        void Sink(string line) { lock (lines) lines.Add(line); }
        // The sink receives whatever is logged while it is attached, hence the prefix filter below
        // and the removal in the finally block.
        CapsuleCats.Engine.Debug.AddSink(Sink);
        try
        {
            foreach (int size in WindowIconSizes)
            {
                // The folders are made in all three cases, so Missing means an existing folder
                // without its file.
                var path = WindowIcon.PathFor(root, size);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // Starts like a PNG, but the fifth byte already departs from the signature.
                if (broken == BrokenIcon.Damaged) File.WriteAllBytes(path, [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
                // a good picture, but of a size the window did not ask for
                if (broken == BrokenIcon.WrongSize) File.Copy(IconFile(22), path);
            }

            // Nothing usable: the window keeps its default icon, and the log says why.
            Assert.Equal(0, WindowIcon.Set(root));
            string left;
            // Single also demands that one line covers all the sizes, not one line per size.
            lock (lines) left = lines.Single(l => l.StartsWith("Window icon: left out", StringComparison.Ordinal));
            Assert.Contains(reported, left);
            // Entries are joined by a comma and a space, so seven sizes left out split into seven
            // parts.
            Assert.Equal(WindowIconSizes.Length, left.Split(", ").Length);
        }
        finally
        {
            CapsuleCats.Engine.Debug.RemoveSink(Sink);
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    [Fact]
    public void Version_prints_the_game_and_its_version_and_exits_0_without_a_window()
    {
        var version = typeof(LaunchOptions).Assembly.GetName().Version!.ToString(3);
        // An unreachable display: had it gone on to open the window it would fail, not exit 0.
        var (exit, output) = GameProcess.Run(["--version"], display: ":nonexistent", 20000);
        Assert.Equal(0, exit);
        Assert.Equal($"CapsuleCats {version}", output.Trim());
    }

    [Theory]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":nonexistent", "cannot reach the display ':nonexistent'")]
    public void Without_a_display_the_game_says_why_and_exits_1_instead_of_crashing(string displayName, string reason)
    {
        // The folder is named but not created here, so the cleanup checks whether the game made
        // it.
        var dir = Path.Combine(Path.GetTempPath(), "capsulecats-nodisplay-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var (exit, output) = GameProcess.Run(["--data-dir", dir], displayName, 20000);
            Assert.Equal(1, exit);
            Assert.Contains("the window cannot open", output);
            Assert.Contains(reason, output);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
