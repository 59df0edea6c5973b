/*
 * Checks where the HUD, the panels, the advert banner, the board and the camera's view end up for
 * different window sizes and safe areas. Most tests start a LayoutGame, resize it and compare
 * screen rectangles in pixels, with y growing upwards from the bottom edge. The expected values
 * come from one rule: the base layout of 720x1280 is scaled by the smaller of the width and height
 * ratios of the room available. One test does without a game and fits a lone camera, and the last
 * one starts the game at its final size and level instead of resizing it.
 */
using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Layout;

[Collection(GameStaticsCollection.Name)]
public sealed class ScreenFittingTests
{
    const float Tolerance = 1e-3f;
    const float LevelOneSize = WorldBuilder.CameraSize;

    /// <summary>
    /// The scale is the smaller of width / 720 and height / 1280. For 1280x720 these are 1.78 and
    /// 0.5625, so the height decides; for 1080x2340 they are 1.5 and 1.83, so the width does.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 1f)]
    [InlineData(1080, 1920, 1.5f)]
    [InlineData(1280, 720, 0.5625f)]
    [InlineData(800, 800, 0.625f)]
    [InlineData(1080, 2340, 1.5f)]
    public void A_window_fits_the_base_layout_by_its_narrower_side(int width, int height, float canvasScale)
    {
        using var game = new LayoutGame();
        game.Resize(width, height);

        Assert.Equal(canvasScale, game.HudCanvas.scaleFactor, Tolerance);
        // Every canvas of the game (HUD, coin pops, advert overlay) has the one scale.
        Assert.All(game.Host.FindAll<Canvas>(true), c => Assert.Equal(canvasScale, c.scaleFactor, Tolerance));
        // The canvas size in its own units is the screen divided by the scale: 1280x720 at 0.5625
        // gives about 2275.6x1280. One side must equal the base and the other may only be larger,
        // otherwise the scale was too big or too small.
        var units = game.HudCanvas.CanvasSize;
        Assert.True(units.X >= 720 - Tolerance && units.Y >= 1280 - Tolerance, $"the canvas of {units} is smaller than the base layout");
        Assert.True(MathF.Abs(units.X - 720) < Tolerance || MathF.Abs(units.Y - 1280) < Tolerance, $"the canvas of {units} touches neither base side");

        // The HUD gives up the banner's height at its top edge, while the panels keep the full
        // screen. The banner's height is in canvas units and needs the scale to become pixels.
        AssertRect(new Rect(0, 0, width, height - LayoutGame.BannerHeight * canvasScale), game.HudRoot.ScreenRect);
        AssertRect(new Rect(0, 0, width, height), game.PanelRoot.ScreenRect);
        // The board's view follows the HUD panel: the board stands centred across it.
        var board = game.BoardOnScreen(game.SeatsOfStep(1));
        Assert.Equal(width / 2f, board.center.X, 0.05f);
        Assert.True(board.yMin >= 0 && board.yMax <= height - LayoutGame.BannerHeight * canvasScale, $"the board at {board} leaves the HUD panel");
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void A_window_of_the_base_shape_shows_the_board_of_the_base_screen_to_scale(int width, int height)
    {
        using var game = new LayoutGame(level: 12);
        var seats = game.SeatsOfStep(12).ToArray();
        // ToArray measures the tiles now. A lazy Select would run after the resize and compare the
        // new layout with itself.
        var before = seats.Select(game.TileOnScreen).ToArray();

        game.Resize(width, height);

        // Both windows have the base's 9:16 shape, so one factor serves both axes: 1.5 for
        // 1080x1920 and 0.75 for 540x960.
        float k = width / 720f;
        for (int i = 0; i < seats.Length; i++)
            AssertRect(new Rect(before[i].x * k, before[i].y * k, before[i].width * k, before[i].height * k), game.TileOnScreen(seats[i]));
    }

    [Theory]
    // width, height, insets left, bottom, right, top
    [InlineData(1080, 1920, 0, 0, 0, 100)]
    [InlineData(720, 1280, 60, 40, 20, 0)]
    [InlineData(1280, 720, 0, 0, 0, 50)]
    [InlineData(800, 800, 30, 0, 30, 60)]
    public void Safe_area_insets_move_the_hud_the_panels_and_the_board_inside(
        int width, int height, int left, int bottom, int right, int top)
    {
        // The insets are turned into a rectangle from the bottom left corner: 800x800 with 30, 0,
        // 30, 60 becomes x 30, y 0, 740 wide and 740 high.
        var safe = new Rect(left, bottom, width - left - right, height - bottom - top);
        // Filled inside the using block, so the reference game is measured and disposed before the
        // game under test starts.
        Rect[] plain;
        // The same game on a screen the size of the safe area, without insets.
        using (var reference = new LayoutGame(level: 16, width: (int)safe.width, height: (int)safe.height))
            plain = reference.SeatsOfStep(16).Select(reference.TileOnScreen).ToArray();

        using var game = new LayoutGame(level: 16);
        game.Resize(width, height, safe);

        // The base layout is fitted to the safe area and not to the window: 740x740 gives the
        // smaller of 1.028 and 0.578, so 0.578.
        float k = MathF.Min(safe.width / 720, safe.height / 1280);
        Assert.Equal(k, game.HudCanvas.scaleFactor, Tolerance);
        AssertRect(new Rect(safe.x, safe.y, safe.width, safe.height - LayoutGame.BannerHeight * k), game.HudRoot.ScreenRect);
        AssertRect(safe, game.PanelRoot.ScreenRect);
        // The advert banner sits at the top of the safe area, in the room the HUD leaves for it.
        var banner = game.Host.Get<HouseAdNetwork>(true).Banner.rectTransform;
        // The banner's lower edge is the HUD's upper edge, so the two share the safe area without
        // a gap or an overlap.
        AssertRect(new Rect(safe.x, safe.yMax - LayoutGame.BannerHeight * k, safe.width, LayoutGame.BannerHeight * k), banner.ScreenRect);

        // The board stands where it would on a screen of just the safe area, moved by the insets.
        var tiles = game.SeatsOfStep(16).Select(game.TileOnScreen).ToArray();
        // Only the left and bottom insets move the tiles, because they shift the origin; the right
        // and top ones are already in the size of the reference screen.
        for (int i = 0; i < tiles.Length; i++)
            AssertRect(new Rect(plain[i].x + left, plain[i].y + bottom, plain[i].width, plain[i].height), tiles[i]);
    }

    [Theory]
    // width, height, insets left, bottom, right, top
    [InlineData(720, 1280, 0, 0, 0, 0)]
    [InlineData(1280, 720, 0, 0, 0, 50)]
    [InlineData(1080, 2340, 60, 40, 20, 0)]
    public void A_camera_without_a_board_to_frame_fits_the_view_of_the_base_screen_in_the_safe_area(
        int width, int height, int left, int bottom, int right, int top)
    {
        using var host = new CapsuleCats.TestHost.HeadlessHost(new CapsuleCats.TestHost.HeadlessHostOptions { ScreenWidth = width, ScreenHeight = height });
        var safe = new Rect(left, bottom, width - left - right, height - bottom - top);
        // Set before the scene is built, so the camera's fit has the insets from the first frame.
        host.Platform.SafeAreaOverride = safe;
        var camera = host.Build(() =>
        {
            var go = new GameObject("Camera");
            go.transform.localPosition = new Vector3(0, WorldBuilder.CameraY, WorldBuilder.CameraZ);
            var c = go.AddComponent<Camera>();
            c.orthographicSize = LevelOneSize;
            go.AddComponent<CameraRatio>();
            return c;
        });
        host.Step();

        // The view the base screen shows (base aspect, twice the scene's size high) lies in the safe area,
        // centred, touching it on one pair of sides.
        var centre = new Vector2(0, WorldBuilder.CameraY);
        // An orthographic size is half the height of the view. Half the width follows from the
        // base aspect, 720 / 1280 = 0.5625.
        float half = LevelOneSize;
        var low = host.WorldToScreen(centre - new Vector2(half * 0.5625f, half));
        var high = host.WorldToScreen(centre + new Vector2(half * 0.5625f, half));
        var view = Rect.MinMax(low.X, low.Y, high.X, high.Y);
        Assert.Equal(safe.center.X, view.center.X, 0.01f);
        Assert.Equal(safe.center.Y, view.center.Y, 0.01f);
        Assert.True(view.xMin >= safe.xMin - 0.01f && view.xMax <= safe.xMax + 0.01f && view.yMin >= safe.yMin - 0.01f && view.yMax <= safe.yMax + 0.01f,
            $"the base view {view} leaves the safe area {safe}");
        // Lying inside the safe area is not enough, as a tiny view would too; one side has to fill
        // it. With 1280x720 and 50 off the top, the safe area is 1280x670 and the view is 670 high
        // and 376.9 wide.
        Assert.True(MathF.Abs(view.width - safe.width) < 0.01f || MathF.Abs(view.height - safe.height) < 0.01f, $"the base view {view} is smaller than it could be");
        Assert.NotNull(camera);
    }

    [Fact]
    public void The_overlays_cover_the_whole_screen_whatever_the_safe_area()
    {
        using var game = new LayoutGame();
        // The safe area leaves 100 pixels free on the left, on the right and at the top, so an
        // overlay fitted to it would fail the check below.
        game.Resize(800, 800, new Rect(100, 0, 600, 700));

        var ui = game.Host.UI;
        foreach (var overlay in new[] { ui.BlackOut, ui.BlackOutForLvUp, ui.BlackOutForComeback })
        {
            var rect = overlay.rectTransform.ScreenRect;
            Assert.True(rect.xMin <= 0 && rect.yMin <= 0 && rect.xMax >= 800 && rect.yMax >= 800, $"{overlay.name} covers only {rect}");
        }
    }

    [Fact]
    public void Repeated_resizes_with_insets_leave_the_camera_where_one_fit_puts_it()
    {
        using var game = new LayoutGame(level: 32);
        var safe = new Rect(40, 30, 1000, 1790);
        game.Resize(1080, 1920, safe);
        // The state after a single fit is the yardstick for the repeats.
        var once = game.CameraXY;
        float size = game.Camera.orthographicSize;

        for (int i = 0; i < 5; i++)
        {
            // Going to another shape in between makes each return a real change. A fit that built
            // on the camera's last position or size would drift a little further in every round.
            game.Resize(1280, 720, new Rect(0, 0, 1280, 680));
            game.Resize(1080, 1920, safe);
        }

        Assert.Equal(once.X, game.CameraXY.X, 1e-4f);
        Assert.Equal(once.Y, game.CameraXY.Y, 1e-4f);
        Assert.Equal(size, game.Camera.orthographicSize, 1e-4f);
    }

    [Theory]
    [InlineData(720, 1280, 1)]
    [InlineData(720, 1280, 4)]
    [InlineData(720, 1280, 7)]
    [InlineData(720, 1280, 8)]
    [InlineData(720, 1280, 11)]
    [InlineData(720, 1280, 12)]
    [InlineData(720, 1280, 15)]
    [InlineData(720, 1280, 16)]
    [InlineData(720, 1280, 20)]
    [InlineData(720, 1280, 21)]
    [InlineData(720, 1280, 25)]
    [InlineData(720, 1280, 26)]
    [InlineData(720, 1280, 29)]
    [InlineData(720, 1280, 31)]
    [InlineData(720, 1280, 32)]
    [InlineData(720, 1280, 34)]
    [InlineData(720, 1280, 37)]
    [InlineData(720, 1280, 39)]
    [InlineData(540, 960, 12)]
    [InlineData(1280, 720, 39)]
    [InlineData(800, 800, 20)]
    [InlineData(800, 800, 39)]
    [InlineData(1080, 2340, 39)]
    public void The_open_seats_lie_on_screen_clear_of_every_hud_control(int width, int height, int level)
    {
        using var game = new LayoutGame(level, width, height);
        // One frame runs before anything is measured, so the rectangles are those of a game in
        // progress.
        game.Host.Step();
        Assert.Equal(level, game.Data.Level);

        // Every control with its captions and marks; each seat with the cat standing on it.
        var controls = game.HudControls().ToArray();
        // Makes sure that the list holds real controls and their child captions; with an empty
        // list the overlap check below would pass without testing anything.
        Assert.Contains(controls, c => c.name == "Drop Button");
        Assert.Contains(controls, c => c.name == "Shop Button/Caption");
        foreach (var seat in game.OpenSeats)
        {
            // The cat's rectangle is tested beside the tile's, as a free tile does not show that
            // the cat on it is clear as well.
            foreach (var tile in new[] { game.TileOnScreen(seat), game.StandingOnScreen(seat) })
            {
                Assert.True(tile.xMin >= 0 && tile.xMax <= width && tile.yMin >= 0 && tile.yMax <= height,
                    $"seat {seat.Coordinate} at {tile} leaves the {width}x{height} screen");
                // Two rectangles overlap only if their intersection has both a width and a height,
                // so edges that merely touch count as clear.
                foreach (var (name, rect) in controls)
                    Assert.True(tile.Intersect(rect).width <= 0 || tile.Intersect(rect).height <= 0,
                        $"seat {seat.Coordinate} at {tile} lies under {name} at {rect}");
            }
        }
    }

    /// <summary>
    /// Compares the four edges to a hundredth of a pixel, so an error in position and one in size
    /// both show up at the edge they move.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.xMin, actual.xMin, 0.01f);
        Assert.Equal(expected.yMin, actual.yMin, 0.01f);
        Assert.Equal(expected.xMax, actual.xMax, 0.01f);
        Assert.Equal(expected.yMax, actual.yMax, 0.01f);
    }
}
