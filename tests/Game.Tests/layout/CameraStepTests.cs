/*
 * Checks how the camera frames the board at a start, during a level step and after a resize.
 * StartFraming gives the reference: a fresh game at a level and screen, read and then disposed.
 * The other tests bring a running game to the same level by another route and use AssertFraming to
 * require the same size and place. The start framing itself is tested by geometry, with the seats'
 * screen rectangles set against the HUD panel and its controls. A larger orthographic size means
 * that the camera sees more and the board looks smaller.
 */
using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Layout;

[Collection(GameStaticsCollection.Name)]
public sealed class CameraStepTests
{
    const float Tolerance = 1e-4f;
    /// <summary>How much larger the board is tried, to show it had no room to grow.</summary>
    const float Grown = 1.06f;

    /// <summary>The camera's size and place in a game started at that level on that screen.</summary>
    static (float size, Vector2 xy) StartFraming(int level, int width = 720, int height = 1280)
    {
        using var game = new LayoutGame(level, width, height);
        return (game.Camera.orthographicSize, game.CameraXY);
    }

    /// <summary>
    /// Compares size and place within the tolerance, but the camera's depth exactly: a step moves
    /// it in x and y and must leave z alone.
    /// </summary>
    static void AssertFraming((float size, Vector2 xy) expected, LayoutGame game)
    {
        Assert.Equal(expected.size, game.Camera.orthographicSize, Tolerance);
        Assert.Equal(expected.xy.X, game.CameraXY.X, Tolerance);
        Assert.Equal(expected.xy.Y, game.CameraXY.Y, Tolerance);
        Assert.Equal(WorldBuilder.CameraZ, game.Camera.transform.position.Z);
    }

    /// <summary>
    /// Rectangles that merely touch share no area and do not count as overlapping, so a seat may
    /// stand right against a control.
    /// </summary>
    static bool Overlap(Rect a, Rect b)
    {
        var i = a.Intersect(b);
        return i.width > 0 && i.height > 0;
    }

    /// <summary>
    /// Moves each edge away from the centre by the factor k. With the centre at 200 and k = 1.06,
    /// an edge at 100 goes to 94. Scaling all seats about one centre keeps their arrangement.
    /// </summary>
    static Rect ScaledAbout(Rect r, Vector2 centre, float k) =>
        Rect.MinMax(centre.X + (r.xMin - centre.X) * k, centre.Y + (r.yMin - centre.Y) * k,
            centre.X + (r.xMax - centre.X) * k, centre.Y + (r.yMax - centre.Y) * k);

