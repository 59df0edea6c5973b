/*
 * Follows the new-cat panel from a rise of the highest level to its closing. The rise comes either
 * from a cat on the board whose CatLevel is set or straight from Hub.MaxCatLevel, and the panel
 * then pops in over about half a second, during which its close button does not answer. The tests
 * step the host past that time or stop within it on purpose, and the blackout behind is expected
 * to come and go with the panel.
 */
using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Progression;

[Collection(GameStaticsCollection.Name)]
public sealed class NewCatPanelTests
{
    /// <summary>
    /// Just past the pop-in: the close button is still dead at 0.45 s and answers at 0.55 s.
    /// </summary>
    const float PopIn = 0.6f;

    /// <summary>
    /// The cases give the highest level so far, the level the cat is raised to and whether the
    /// panel opens. It opens only when the second is greater than the first; an equal level is not
    /// news.
    /// </summary>
    [Theory]
    [InlineData(3, 3, false)] // a level reached before
    [InlineData(4, 3, false)] // below the highest
    [InlineData(3, 4, true)]
    [InlineData(6, 7, true)]
    public void A_cat_raised_to_a_new_highest_level_opens_the_panel_with_that_cat(int highest, int raisedTo, bool opens)
    {
        using var game = new ProgressionGame(d =>
        {
            d.MaxCatLevel = highest;
            // The cat starts one level short, so setting CatLevel is a raise by one, as a merge
            // would give.
            d.DisplayedCats.Add(new DisplayedCatInfo(raisedTo - 1, new Vector2Int(6, 2)));
        });
        var cat = game.On<Cat>(game.Seat(6, 2))!;

        cat.CatLevel = raisedTo;
        game.Host.StepSeconds(PopIn);

        var panel = game.NewCat;
        Assert.Equal(opens, panel.gameObject.activeSelf);
        Assert.Equal(opens, game.BlackOut.activeSelf);
        // The highest level never drops: with 4 reached, raising a cat to 3 leaves it at 4.
        Assert.Equal(Math.Max(highest, raisedTo), game.Data.MaxCatLevel);
        if (!opens) return;
        Assert.Equal($"Lv.{raisedTo}", panel.CatLevel.text);
        Assert.Equal(CatInfoManager.GetCatInfo(raisedTo).NameEng, panel.CatName.text);
        // Without this, an empty name in the table would satisfy the comparison above.
        Assert.NotEqual("", panel.CatName.text);
        // The board picture of the cat, at the picture's own size.
        var board = CatInfoManager.GetCatSprite(raisedTo, CatInfoManager.SpriteType.NOMAL)!;
        Assert.Same(board, panel.CatImage.sprite);
        Assert.Equal(new Vector2(board.width, board.height), panel.CatImage.rectTransform.sizeDelta);
        Assert.Equal(1f, panel.CatImage.color.a, 3);
    }

    [Fact]
    public void A_cat_row_without_a_name_shows_an_empty_name_line()
    {
        using var game = new ProgressionGame(d => d.MaxCatLevel = 3,
            tables: new Dictionary<string, string> { [CatInfoTable.TableName] = ProgressionGame.CatTableWithoutName(4) });

        // Set on the hub directly, so the panel opens without any cat on the board.
        game.Hub.MaxCatLevel = 4;
        game.Host.StepSeconds(PopIn);

        Assert.True(game.NewCat.gameObject.activeSelf);
        Assert.Equal("Lv.4", game.NewCat.CatLevel.text);
        Assert.Equal("", game.NewCat.CatName.text);
    }

    /// <summary>
    /// An early tap is dropped, not kept for later: a whole second after it the panel is still
    /// open.
    /// </summary>
    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(0.45f, false)]
    [InlineData(0.55f, true)]
    public void The_close_button_answers_only_once_the_panel_has_popped_up(float tapAt, bool closes)
    {
        using var game = new ProgressionGame(d => d.MaxCatLevel = 4);
        game.Hub.MaxCatLevel = 5;
        game.Host.StepSeconds(tapAt);

        game.Host.TapUI(game.NewCat.CloseButton.gameObject);
        game.Host.StepSeconds(1f);

        Assert.Equal(!closes, game.NewCat.gameObject.activeSelf);
        Assert.Equal(!closes, game.BlackOut.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_fanfare_sounds_only_with_sound_on(bool soundOn)
    {
        using var game = new ProgressionGame(d =>
        {
            d.MaxCatLevel = 2;
            d.SoundOn = soundOn;
        });

        game.Hub.MaxCatLevel = 3;
        // A single frame is enough, as the sound must start with the opening and not after the
        // pop-in.
        game.Host.Step();

        Assert.True(game.NewCat.gameObject.activeSelf);
        Assert.Equal(soundOn, game.NewCat.GetComponent<AudioSource>()!.isPlaying);
    }

    [Fact]
    public void Closing_twice_in_a_frame_closes_once_and_the_next_opening_looks_like_the_first()
    {
        using var game = new ProgressionGame(d => d.MaxCatLevel = 4);
        var panel = game.NewCat;
        game.Hub.MaxCatLevel = 5;
        game.Host.StepSeconds(1f);
        // Both openings are measured one second after they begin, so the positions and the number
        // of running animations can be compared.
        var titleOpen = panel.titleGroup.transform.localPosition;
        var bodyOpen = panel.panelGroup.transform.localPosition;
        int animationsOpen = game.Host.World.Tweens.ActiveCount;

        // Both calls fall in the same frame, so the second meets a panel that is still closing.
        panel.Close();
        panel.Close();
        game.Host.StepSeconds(0.5f);
        Assert.False(panel.gameObject.activeSelf);
        Assert.False(game.BlackOut.activeSelf);

        game.Hub.MaxCatLevel = 6;
        game.Host.StepSeconds(1f);
        Assert.True(panel.gameObject.activeSelf);
        Assert.Equal("Lv.6", panel.CatLevel.text);
        Assert.Equal(titleOpen, panel.titleGroup.transform.localPosition);
        Assert.Equal(bodyOpen, panel.panelGroup.transform.localPosition);
        // The fanfares' endless spins of the first opening are gone, not running under the new ones.
        Assert.Equal(animationsOpen, game.Host.World.Tweens.ActiveCount);
        // The same count could be reached with other animations, so the big fanfare's spin is
        // checked by itself.
        Assert.True(game.Host.World.Tweens.IsTweening(panel.fanfareBig));
    }

    [Fact]
    public void A_second_new_level_while_the_panel_is_open_is_not_announced_again()
    {
        using var game = new ProgressionGame(d => d.MaxCatLevel = 4);
        game.Hub.MaxCatLevel = 5;
        game.Host.StepSeconds(0.2f);

        // Arrives at 0.2 s, during the pop-in. The stored level moves on to 6, but the open panel
        // keeps showing 5.
        game.Hub.MaxCatLevel = 6;
        game.Host.StepSeconds(PopIn);

        Assert.Equal(6, game.Data.MaxCatLevel);
        Assert.Equal("Lv.5", game.NewCat.CatLevel.text);
    }
}
