namespace CapsuleCats.Desktop.Tests;

/// <summary>How fast the window draws in each state, and the test-mode line that reports it.</summary>
public sealed class FramePacingTests
{
    [Theory]
    [InlineData(WindowActivity.Focused, 60, 60, 60)]
    [InlineData(WindowActivity.Focused, 60, 30, 30)]
    [InlineData(WindowActivity.Focused, 60, 144, 60)] // the game's own target still holds
    [InlineData(WindowActivity.Focused, -1, 144, 144)] // a game without a target runs at the cap
    [InlineData(WindowActivity.Focused, 20, 60, 20)]
    [InlineData(WindowActivity.Unfocused, 60, 60, 8)]
    [InlineData(WindowActivity.Unfocused, -1, 144, 8)]
    [InlineData(WindowActivity.Unfocused, 5, 60, 5)] // never faster than asked
    [InlineData(WindowActivity.Minimised, 60, 60, 0)]
    public void The_cap_follows_the_window_state(WindowActivity activity, int gameTarget, int focusedCap, int expected) =>
        Assert.Equal(expected, FrameCap.For(activity, gameTarget, focusedCap));

    [Theory]
    [InlineData(30, 75, 30)]
    [InlineData(60, 144, 60)]
    [InlineData(Settings.DisplayRate, 144, 144)]
    [InlineData(Settings.DisplayRate, 0, 60)] // a display that reports no rate
    public void The_focused_cap_is_the_setting_or_the_display_rate(int setting, int display, int expected) =>
        Assert.Equal(expected, FrameCap.Focused(setting, display));

    [Fact]
    public void The_readout_reports_each_period_of_one_state_and_starts_over_when_the_state_changes()
    {
        double now = 0;
        var lines = new List<string>();
        var readout = new FrameRateReadout(() => now, lines.Add);

        void Run(WindowActivity activity, double seconds, int fps, bool draw = true)
        {
            for (int i = 0; i < seconds * fps; i++)
            {
                readout.Observe(activity);
                if (draw) readout.CountFrame();
                now += 1.0 / fps;
            }
        }

        Run(WindowActivity.Focused, 4.1, 60);
        Run(WindowActivity.Unfocused, 1.5, 15);   // shorter than a period: no line of its own
        Run(WindowActivity.Focused, 0.2, 60);
        Run(WindowActivity.Minimised, 2.1, 20, draw: false);

        Assert.Equal(["Frame rate: 60.0 fps (focused)", "Frame rate: 60.0 fps (focused)", "Frame rate: 0.0 fps (minimised)"], lines);
    }

    /// <summary>Frames of the given work, paced; returns when each frame was presented.</summary>
    static List<double> Present(FramePacer pacer, Func<double> now, Action<double> work, IEnumerable<(int fps, double workSeconds)> frames)
    {
        var presented = new List<double>();
        foreach (var (fps, seconds) in frames)
        {
            work(seconds);
            presented.Add(now());
            pacer.Wait(fps);
        }
        return presented;
    }

    [Theory]
    [InlineData(60, 0.004)]
    [InlineData(15, 0.004)]
    [InlineData(15, 0.060)]
    public void Frames_come_at_the_rate_by_sleeping_out_the_rest(int fps, double work)
    {
        double clock = 0, slept = 0;
        var pacer = new FramePacer(() => clock, t => { clock += t.TotalSeconds; slept += t.TotalSeconds; });
        var at = Present(pacer, () => clock, s => clock += s, Enumerable.Repeat((fps, work), 61));

        // Frames start a period apart from the first wait on (the first present comes one frame's work later).
        var gaps = at.Zip(at.Skip(1), (a, b) => b - a).Skip(1).ToArray();
        Assert.All(gaps, g => Assert.Equal(1.0 / fps, g, 6));
        Assert.Equal(61 * (1.0 / fps) - 60 * work, slept, 6);
    }

    [Fact]
    public void A_late_frame_starts_the_count_over_instead_of_rushing_the_next_ones()
    {
        double clock = 0;
        var pacer = new FramePacer(() => clock, t => clock += t.TotalSeconds);
        var frames = new List<(int, double)> { (60, 0.001), (60, 0.001), (60, 0.5) };
        frames.AddRange(Enumerable.Repeat((60, 0.001), 5));
        var at = Present(pacer, () => clock, s => clock += s, frames);

        var gaps = at.Zip(at.Skip(1), (a, b) => b - a).Skip(3).ToArray();
        Assert.All(gaps, g => Assert.InRange(g, 1.0 / 60 - 1e-6, 1.0 / 60 + 0.0011));
    }

    [Fact]
    public void Without_a_rate_it_never_sleeps()
    {
        double clock = 0;
        var pacer = new FramePacer(() => clock, _ => Assert.Fail("slept"));
        for (int i = 0; i < 5; i++) { clock += 0.01; pacer.Wait(0); }
    }
}