    /// <summary>
    /// Mixes levels with portrait, landscape, square and very narrow screens, because either the
    /// width, the height or a HUD control can be what limits the board.
    /// </summary>
    [Theory]
    [InlineData(1, 720, 1280)]
    [InlineData(2, 720, 1280)]
    [InlineData(5, 720, 1280)]
    [InlineData(8, 720, 1280)]
    [InlineData(12, 720, 1280)]
    [InlineData(16, 720, 1280)]
    [InlineData(21, 720, 1280)]
    [InlineData(26, 720, 1280)]
    [InlineData(32, 720, 1280)]
    [InlineData(39, 720, 1280)]
    [InlineData(1, 1280, 720)]
    [InlineData(5, 1280, 720)]
    [InlineData(8, 1280, 720)]
    [InlineData(16, 1280, 720)]
    [InlineData(26, 1280, 720)]
    [InlineData(39, 1280, 720)]
    [InlineData(1, 540, 960)]
    [InlineData(12, 800, 800)]
    [InlineData(21, 1080, 2340)]
    [InlineData(39, 480, 1280)]
    public void A_start_frames_every_seat_of_its_step_as_large_as_the_screen_allows_clear_of_the_hud(int level, int width, int height)
    {
        using var game = new LayoutGame(level, width, height);
        var seats = game.SeatsOfStep(level).ToArray();
        var panel = game.HudRoot.ScreenRect;
        var controls = game.HudControls().ToArray();
        var rects = seats.Select(game.StandingOnScreen).ToArray();
        var board = game.BoardOnScreen(seats);

        // On the HUD panel, centred across it, and under none of its controls.
        Assert.True(board.xMin >= panel.xMin - 0.01f && board.xMax <= panel.xMax + 0.01f && board.yMin >= panel.yMin - 0.01f && board.yMax <= panel.yMax + 0.01f,
            $"the board at {board} leaves the HUD panel {panel}");
        Assert.Equal(panel.center.X, board.center.X, 0.05f);
        for (int i = 0; i < seats.Length; i++)
            foreach (var (name, rect) in controls)
                Assert.False(Overlap(rects[i], rect), $"seat {seats[i].Coordinate} at {rects[i]} lies under {name} at {rect}");

        // As large as allowed: either a seat has the largest size there is, or a larger board fits at no height.
        float seatWidth = rects.Max(r => r.width);
        // (The largest size is a share of the panel less the room kept from its edges.)
        float room = 2 * game.Steps.Margin * game.HudCanvas.scaleFactor;
        // The margin is in HUD units, so scaleFactor turns it into pixels, and it is taken off
        // both sides. With a share of 0.2 and a panel 700 px on its shorter side after the
        // margins, a seat could be 140 px wide at most.
        float largest = game.Steps.MaxSeatShare * MathF.Min(panel.width - room, panel.height - room);
        Assert.True(seatWidth <= largest + 0.01f, $"a seat of {seatWidth} px is larger than {largest}");
        // At the largest seat size there may well be room left over, so the search for a larger
        // board applies only below it.
        if (seatWidth >= largest - 0.01f) return;
        var grown = rects.Select(r => ScaledAbout(r, board.center, Grown)).ToArray();
        var grownBoard = ScaledAbout(board, board.center, Grown);
        // Slides the enlarged board up the panel from its bottom edge, a pixel at a time, and
        // expects a collision at each height. If the enlarged board is taller than the panel the
        // loop does not run, which also means that it cannot fit. It is not moved sideways,
        // because the board has to stay centred.
        for (float dy = panel.yMin - grownBoard.yMin; grownBoard.yMax + dy <= panel.yMax; dy += 1f)
        {
            if (grownBoard.width > panel.width) break;
            bool clear = grown.All(r => controls.All(c => !Overlap(new Rect(r.x, r.y + dy, r.width, r.height), c.rect)));
            Assert.False(clear, $"a board {Grown}x as large fits {dy} px higher: the framing is smaller than it could be");
        }
    }

    [Fact]
    public void Each_step_frames_its_board_at_most_as_large_as_the_step_before()
    {
        float previous = 0;
        // Level 1 is put in front as the framing that the first step is compared with. It passes
        // itself, as previous starts at 0.
        foreach (int level in new[] { 1 }.Concat(LayoutGame.StepLevels))
        {
            var (size, _) = StartFraming(level);
            Assert.True(size >= previous - Tolerance, $"level {level}: the camera's size {size} is below the {previous} of the step before");
            previous = size;
        }
    }

    [Fact]
    public void A_level_rise_to_a_step_level_zooms_out_over_34_frames_to_where_a_start_at_that_level_stands()
    {
        var expected = StartFraming(8);
        using var game = new LayoutGame(level: 7);
        // Gives just the experience missing to reach level 8, so the rise comes about as in play
        // and not by a direct call to the camera.
        game.Host.Hub.GetExp(LayoutGame.ExpForLevel(8) - game.Data.Exp);
        Assert.Equal(8, game.Data.Level);

        // The size before the first frame is kept too, so 40 frames give 41 sizes and 40 pairs of
        // neighbours to compare.
        var sizes = new List<float> { game.Camera.orthographicSize };
        for (int i = 0; i < 40; i++)
        {
            game.Host.Step();
            sizes.Add(game.Camera.orthographicSize);
        }
        game.Host.StepSeconds(2);

        AssertFraming(expected, game);
        Assert.True(sizes[0] < expected.size, "the step to level 8 zooms out");
        // Counts frames in which the size differs at all from the one before. The loop runs past
        // the 34th frame, so a zoom that takes longer is caught by the upper bound.
        int changing = sizes.Zip(sizes.Skip(1)).Count(p => p.Second != p.First);
        Assert.InRange(changing, 32, 34);
        Assert.All(sizes.Zip(sizes.Skip(1)), p => Assert.True(p.Second >= p.First, "the zoom went back"));
    }

