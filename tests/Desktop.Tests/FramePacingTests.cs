/*
 * Checks the frame-rate rules without opening a window or waiting in real time. One group covers
 * the pure arithmetic: which cap applies in each window state, and how much game time a frame of a
 * given length is worth. The others drive the readout, the rest watch and the pacer through
 * delegates that read a clock variable, which the tests advance by hand. Those three objects keep
 * state between calls, so the order and spacing of the passes decide each result.
 */
using System.Numerics;

namespace CapsuleCats.Desktop.Tests;

/// <summary>How fast the window draws in each state, and the test-mode line that reports it.</summary>
public sealed class FramePacingTests
{
    const bool Rest = true, Active = false;
    /// <summary>
    /// Stands for no rest cap in the table below, so it is a marker and must not be read as a rate.
    /// </summary>
    const int Off = Settings.RestCapOff;

    /// <summary>
    /// The expected rate is the smallest limit that applies, and a target of -1 sets none. At rest
    /// with target 60, focused cap 30 and rest cap 60, the result is 30. Out of focus the limit is
    /// 8, so a target of 5 stays 5.
    /// </summary>
    [Theory]
    // Active: the focused cap, the game's own target within it.
    [InlineData(WindowActivity.Focused, Active, 60, 60, 30, 60, "focused")]
    [InlineData(WindowActivity.Focused, Active, 60, 30, 30, 30, "focused")]
    [InlineData(WindowActivity.Focused, Active, 60, 144, 30, 60, "focused")] // the game's own target still holds
    [InlineData(WindowActivity.Focused, Active, -1, 144, 30, 144, "focused")] // a game without a target runs at the cap
    [InlineData(WindowActivity.Focused, Active, 20, 60, 30, 20, "focused")]
    [InlineData(WindowActivity.Focused, Active, 60, 60, Off, 60, "focused")]
    // At rest: the rest cap, never above the focused cap or the game's target; off keeps the focused cap.
    [InlineData(WindowActivity.Focused, Rest, 60, 60, 30, 30, "focused, at rest")]
    [InlineData(WindowActivity.Focused, Rest, 60, 60, 15, 15, "focused, at rest")]
    [InlineData(WindowActivity.Focused, Rest, -1, 144, 60, 60, "focused, at rest")]
    [InlineData(WindowActivity.Focused, Rest, 60, 30, 60, 30, "focused, at rest")] // the rest cap never raises the rate
    [InlineData(WindowActivity.Focused, Rest, 20, 60, 30, 20, "focused, at rest")]
    [InlineData(WindowActivity.Focused, Rest, 60, 60, Off, 60, "focused")]
    [InlineData(WindowActivity.Focused, Rest, -1, 144, Off, 144, "focused")]
    // Out of focus and minimised the rest changes nothing.
    [InlineData(WindowActivity.Unfocused, Active, 60, 60, 30, 8, "not focused")]
    [InlineData(WindowActivity.Unfocused, Active, -1, 144, 30, 8, "not focused")]
    [InlineData(WindowActivity.Unfocused, Active, 5, 60, 30, 5, "not focused")] // never faster than asked
    [InlineData(WindowActivity.Unfocused, Rest, 60, 60, 30, 8, "not focused")]
    [InlineData(WindowActivity.Unfocused, Rest, 60, 60, 15, 8, "not focused")]
    [InlineData(WindowActivity.Unfocused, Rest, 60, 60, Off, 8, "not focused")]
    [InlineData(WindowActivity.Minimised, Active, 60, 60, 30, 0, "minimised")]
    [InlineData(WindowActivity.Minimised, Rest, 60, 60, 30, 0, "minimised")]
    [InlineData(WindowActivity.Minimised, Rest, 60, 60, Off, 0, "minimised")]
    public void The_cap_follows_the_window_state_and_the_players_rest(
        WindowActivity activity, bool atRest, int gameTarget, int focusedCap, int restCap, int expected, string named)
    {
        // The rest cap takes part in choosing the state as well as the rate: when it is off, a
        // resting player still counts as plain focused, and the readout's name must agree.
        var state = FrameCap.State(activity, atRest, restCap);
        Assert.Equal((expected, named), (FrameCap.For(state, gameTarget, focusedCap, restCap), FrameRateReadout.Name(state)));
    }

