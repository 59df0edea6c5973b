/*
 * Checks where the board's backdrop lies by working out the screen rectangle of its tiles from
 * their world position, scale and the camera. Tiles and OnScreen supply those rectangles, and the
 * tests use them to probe coverage, on-screen size during a camera zoom, and scrolling. Sizes are
 * in pixels, while scrolling is measured in texture lengths, the unit of the scroller's Offset.
 */
using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Layout;

[Collection(GameStaticsCollection.Name)]
public sealed class BackgroundTests
{
    static IEnumerable<SpriteRenderer> Tiles(LayoutGame game)
    {
        var all = new List<SpriteRenderer>();
        game.Background.gameObject.GetComponentsInChildren(all);
        return all;
    }

    /// <summary>
    /// Takes the tile's position as its centre and ignores rotation, so it holds for upright
    /// sprites with a central pivot.
    /// </summary>
    static Rect OnScreen(LayoutGame game, SpriteRenderer tile)
    {
        var p = tile.transform.position;
        var centre = game.Host.WorldToScreen(new Vector2(p.X, p.Y));
        var size = tile.sprite!.worldSize * new Vector2(tile.transform.lossyScale.X, tile.transform.lossyScale.Y) * game.Camera.PixelsPerUnit;
        return new Rect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
    }

    [Theory]
    [InlineData(720, 1280, 1)]
    [InlineData(1280, 720, 1)]
    [InlineData(800, 800, 39)]
    [InlineData(1080, 2340, 39)]
    [InlineData(2560, 720, 16)]
    public void The_background_covers_the_whole_screen(int width, int height, int level)
    {
        // The game starts on the base screen and is resized afterwards, so this covers the
        // backdrop's reaction to a new shape. The grid below has 11 by 11 points and includes the
        // screen's edges and corners.
        using var game = new LayoutGame(level);
        game.Resize(width, height);
        game.Host.Step();

        var rects = Tiles(game).Select(t => OnScreen(game, t)).ToArray();
        for (int i = 0; i <= 10; i++)
            for (int j = 0; j <= 10; j++)
            {
                var point = new Vector2(width * i / 10f, height * j / 10f);
                Assert.True(rects.Any(r => point.X >= r.xMin && point.X <= r.xMax && point.Y >= r.yMin && point.Y <= r.yMax),
                    $"no background under {point} on {width}x{height}");
            }
    }

    [Fact]
    public void The_background_follows_the_camera_and_keeps_its_size_on_screen_through_a_level_step()
    {
        // The size that a game started at level 16 shows is the target for the one that rises
        // there from 15.
        float expectedSize;
        using (var started = new LayoutGame(level: 16)) expectedSize = started.Camera.orthographicSize;
        using var game = new LayoutGame(level: 15);
        float tileHeight = OnScreen(game, Tiles(game).First()).height;
        game.Host.Hub.GetExp(LayoutGame.ExpForLevel(16) - game.Data.Exp);

        // Forty frames outlast the zoom, and the checks run on each of them. The camera's size
        // grows meanwhile, so the tile must grow in the world at the same rate to keep its height
        // in pixels.
        for (int i = 0; i < 40; i++)
        {
            game.Host.Step();
            var at = game.Background.transform.position;
            Assert.Equal(game.CameraXY, new Vector2(at.X, at.Y));
            Assert.Equal(tileHeight, OnScreen(game, Tiles(game).First()).height, 0.01f);
        }
        Assert.Equal(expectedSize, game.Camera.orthographicSize, 1e-4f);
        Assert.True(expectedSize > WorldBuilder.CameraSize, "the step zoomed out");
        // The base screen shows one texture width across: 720 pixels.
        Assert.Equal(720, OnScreen(game, Tiles(game).First()).width, 0.01f);
    }

    [Fact]
    public void The_background_scrolls_down_at_its_speed()
    {
        using var game = new LayoutGame();
        var scroll = game.Host.Get<BackgroundScrollor>();
        // Subtracting the floor maps the position into 0 to 1, so -0.25 becomes 0.75. Tiles one
        // length apart give the same phase, and a tile that wraps round does not disturb the
        // result.
        float Phase()
        {
            // Where the pattern stands, in texture lengths from the camera, whichever tile is looked at.
            var tile = Tiles(game).First();
            float length = OnScreen(game, tile).height;
            float y = OnScreen(game, tile).center.Y - game.Height / 2;
            float phase = y / length;
            return phase - MathF.Floor(phase);
        }
        float before = Phase(), offsetBefore = scroll.Offset;

        game.Host.StepSeconds(3);

        float moved = scroll.Offset - offsetBefore;
        Assert.Equal(scroll.Speed * 3, moved, 1e-3f);
        // Scrolling down lowers y, so the phase falls by the distance moved. It is wrapped again
        // because the distance can take it below 0: 0.2 - 0.5 = -0.3 becomes 0.7.
        float expected = before - moved;
        expected -= MathF.Floor(expected);
        Assert.Equal(expected, Phase(), 1e-3f);
    }
}
