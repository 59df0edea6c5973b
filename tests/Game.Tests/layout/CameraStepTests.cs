using System.Numerics;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Layout;

[Collection(GameStaticsCollection.Name)]
public sealed class CameraStepTests
{
    const float Tolerance = 1e-4f;
    const float BaseSize = WorldBuilder.CameraSize, BaseY = WorldBuilder.CameraY;

    [Theory]
    [InlineData(1, 0f, 0f)]
    [InlineData(2, 0.1f, 0f)]
    [InlineData(7, 0.2f, 0f)]
    [InlineData(12, 1.6f, 0f)]
    [InlineData(16, 2.0f, 0f)]
    [InlineData(31, 2.3f, 0f)]
    [InlineData(32, 4.0f, 0.22f)]
    [InlineData(39, 4.0f, 0.22f)]
    public void A_start_places_the_camera_for_the_stored_level_at_once(int level, float zoomOut, float up)
    {
        using var game = new LayoutGame(level);

        Assert.Equal(BaseSize + zoomOut, game.Camera.orthographicSize, Tolerance);
        Assert.Equal(0, game.CameraXY.X, Tolerance);
        Assert.Equal(BaseY + up, game.CameraXY.Y, Tolerance);
        Assert.Equal(WorldBuilder.CameraZ, game.Camera.transform.position.Z);
    }

    [Fact]
    public void A_level_rise_to_a_step_level_zooms_out_over_34_frames()
    {
        using var game = new LayoutGame(level: 7);
        game.Host.Hub.GetExp(LayoutGame.ExpForLevel(8) - game.Data.Exp);
        Assert.Equal(8, game.Data.Level);

        var sizes = new List<float> { game.Camera.orthographicSize };
        for (int i = 0; i < 40; i++)
        {
            game.Host.Step();
            sizes.Add(game.Camera.orthographicSize);
        }

        Assert.Equal(BaseSize + 0.4f, sizes[^1], Tolerance);
        int changing = sizes.Zip(sizes.Skip(1)).Count(p => p.Second != p.First);
        Assert.InRange(changing, 32, 34);
        Assert.All(sizes.Zip(sizes.Skip(1)), p => Assert.True(p.Second >= p.First, "the zoom went back"));
        Assert.Equal(BaseY, game.CameraXY.Y, Tolerance);
    }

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
    public void The_last_step_slides_the_camera_up_and_ends_where_a_start_at_that_level_stands()
    {
        using var game = new LayoutGame(level: 31);
        game.Host.Hub.GetExp(LayoutGame.ExpForLevel(32) - game.Data.Exp);
        game.Host.Step(5);
        Assert.InRange(game.CameraXY.Y, BaseY + 0.01f, BaseY + 0.22f - 0.01f);

        game.Host.StepSeconds(2);

        Assert.Equal(BaseY + 0.22f, game.CameraXY.Y, Tolerance);
        Assert.Equal(BaseSize + 4.0f, game.Camera.orthographicSize, Tolerance);
    }

    [Fact]
    public void A_step_that_starts_while_another_runs_ends_at_the_later_level_s_framing()
    {
        using var game = new LayoutGame(level: 21);
        game.Steps.CameraPositionChange(26);
        game.Host.Step(5);
        game.Steps.CameraPositionChange(32);
        game.Host.StepSeconds(3);

        var (offset, size) = game.Steps.StepsFor(32);
        Assert.Equal(BaseSize + size, game.Camera.orthographicSize, Tolerance);
        Assert.Equal(BaseY + offset.Y, game.CameraXY.Y, Tolerance);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1080, 2340, 0.5625f * 2340 / 1080)]
    [InlineData(800, 800, 1f)]
    public void A_resize_keeps_the_zoom_earned_by_level_rises_also_during_a_step(int width, int height, float fit)
    {
        using var game = new LayoutGame(level: 31);
        game.Host.Hub.GetExp(LayoutGame.ExpForLevel(32) - game.Data.Exp);
        game.Host.Step(10);

        game.Resize(width, height);
        game.Host.StepSeconds(2);

        Assert.Equal((BaseSize + 4.0f) * fit, game.Camera.orthographicSize, Tolerance);
        Assert.Equal(BaseY + 0.22f, game.CameraXY.Y, Tolerance);

        game.Resize(720, 1280);
        Assert.Equal(BaseSize + 4.0f, game.Camera.orthographicSize, Tolerance);
        Assert.Equal(new Vector2(0, BaseY + 0.22f), game.CameraXY);
    }
}