    /// <summary>
    /// Level 9 is not a step level. Size and place are compared without a tolerance, since nothing
    /// should have written to the camera.
    /// </summary>
    [Fact]
    public void A_level_rise_to_another_level_leaves_the_camera()
    {
        using var game = new LayoutGame(level: 8);
        float size = game.Camera.orthographicSize;
        var at = game.CameraXY;

        game.Host.Hub.GetExp(LayoutGame.ExpForLevel(9) - game.Data.Exp);
        game.Host.StepSeconds(2);

        Assert.Equal(9, game.Data.Level);
        Assert.Equal(size, game.Camera.orthographicSize);
        Assert.Equal(at, game.CameraXY);
    }

    [Fact]
    public void The_last_step_slides_and_zooms_the_camera_to_where_a_start_at_that_level_stands()
    {
        var before = StartFraming(31);
        var expected = StartFraming(32);
        // The test needs two different places: were they equal, nothing would slide and the
        // division for part below would be by zero.
        Assert.NotEqual(before.xy, expected.xy);
        using var game = new LayoutGame(level: 31);
        game.Host.Hub.GetExp(LayoutGame.ExpForLevel(32) - game.Data.Exp);
        game.Host.Step(5);
        // The share of the way covered after five frames. Strictly between start and end, it shows
        // a gradual move and not a jump.
        float part = (game.CameraXY - before.xy).Length() / (expected.xy - before.xy).Length();
        Assert.InRange(part, 0.01f, 0.99f);

        game.Host.StepSeconds(3);

        AssertFraming(expected, game);
    }

    [Fact]
    public void A_step_that_starts_while_another_runs_ends_at_the_later_level_s_framing()
    {
        var expected = StartFraming(32);
        using var game = new LayoutGame(level: 21);
        // Calls the step directly, so the two can be placed five frames apart without working
        // through experience. The second begins from wherever the first has got to, and the first
        // must not pull the camera back to level 26 afterwards.
        game.Steps.CameraPositionChange(26);
        game.Host.Step(5);
        game.Steps.CameraPositionChange(32);
        game.Host.StepSeconds(3);

        AssertFraming(expected, game);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1080, 2340)]
    [InlineData(800, 800)]
    public void A_resize_during_a_step_lands_on_the_framing_of_the_new_screen_and_back(int width, int height)
    {
        var there = StartFraming(32, width, height);
        var back = StartFraming(32);
        using var game = new LayoutGame(level: 31);
        game.Host.Hub.GetExp(LayoutGame.ExpForLevel(32) - game.Data.Exp);
        game.Host.Step(10);

        // Ten frames into the step the camera is still on its way, so the target that it was
        // heading for belongs to the old screen and must be worked out anew.
        game.Resize(width, height);
        game.Host.StepSeconds(2);
        AssertFraming(there, game);

        // The step is over by now, so the framing has to be right as soon as Resize returns, with
        // no time given for a move.
        game.Resize(720, 1280);
        AssertFraming(back, game);
    }

    [Fact]
    public void The_tutorial_message_keeps_the_board_clear_and_the_board_grows_back_when_it_goes()
    {
        var played = StartFraming(1);
        // With no experience the game starts in the tutorial, whose message takes up room on the
        // screen. The next line makes sure of that, or the test would prove nothing.
        using var game = new LayoutGame(level: 1, record: d => d.Exp = 0);
        Assert.True(DataBox.isTutorial);
        var message = game.Host.Get<TutorialBubble>().gameObject.rectTransform.ScreenRect;
        foreach (var seat in game.SeatsOfStep(1))
            Assert.False(Overlap(game.StandingOnScreen(seat), message), $"seat {seat.Coordinate} lies under the tutorial's message at {message}");
        float during = game.Camera.orthographicSize;
        Assert.True(during > played.size + Tolerance, "the board makes room for the message");

        game.Host.World.FindObjectOfType<Tutorial>(true)!.TutorialEnd();
        game.Host.Step();
        // Read one frame after the end of the tutorial, when the camera must still be larger than
        // in normal play; two seconds later it must have arrived.
        float first = game.Camera.orthographicSize;
        game.Host.StepSeconds(2);

        Assert.True(first > played.size, "the board grows back in a step, not at once");
        AssertFraming(played, game);
    }
}
