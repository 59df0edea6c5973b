/*
 * Checks what NewCatReveal adds to the new-cat panel: the cat shown dark before its colours, the
 * rays, the flash and the count of kinds found. RaisedTo opens the panel by raising a cat to a new
 * highest level and hands back the game with the component. The tests then move the host by
 * frames, since the order of events is what matters: the count ticks at TickAt, and the colours
 * return while the close button is still waiting.
 */
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Progression;

/// <summary>The new-cat panel's bigger entrance: the silhouette's reveal, the wide rays and the count of kinds found.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class NewCatRevealTests
{
    /// <summary>
    /// Has to match the length of one host step, as the loop below adds it up to know the time.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>
    /// The caller must dispose the returned game. The level must be at least 2, because the cat
    /// starts one below it. No frame is stepped, so the tests see the panel in its very first
    /// state.
    /// </summary>
    static (ProgressionGame game, NewCatReveal reveal) RaisedTo(int level)
    {
        var game = new ProgressionGame(d =>
        {
            d.MaxCatLevel = level - 1;
            d.DisplayedCats.Add(new DisplayedCatInfo(level - 1, new Vector2Int(6, 2)));
        });
        game.On<Cat>(game.Seat(6, 2))!.CatLevel = level;
        Assert.True(game.NewCat.gameObject.activeSelf);
        return (game, game.NewCat.GetComponent<NewCatReveal>()!);
    }

    [Theory]
    [InlineData(2, "1 / 30", "2 / 30")]
    [InlineData(12, "11 / 30", "12 / 30")]
    [InlineData(30, "29 / 30", "30 / 30")]
    public void The_panel_counts_the_kinds_found_up_to_the_new_one(int level, string before, string after)
    {
        var (game, reveal) = RaisedTo(level);
        using (game)
        {
            Assert.Equal(before, reveal.Count.text);
            // Stops two frames before the tick, then goes three on, so the change is pinned to
            // within a frame or two of TickAt.
            game.Host.StepSeconds(NewCatReveal.TickAt - 2 * Frame);
            Assert.Equal(before, reveal.Count.text);
            game.Host.StepSeconds(3 * Frame);
            Assert.Equal(after, reveal.Count.text);
            Assert.Equal(NewCatReveal.CountText(game.Data.MaxCatLevel, CatInfoManager.Current.KindOfCat()), reveal.Count.text);
        }
    }

    [Fact]
    public void The_cat_shows_as_a_silhouette_that_turns_to_its_colours_while_the_close_button_keeps_its_half_second()
    {
        var (game, reveal) = RaisedTo(7);
        using (game)
        {
            var panel = game.NewCat;
            var cat = panel.CatImage;
            Assert.Equal(0f, cat.color.r);
            Assert.Equal(0f, cat.color.b);
            game.Host.Step();
            Assert.Equal(0f, cat.color.g);

            var shades = new List<float>();
            float rays = 0;
            // Starts at one frame because one step has already been taken. It ends near 0.47 s
            // with the button asleep throughout, and the 0.08 s that follow carry it past the half
            // second.
            for (float t = Frame; t < 0.46f; t += Frame)
            {
                game.Host.Step();
                shades.Add(cat.color.r);
                // Keeps the peak, so the check does not depend on the moment the rays are
                // brightest.
                rays = MathF.Max(rays, reveal.Rays.color.a);
                Assert.False(panel.CloseButton.interactable, $"the close button woke at {t:0.00} s");
            }
            Assert.True(rays > 0.3f, "the wide rays come in with the panel");
            game.Host.StepSeconds(0.08f);
            Assert.True(panel.CloseButton.interactable);
            // Pairs each shade with the next one; equal neighbours pass, so the picture may stay
            // dark or bright for a while but never darken again.
            Assert.All(shades.Zip(shades.Skip(1)), p => Assert.True(p.Second >= p.First, "the reveal went back to dark"));
            Assert.Equal(new Color(1, 1, 1, 1), cat.color);
            // The flash is over soon after; the colours stay the cat's own.
            game.Host.StepSeconds(0.2f);
            Assert.Equal(0f, reveal.Flash.color.a);
            Assert.Equal(new Color(1, 1, 1, 1), cat.color);
        }
    }

    [Fact]
    public void A_second_new_cat_opens_dark_again_and_counts_from_its_own_level()
    {
        var (game, reveal) = RaisedTo(3);
        using (game)
        {
            // Long enough for the first reveal to finish, so the picture has its full colours when
            // the panel closes.
            game.Host.StepSeconds(0.6f);
            game.NewCat.Close();
            game.Host.StepSeconds(0.5f);
            Assert.False(game.NewCat.gameObject.activeSelf);

            game.Hub.MaxCatLevel = 4;
            // Checked without a step: the second opening must be dark at once and not flash the
            // colours left by the first.
            Assert.True(game.NewCat.gameObject.activeSelf);
            Assert.Equal(0f, game.NewCat.CatImage.color.r);
            Assert.Equal("3 / 30", reveal.Count.text);
            game.Host.StepSeconds(NewCatReveal.TickAt + Frame);
            Assert.Equal("4 / 30", reveal.Count.text);
        }
    }
}
