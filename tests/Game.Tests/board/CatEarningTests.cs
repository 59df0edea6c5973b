/*
 * Checks how board cats earn gold and how their pop-up label, coin sound, level and opening
 * experience behave. Each test builds its own BoardGame, in most cases with a lambda that seeds
 * the record before the cats are restored, and then moves time on by hand with Step or
 * StepSeconds. Building the board already runs one frame, so a restored timer reads one frame
 * later than its seeded value. Results are read from the live record in game.Data, and from
 * SavedRecord where the test is about what was saved.
 */
using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Board;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these tests need because they
/// read static state such as CoinPopLayer.Current and DataBox.GameStart.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class CatEarningTests
{
    /// <summary>
    /// Looked up in the cat table at the time of the call, so the expected gold follows the table
    /// instead of a number written here.
    /// </summary>
    static BigInteger Revenue(int level) => CatInfoManager.GetCatInfo(level).Revenue;

    // Timer and frame times in whole binary fractions, so the 2.5 s boundary is met exactly.
    [Theory]
    [InlineData(0f, 1f, 3)]        // 1, 2, 3 > 2.5
    [InlineData(0f, 0.5f, 6)]      // 2.5 is not above 2.5; 3.0 is
    [InlineData(2.25f, 0.125f, 3)] // 2.375, 2.5, 2.625
    public void A_cat_earns_its_revenue_when_its_timer_passes_EarnSeconds_then_starts_again(float timer, float dt, int frames)
    {
        using var game = new BoardGame(d => d.DisplayedCats.Add(BoardGame.CatEntry(3, 6, 2)));
        var cat = game.CatOn(6, 2)!;
        // Overwrites the frame that building the board has already added; otherwise the sums would
        // miss 2.5 exactly.
        cat.Timer = timer;

        // Stops one frame short. In the second and third rows the timer now stands at exactly 2.5,
        // so zero gold here proves that the comparison is strict.
        game.Step(dt, frames - 1);
        Assert.Equal(BigInteger.Zero, game.Data.Gold);
        game.Step(dt);

        Assert.Equal(Revenue(3), game.Data.Gold);
        // The overshoot is dropped, not carried over: the first row earns at 3.0, and the spare
        // 0.5 s does not count towards the next round.
        Assert.Equal(0f, cat.Timer);
        Assert.Equal(game.Data.Goldstring, game.SavedRecord().Goldstring);
        // Counts again from zero, so these frames reach 2.5 s at most and must not pay a second
        // time.
        game.Step(dt, frames - 1);
        Assert.Equal(Revenue(3), game.Data.Gold);
    }

    [Fact]
    public void A_restored_cat_goes_on_with_its_saved_timer()
    {
        using var game = new BoardGame(d => d.DisplayedCats.Add(BoardGame.CatEntry(2, 6, 2, 2.4f)));
        var cat = game.CatOn(6, 2)!;
        Assert.Equal(2.4f + BoardGame.Frame, cat.Timer, 4);

        // 2.4 s plus the board's first frame plus 0.1 s passes 2.5 s. A timer restored as zero
        // would be far short and leave the gold at zero.
        game.StepSeconds(0.1f);

        Assert.Equal(Revenue(2), game.Data.Gold);
    }

    [Fact]
    public void A_cat_earns_nothing_and_keeps_its_timer_while_the_game_is_in_the_background()
    {
        using var game = new BoardGame(d => d.DisplayedCats.Add(BoardGame.CatEntry(2, 6, 2, 2f)));
        var cat = game.CatOn(6, 2)!;

        float timer = cat.Timer;
        game.Host.Pause(true);
        // Five seconds would be enough to earn if paused time counted.
        game.Step(1f, 5);
        Assert.Equal(BigInteger.Zero, game.Data.Gold);
        Assert.Equal(timer, cat.Timer);

        game.Host.Pause(false);
        // The kept timer of just over 2 s plus this one second passes 2.5 s, so the cat resumes
        // where it stopped; from zero it would earn nothing yet.
        game.Step(1f);
        Assert.Equal(Revenue(2), game.Data.Gold);
    }

    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 4)]
    [InlineData(true, 17)]
    public void The_double_gold_period_doubles_each_earning_and_its_pop_up(bool doubled, int level)
    {
        using var game = new BoardGame(d =>
        {
            d.DisplayedCats.Add(BoardGame.CatEntry(level, 7, 3, 2.4f));
            // The end of the period is stored as text; an hour ahead keeps it running throughout
            // the test.
            if (doubled) d.DoubleGoldTime = DateTimeText.ToText(Time.Now.AddHours(1));
        });
        var cat = game.CatOn(7, 3)!;

        game.Step(0.25f);

        var expected = doubled ? Revenue(level) * 2 : Revenue(level);
        Assert.Equal(expected, game.Data.Gold);
        Assert.True(cat.Money.IsShowing);
        // The label must show the sum really paid, so the doubled amount goes through the same
        // short number format.
        Assert.Equal("<sprite=0> " + Util.ChangeShortNumberForUI(expected, true), cat.Money.Label.text);
    }

    [Fact]
    public void The_pop_up_rises_one_unit_fades_and_hides_with_its_resting_colour()
    {
        using var game = new BoardGame(d => d.DisplayedCats.Add(BoardGame.CatEntry(2, 6, 3, 2.45f)));
        var cat = game.CatOn(6, 3)!;
        game.Step(BoardGame.Frame, 3);
        var money = cat.Money;
        Assert.True(money.IsShowing);
        var startScreen = money.Label.rectTransform.anchoredPosition;

        // Around half a second in, the label is past half of its one-unit rise and still opaque;
        // the fade only shows in the next check.
        game.StepSeconds(0.5f);
        Assert.InRange(money.transform.localPosition.Y, 0.5f, 0.99f);
        Assert.Equal(1f, money.Label.color.a);

        game.StepSeconds(0.35f);
        Assert.Equal(1f, money.transform.localPosition.Y, 3);
        Assert.True(money.Label.rectTransform.anchoredPosition.Y > startScreen.Y + 50);
        Assert.True(money.IsShowing);
        Assert.InRange(money.Label.color.a, 0.01f, 0.99f);

        game.StepSeconds(0.2f);
        Assert.False(money.IsShowing);
        // The alpha is back at 1 after the fade, so the label's next showing does not begin
        // transparent.
        Assert.Equal(new Color(0.1f, 0.1f, 0.1f, 1), money.Label.color);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_coin_sound_plays_with_each_earning_only_while_sound_is_on(bool soundOn, bool plays)
    {
        using var game = new BoardGame(d =>
        {
            d.SoundOn = soundOn;
            d.DisplayedCats.Add(BoardGame.CatEntry(1, 6, 2, 2.45f));
        });
        var source = game.CatOn(6, 2)!.GetComponent<AudioSource>()!;
        // With the game known to have started, silence in the second row can be put down to the
        // sound setting.
        Assert.True(DataBox.GameStart);

        game.Step(0.1f);

        Assert.Equal(BoardCatTemplate.CoinSound, source.clip!.name);
        Assert.Equal(plays, source.isPlaying);
    }

    [Fact]
    public void Pop_labels_are_lent_once_per_cat_and_come_back_when_the_cat_goes()
    {
        // Equal timers make both cats earn on the same frame, so they need two labels at once and
        // cannot share one.
        using var game = new BoardGame(d =>
        {
            d.DisplayedCats.Add(BoardGame.CatEntry(1, 6, 2, 2.45f));
            d.DisplayedCats.Add(BoardGame.CatEntry(1, 7, 2, 2.45f));
        });
        var layer = CoinPopLayer.Current;
        game.Step(0.1f);
        var labels = game.LiveCats().Select(c => c.Money.Label).ToArray();
        Assert.Equal(2, labels.Distinct().Count());
        int made = layer.transform.childCount;

        game.StepSeconds(2.6f); // a second earning reuses each cat's own label
        Assert.Equal(made, layer.transform.childCount);
        Assert.Equal(labels, game.LiveCats().Select(c => c.Money.Label).ToArray());

        game.Creator.RemoveCat(game.CatOn(6, 2)!.gameObject);
        // The removed cat's label is counted as free once this frame has run.
        game.Step(BoardGame.Frame);
        Assert.Equal(1, layer.FreeCount);
        var fresh = Cat.Create(game.Seat(6, 2), 1, false, true);
        fresh.Timer = 2.49f;
        game.Step(0.05f);
        // The new cat must get one of the first two labels, and the unchanged child count shows
        // that no third was made.
        Assert.Contains(fresh.Money.Label, labels);
        Assert.Equal(made, layer.transform.childCount);
    }

    [Fact]
    public void Writing_a_cats_own_level_again_changes_nothing()
    {
        using var game = new BoardGame(d => d.DisplayedCats.Add(BoardGame.CatEntry(3, 6, 2)));
        var cat = game.CatOn(6, 2)!;
        int maxLevel = game.Data.MaxCatLevel;
        var sprite = cat.CatImage.sprite;
        // Clearing the picture works as a detector: a setter that did its work again for the same
        // level would put a sprite back.
        cat.CatImage.sprite = null;

        cat.CatLevel = 3;

        Assert.Null(cat.CatImage.sprite);
        Assert.Equal(maxLevel, game.Data.MaxCatLevel);
        Assert.False(cat.GetComponent<MergeAnimation>()!.White.gameObject.activeSelf);
        Assert.NotNull(sprite);
    }

    [Fact]
    public void A_higher_level_changes_both_pictures_records_a_new_highest_level_and_plays_the_rise()
    {
        using var game = new BoardGame(d => d.DisplayedCats.Add(BoardGame.CatEntry(3, 6, 2)));
        var cat = game.CatOn(6, 2)!;

        cat.CatLevel = 5;

        var expected = CatInfoManager.GetCatSprite(5, CatInfoManager.SpriteType.NOMAL);
        Assert.Same(expected, cat.CatImage.sprite);
        Assert.Same(expected, cat.CatImage2.sprite);
        // The level is written through to the cat's record entry, not only to the cat on the
        // board.
        Assert.Equal(5, game.Data.DisplayedCats.Single().level);
        Assert.Equal(5, game.Data.MaxCatLevel);
        Assert.True(cat.GetComponent<MergeAnimation>()!.White.gameObject.activeSelf); // the rise animation began
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_cat_from_a_capsule_gains_its_opening_experience_with_a_spark_only_when_there_is_some(int openExp, bool spark)
    {
        // A table made for the test lets each row choose the opening experience, including none.
        using var game = new BoardGame(catTable: BoardGame.CatTable([2, 5, 11], openExp));
        int exp = game.Data.Exp;

        var cat = Cat.Create(game.Seat(6, 2), 1, true, true);

        Assert.Equal(exp + openExp, game.Data.Exp);
        Assert.Equal(spark, Component.FindObjectOfType<ExpAfterEffect>() != null);
        Assert.Same(cat.Info, game.Data.DisplayedCats.Single());
        Assert.True(cat.GetComponent<MergeAnimation>()!.White.gameObject.activeSelf); // the rise animation began
        // Experience is added to the live record at once, but the saved record is checked only
        // after a frame has run.
        game.Step(BoardGame.Frame);
        Assert.Equal(exp + openExp, game.SavedRecord().Exp);
    }

    [Fact]
    public void The_experience_spark_flies_to_the_level_display()
    {
        using var game = new BoardGame();
        // Level 4 must have opening experience in the table, because without any there is no spark
        // to find.
        var cat = Cat.Create(game.Seat(6, 2), 4, true, true);
        var spark = Component.FindObjectOfType<ExpAfterEffect>()!;
        var start = spark.transform.position;

        game.StepSeconds(0.75f);

        var level = Cat.LevelDisplay();
        Assert.NotNull(level);
        // The level display sits in screen space, so its position is turned into a world point
        // before it is compared with the spark.
        var target = game.Camera.ScreenToWorldPoint(new Vector3(level!.position.X, level.position.Y, 0));
        Assert.Equal(target.X, spark.transform.position.X, 2);
        Assert.Equal(target.Y, spark.transform.position.Y, 2);
        Assert.Equal(-3f, spark.transform.position.Z, 3);
        Assert.NotEqual(start, spark.transform.position);
        Assert.NotNull(cat);
    }

    [Fact]
    public void Creating_a_cat_on_no_seat_stops_with_the_seat_error_and_adds_nothing()
    {
        using var game = new BoardGame();
        var error = Assert.Throws<InvalidOperationException>(() => Cat.Create(null!, 1, false, true));
        Assert.Equal("Seat에 null 넣는 바보가 요기있네?", error.Message);
        Assert.Empty(game.Data.DisplayedCats);
        Assert.Empty(game.LiveCats());
        // Restoring from a record takes another path: no seat is found for (0, 0), and it must end
        // in the same kind of error.
        var restore = Assert.Throws<InvalidOperationException>(() => Cat.Create(BoardGame.CatEntry(1, 0, 0)));
        Assert.Equal(Cat.NullSeatError, restore.Message);
    }
}