    /// <summary>
    /// Collects the real rates from the settings, so a newly offered choice is tested too. The two
    /// markers are filtered out because one divided by them is no frame period.
    /// </summary>
    public static TheoryData<int> PacedRates() =>
        [FrameCap.UnfocusedFps, .. Settings.RestFrameCapChoices.Where(c => c != Settings.RestCapOff), .. Settings.FocusedFrameCapChoices.Where(c => c != Settings.DisplayRate)];

    [Theory]
    [MemberData(nameof(PacedRates))]
    public void Every_paced_frame_moves_the_game_on_by_its_whole_time_even_on_a_slow_frame(int fps)
    {
        float period = 1f / fps;
        // Exact equality is meant: a paced step must pass through unaltered. At 8 fps that is
        // 0.125 s, and 0.1875 s for the late frame; a lower ceiling would make the game run slow
        // out of focus.
        Assert.Equal(period, FrameCap.GameSeconds(period));
        Assert.Equal(1.5f * period, FrameCap.GameSeconds(1.5f * period)); // a frame that ran half late
    }

    [Fact]
    public void A_stall_moves_the_game_on_by_a_short_step_only()
    {
        // The ceiling has to leave room for a half-late frame at the slowest paced rate, yet stay
        // within half a second. Equal results for 2 s and 60 s show that it is flat.
        Assert.InRange(FrameCap.GameSeconds(2f), 1.5f / FrameCap.UnfocusedFps, 0.5f);
        Assert.Equal(FrameCap.GameSeconds(2f), FrameCap.GameSeconds(60f));
    }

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

        // Observes before counting and moves the clock last, so each pass belongs to the state it
        // began in. With draw off, passes go by but no frame is counted.
        void Run(FrameState state, double seconds, int fps, bool draw = true)
        {
            for (int i = 0; i < seconds * fps; i++)
            {
                readout.Observe(state);
                if (draw) readout.CountFrame();
                now += 1.0 / fps;
            }
        }

        // Gives two lines, at about 2 s and 4 s; the remaining 0.1 s is dropped when the state
        // changes.
        Run(FrameState.Focused, 4.1, 60);
        Run(FrameState.FocusedAtRest, 2.1, 30);
        // Continues the same state, but only about 0.6 s has passed since its last line, so
        // nothing more is reported.
        Run(FrameState.FocusedAtRest, 0.5, 30);
        Run(FrameState.Focused, 1.9, 60);        // shorter than a period: no line of its own
        Run(FrameState.Unfocused, 1.5, 15);
        // Together with the earlier 1.9 s this would fill a period, so a line here would mean the
        // count had survived the change of state.
        Run(FrameState.Focused, 0.2, 60);
        // A period must close even when nothing is drawn, which yields the 0.0 reading.
        Run(FrameState.Minimised, 2.1, 20, draw: false);

