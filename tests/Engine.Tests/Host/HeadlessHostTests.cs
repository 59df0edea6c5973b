/*
 * Tests the host that the other tests run on: its temporary data folder, its stepped time, its
 * seeded random numbers, and its drawing, log and taps. A host takes effect when constructed and
 * puts the data path back when disposed, so each test wraps it in a using, and some read values
 * after that scope ends. Time moves when the host is stepped, which makes frame counts exact.
 */
using System.Numerics;
using CapsuleCats.Engine.Tests.Support;
using CapsuleCats.TestHost;

namespace CapsuleCats.Engine.Tests.Host;

public sealed class HeadlessHostTests
{
    [Fact]
    public void The_data_folder_is_temporary_and_the_platform_path_points_at_it_while_the_host_lives()
    {
        string before = Application.persistentDataPath;
        string path;
        using (var host = new HeadlessHost())
        {
            path = host.DataPath;
            Assert.True(Directory.Exists(path));
            Assert.Equal(path, Application.persistentDataPath);
            // Leaves a file behind, so disposing has to remove a folder that is not empty.
            File.WriteAllText(Path.Combine(path, "privateData"), "{}");
        }
        Assert.False(Directory.Exists(path));
        Assert.Equal(before, Application.persistentDataPath);
    }

    [Theory]
    [InlineData(2f, 1 / 60f, 120)]
    [InlineData(1f, 0.1f, 10)]
    [InlineData(0.05f, 1 / 30f, 2)]
    public void Stepping_moves_game_time_and_the_clock_together(float seconds, float dt, int frames)
    {
        var start = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local);
        using var host = new HeadlessHost(new HeadlessHostOptions { Start = start });

        // Steps whole frames until the time is covered: 0.05 seconds at 1/30 takes two frames,
        // since one gives about 0.033. Game time then stands at about 0.067, which is why the
        // checks below use frames times dt and not the seconds asked for.
        Assert.Equal(frames, host.StepSeconds(seconds, dt));

        Assert.Equal(frames, Time.frameCount);
        Assert.Equal(frames * (double)dt, Time.time, 4);
        Assert.Equal(frames * (double)dt, (Time.Now - start).TotalSeconds, 4);
        Assert.Equal(dt, Time.deltaTime);
    }

    [Fact]
    public void The_seed_repeats_the_random_sequence()
    {
        // Makes a new host for each draw, so the sequence starts from the seed and not from where
        // an earlier draw stopped.
        static int[] Draw(int seed)
        {
            using var host = new HeadlessHost(new HeadlessHostOptions { Seed = seed });
            return Enumerable.Range(0, 8).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        }
        Assert.Equal(Draw(7), Draw(7));
        Assert.NotEqual(Draw(7), Draw(8));
    }

    [Fact]
    public void A_registered_scene_loads_by_index_and_drawing_runs_each_step()
    {
        using var host = new HeadlessHost();
        SceneManager.Register(3, "Board", () =>
        {
            new GameObject("Main Camera").AddComponent<Camera>();
            new GameObject("Seat").AddComponent<SpriteRenderer>().sprite = Sprites.Get("UI/Circle");
        });

        var scene = host.Load(3);
        host.Step(2);

        Assert.Equal("Board", scene.name);
        Assert.NotNull(host.Find("Seat"));
        Assert.Single(host.FindAll<SpriteRenderer>());
        // Equals the two steps, so loading the scene did not draw a frame of its own.
        Assert.Equal(2, host.Renderer.Frames);
        Assert.Equal(2, host.Renderer.LastCount); // the camera and the sprite
    }

    [Fact]
    public void Step_until_reports_the_frames_and_gives_up_with_a_clear_error()
    {
        using var host = new HeadlessHost();
        // At the default 1/60, 29 frames reach about 0.483 and the 30th reaches 0.5, the first to
        // pass 0.49.
        Assert.Equal(30, host.StepUntil(() => Time.time >= 0.49));
        var ex = Assert.Throws<TimeoutException>(() => host.StepUntil(() => false, maxSeconds: 0.5f));
        Assert.Contains("0.5", ex.Message);
    }

    [Fact]
    public void Logged_lines_are_kept_for_the_test()
    {
        using var host = new HeadlessHost();
        Debug.Log("hello 고양이");
        Assert.Contains("hello 고양이", host.Log);
    }

    [Fact]
    public void Tap_ui_taps_the_centre_of_an_element()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        var (button, clicks) = Ui.Button(Ui.Canvas().transform, "Shop", new Vector2(100, 80), new Vector2(200, -300));

        host.TapUI(button.gameObject);

        Assert.Equal(1, clicks());
        // The screen centre is 540, 960. The button's offset of 200, -300 appears on this screen
        // at 1.5 times its size, as 300, -450.
        Assert.Equal(new Vector2(540 + 300, 960 - 450), HeadlessHost.ScreenCenterOf(button.gameObject.rectTransform));
    }
}