        Assert.Equal([
            "Frame rate: 60.0 fps (focused)", "Frame rate: 60.0 fps (focused)", "Frame rate: 30.0 fps (focused, at rest)",
            "Frame rate: 0.0 fps (minimised)"], lines);
    }

    /// <summary>A loop at 60 passes a second over a manual clock, with the rest watch asked on each pass.</summary>
    sealed class RestLoop
    {
        double _now;
        readonly RestWatch _watch;
        public RestLoop() => _watch = new RestWatch(() => _now);

        public double Now => _now;
        public Vector2 Pointer = new(270, 480);

        /// <summary>Runs passes for the span; returns the moment of the first pass at rest, or null.</summary>
        public double? Run(double seconds, WindowActivity activity = WindowActivity.Focused, bool touching = false)
        {
            double? rested = null;
            // The small slack absorbs rounding in the summed sixtieths, which could otherwise let
            // one extra pass in at the end.
            double end = _now + seconds - 1e-9;
            while (_now < end)
            {
                // A minimised window supplies no input at all, which the watch must accept.
                PlayerInput? input = activity == WindowActivity.Minimised ? null : new PlayerInput(Pointer, touching);
                if (_watch.Observe(activity, input)) rested ??= _now;
                _now += 1.0 / 60;
            }
            return rested;
        }

        /// <summary>One pass with the given input: whether it was at rest.</summary>
        public bool Pass(WindowActivity activity, bool touching)
        {
            bool atRest = _watch.Observe(activity, new PlayerInput(Pointer, touching));
            _now += 1.0 / 60;
            return atRest;
        }
    }

    [Fact]
    public void A_game_left_alone_from_the_start_comes_to_rest_after_the_delay_and_stays_there()
    {
        var loop = new RestLoop();
        var rested = loop.Run(20);
        Assert.NotNull(rested);
        Assert.InRange(rested.Value, RestWatch.DelaySeconds, RestWatch.DelaySeconds + 1.0 / 60);
        // Needs a fresh loop, since the first one's watch is already at rest.
        Assert.Null(new RestLoop().Run(RestWatch.DelaySeconds - 0.05)); // not a frame before the delay
    }

    [Theory]
    [InlineData("pointer moved")]
    [InlineData("button or key")]
    [InlineData("window focused again")]
    [InlineData("window restored")]
    public void Any_input_ends_the_rest_on_the_very_next_frame_and_the_rest_comes_back_a_delay_later(string touch)
    {
        var loop = new RestLoop();
        Assert.NotNull(loop.Run(10));
        // Confirms the rest still holds just before the touch, so the later false result can only
        // come from the touch.
        Assert.True(loop.Pass(WindowActivity.Focused, touching: false));

        switch (touch)
        {
            case "pointer moved":
                loop.Pointer += new Vector2(1, 0);
                break;
            case "button or key":
                Assert.False(loop.Pass(WindowActivity.Focused, touching: true));
                break;
            case "window focused again":
                loop.Run(5, WindowActivity.Unfocused);
                break;
            case "window restored":
                loop.Run(5, WindowActivity.Minimised);
                break;
        }
        // Taken after the touch. In the button case the touching pass lies one pass earlier, hence
        // the allowance of a sixtieth below the delay.
        double touched = loop.Now;
        Assert.False(loop.Pass(WindowActivity.Focused, touching: false));
        var rested = loop.Run(10);
        Assert.NotNull(rested);
        Assert.InRange(rested.Value - touched, RestWatch.DelaySeconds - 1.0 / 60, RestWatch.DelaySeconds + 1.0 / 60);
    }

    [Fact]
    public void A_held_button_or_key_never_rests_even_with_the_pointer_still()
    {
        var loop = new RestLoop();
        Assert.Null(loop.Run(30, touching: true));
        Assert.NotNull(loop.Run(RestWatch.DelaySeconds + 0.1)); // let go: at rest a delay later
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
        // The fake sleep moves the clock as a real one would, and adds up the time slept.
        var pacer = new FramePacer(() => clock, t => { clock += t.TotalSeconds; slept += t.TotalSeconds; });
        var at = Present(pacer, () => clock, s => clock += s, Enumerable.Repeat((fps, work), 61));

        // Frames start a period apart from the first wait on (the first present comes one frame's work later).
        var gaps = at.Zip(at.Skip(1), (a, b) => b - a).Skip(1).ToArray();
        Assert.All(gaps, g => Assert.Equal(1.0 / fps, g, 6));
        // The first wait sleeps a whole period because the schedule starts there; the other 60
        // each subtract the work. At 60 fps with 4 ms of work that is 61/60 - 0.24, about 0.777 s.
        Assert.Equal(61 * (1.0 / fps) - 60 * work, slept, 6);
    }

    [Fact]
    public void A_late_frame_starts_the_count_over_instead_of_rushing_the_next_ones()
    {
        double clock = 0;
        var pacer = new FramePacer(() => clock, t => clock += t.TotalSeconds);
        // The third frame takes half a second, which is 30 periods. Keeping the old schedule would
        // leave the following frames overdue, only 1 ms apart.
        var frames = new List<(int, double)> { (60, 0.001), (60, 0.001), (60, 0.5) };
        frames.AddRange(Enumerable.Repeat((60, 0.001), 5));
        var at = Present(pacer, () => clock, s => clock += s, frames);

        // Skips the gaps into and out of the late frame; the upper bound leaves room for one
        // frame's 1 ms of work.
        var gaps = at.Zip(at.Skip(1), (a, b) => b - a).Skip(3).ToArray();
        Assert.All(gaps, g => Assert.InRange(g, 1.0 / 60 - 1e-6, 1.0 / 60 + 0.0011));
    }

    [Fact]
    public void Without_a_rate_it_never_sleeps()
    {
        double clock = 0;
        // The sleep delegate fails the test if called even once. Zero is also the rate the table
        // gives a minimised window.
        var pacer = new FramePacer(() => clock, _ => Assert.Fail("slept"));
        for (int i = 0; i < 5; i++) { clock += 0.01; pacer.Wait(0); }
    }
}
