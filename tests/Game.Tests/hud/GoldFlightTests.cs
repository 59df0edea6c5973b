/*
 * Checks how a payout travels from the record to the screen: the gold joins the save data at once,
 * while coins cross the shared flight layer and the counter holds the amount back as pending until
 * they land. The gold tests build a game, note the gold or screen points they need, trigger a
 * payout, then step frames by hand and compare record, counter and text. Starting values have to
 * be read before the payout changes them. The last test follows merge sparks through the same
 * flight slots to the level star.
 */
using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.Board;
using CapsuleCats.Game.Tests.Economy;
using CapsuleCats.Game.Tests.Progression;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Hud;

/// <summary>Payouts that fly into the gold counter as coins, the counter's count-up, and the experience sparks.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GoldFlightTests
{
    const float Frame = EconomyGame.Frame;
    /// <summary>
    /// At 20 gold a second this is 7,200 seconds of income, less than the 10,800 seconds the player
    /// is away.
    /// </summary>
    static readonly BigInteger Reward = 144_000;

    /// <summary>One level-5 cat (20 gold a second) and three hours away: the welcome panel offers 144 000.</summary>
    static EconomyGame Welcomed()
    {
        var game = new EconomyGame(data =>
        {
            data.DisplayedCats.Add(EconomyGame.CatEntry(5, EconomyGame.FirstSeats[0].x, EconomyGame.FirstSeats[0].y));
            data.MaxCatLevel = 5;
            data.LatestDataSendDay = data.FirstDay;
            data.Goldstring = "1000";
        });
        game.Data.LatestDay = EconomyGame.FromNow(TimeSpan.FromHours(-3));
        // The double-gold period ends at the very moment the absence begins, so it adds nothing to
        // the expected reward.
        game.Data.DoubleGoldTime = EconomyGame.FromNow(TimeSpan.FromHours(-3));
        game.Checker.ShowOfflineGoldPanel();
        // Guards the setup: the tests below compute with Reward, so a different offer has to fail
        // here and not in their sums.
        Assert.Equal(Reward, game.Comeback.Money);
        return game;
    }

    /// <summary>
    /// The query is lazy, so each enumeration reads the slots as they are at that moment. It yields
    /// centres in screen pixels for enabled slots only, and serves coins and sparks alike.
    /// </summary>
    static IEnumerable<Vector2> VisibleFlights(FlightLayer layer) =>
        layer.Slots.Where(s => s.enabled).Select(s => s.rectTransform.ScreenRect.center);

    [Fact]
    public void A_collected_welcome_reward_flies_in_and_the_counter_counts_up_monotonically_to_the_record_s_gold_in_time()
    {
        using var game = Welcomed();
        var counter = game.Hud.GoldCounter!;
        var layer = FlightLayer.Current!;
        var before = game.Data.Gold;

        game.Comeback.Close();

        // The record has it at once; the text waits for the coins.
        Assert.Equal(before + Reward, game.Data.Gold);
        // The text still formats the old amount although the record has already grown by 144,000;
        // the difference sits in Pending.
        Assert.Equal(Util.ChangeShortNumberForUI(before, true), game.Hud.Gold.text);
        Assert.Equal(Reward, counter.Pending);
        Assert.Equal(FlightLayer.CoinsPerPayout, layer.LiveCoins);

        var shown = new List<BigInteger> { counter.Shown };
        // Zero in landed means that coins are still in the air. The limit of five seconds on t
        // ends the loop if the counter never settles.
        float landed = 0, t = 0;
        while (counter.IsCounting && t < 5)
        {
            game.Host.Step();
            t += Frame;
            shown.Add(counter.Shown);
            if (layer.LiveCoins == 0 && landed == 0) landed = t;
        }

        // Landing is noticed only on whole frames, so the upper bound allows two frames beyond the
        // flight time.
        Assert.InRange(landed, FlightLayer.CoinSeconds - 0.05f, FlightLayer.CoinSeconds + 2 * Frame);
        Assert.InRange(t, landed, FlightLayer.CoinSeconds + GoldCounter.CountSeconds + 2 * Frame);
        // Zipping the list with itself shifted by one pairs neighbours: values a, b, c give (a, b)
        // and (b, c), so a single step down anywhere fails.
        Assert.All(shown.Zip(shown.Skip(1)), p => Assert.True(p.Second >= p.First, $"the counter went from {p.First} down to {p.Second}"));
        // It counted rather than jumped: many values on the way.
        Assert.True(shown.Distinct().Count() >= 2 * FlightLayer.CoinsPerPayout, $"only {shown.Distinct().Count()} values on the way");
        Assert.Equal(game.Data.Gold, counter.Shown);
        Assert.Equal(Util.ChangeShortNumberForUI(game.Data.Gold, true), game.Hud.Gold.text);
        Assert.Equal(BigInteger.Zero, counter.Pending);
    }

    [Fact]
    public void The_welcome_reward_s_coins_leave_from_its_gold_row_and_land_on_the_gold_counter_s_coin()
    {
        using var game = Welcomed();
        var layer = FlightLayer.Current!;
        // Both ends are measured before Close, while the reward row is still on screen.
        var source = game.Comeback.CoinSource!.ScreenRect.center;
        var target = layer.CoinTarget!.ScreenRect.center;

        game.Comeback.Close();
        game.Host.Step();
        var first = VisibleFlights(layer).ToArray();
        Assert.NotEmpty(first);
        // The coins start spread around the row and have already moved for one frame. The 90 is in
        // canvas units, and scaleFactor turns it into the screen pixels that the distance is
        // measured in.
        Assert.All(first, p => Assert.True(Vector2.Distance(p, source) < 90 * game.Hud.GetComponent<Canvas>()!.scaleFactor, $"a coin starts at {p}, far from {source}"));

        float closest = float.MaxValue;
        // One frame has already been stepped, so this loop carries the total past CoinSeconds and
        // the layer must be empty afterwards.
        for (float t = 0; t < FlightLayer.CoinSeconds; t += Frame)
        {
            game.Host.Step();
            foreach (var p in VisibleFlights(layer)) closest = MathF.Min(closest, Vector2.Distance(p, target));
        }
        // A coin is sampled once a frame and may land between two samples, hence a tolerance of 12
        // pixels instead of an exact hit.
        Assert.True(closest < 12, $"the coins come no nearer than {closest} px to the counter");
        Assert.Equal(0, layer.LiveCoins);
    }

    [Fact]
    public void The_tripled_reward_s_coins_come_out_of_the_gold_panel_and_pay_three_times()
    {
        using var game = Welcomed();
        var layer = FlightLayer.Current!;
        var before = game.Data.Gold;

        // Runs the step that follows the advertisement directly. It pays the whole tripled sum,
        // 432,000, in one go, and opens the panel whose coin the flights leave from.
        game.Comeback.AfterAd();

        Assert.True(game.Triple.gameObject.activeSelf);
        Assert.Equal(before + 3 * Reward, game.Data.Gold);
        Assert.Equal(3 * Reward, game.Hud.GoldCounter!.Pending);
        game.Host.Step();
        var source = game.Triple.Coin!.ScreenRect.center;
        Assert.All(VisibleFlights(layer), p => Assert.True(Vector2.Distance(p, source) < 90, $"a coin starts at {p}, far from {source}"));

        game.Host.StepSeconds(FlightLayer.CoinSeconds + GoldCounter.CountSeconds + 0.1f);
        Assert.Equal(Util.ChangeShortNumberForUI(game.Data.Gold, true), game.Hud.Gold.text);
    }

    [Fact]
    public void An_earning_a_purchase_and_a_second_payout_during_the_flight_still_end_on_the_record_s_gold()
    {
        using var game = Welcomed();
        var counter = game.Hud.GoldCounter!;
        game.Comeback.Close();
        game.Host.StepSeconds(0.3f);

        game.Hub.GetGold(777);
        game.Host.Step();
        // A purchase takes gold at once: it shows at once, never as a count down.
        var shownBefore = counter.Shown;
        // Changing the record does not refresh the text by itself here, so the purchase is
        // followed by an explicit GoldTextUpdate.
        game.Data.Gold -= 500;
        game.Hud.GoldTextUpdate();
        Assert.True(counter.Shown <= shownBefore);
        FlightLayer.Current!.LaunchCoins(Vector2.Zero, 12_345);
        game.Data.Gold += 12_345;

        // Waits one full flight and count from the second launch, the later of the two, so both
        // payouts have had time to finish.
        game.Host.StepSeconds(FlightLayer.CoinSeconds + GoldCounter.CountSeconds + 0.1f);

        Assert.False(counter.IsCounting);
        Assert.Equal(game.Data.Gold, counter.Shown);
        Assert.Equal(Util.ChangeShortNumberForUI(game.Data.Gold, true), game.Hud.Gold.text);
    }

    [Fact]
    public void An_everyday_earning_shows_at_once_with_no_coins()
    {
        using var game = Welcomed();
        game.Comeback.Close();
        // Lets the welcome payout finish first; otherwise its coins and count would still be
        // running when the small earning is checked.
        game.Host.StepSeconds(FlightLayer.CoinSeconds + GoldCounter.CountSeconds + 0.1f);

        game.Hub.GetGold(50);

        Assert.Equal(Util.ChangeShortNumberForUI(game.Data.Gold, true), game.Hud.Gold.text);
        Assert.False(game.Hud.GoldCounter!.IsCounting);
        Assert.Equal(0, FlightLayer.Current!.LiveCoins);
    }

    [Fact]
    public void A_claimed_award_s_coins_leave_from_its_reward_button()
    {
        using var game = new ProgressionGame(d =>
        {
            d.MergeCount = 3;
            d.DisplayedCats.Add(new DisplayedCatInfo(5, new Vector2Int(6, 2)));
        }, tables: new Dictionary<string, string> { ["archivement"] = ProgressionGame.AchievementTable([1, 10, 20, 30, 40], [100, 200, 300, 400, 500]) });
        game.Achievements.Activate();
        game.Host.Step();
        // Takes a row whose reward can be claimed now; First throws if the setup produced none.
        var row = game.Achievements.AchievementList.First(r => r.RewardButton.activeInHierarchy && r.RewardButton.GetComponent<Button>()!.interactable);
        var source = row.Reward.rectTransform.ScreenRect.center;
        var before = game.Data.Gold;

        row.RecieveReward();

        // The amount is taken from the record itself, so the test does not depend on which row was
        // picked.
        var paid = game.Data.Gold - before;
        Assert.True(paid > 0);
        Assert.Equal(paid, game.Hud.GoldCounter!.Pending);
        Assert.Equal(Util.ChangeShortNumberForUI(before, true), game.Hud.Gold.text);
        game.Host.Step();
        Assert.All(VisibleFlights(FlightLayer.Current!), p => Assert.True(Vector2.Distance(p, source) < 90, $"a coin starts at {p}, far from {source}"));
        game.Host.StepSeconds(FlightLayer.CoinSeconds + GoldCounter.CountSeconds + 0.1f);
        Assert.Equal(Util.ChangeShortNumberForUI(game.Data.Gold, true), game.Hud.Gold.text);
    }

    [Fact]
    public void A_merge_sends_experience_sparks_from_the_cat_into_the_level_star()
    {
        using var game = new BoardGame(d =>
        {
            d.Exp = 1;
            d.DisplayedCats.Add(BoardGame.CatEntry(1, 6, 2));
            d.DisplayedCats.Add(BoardGame.CatEntry(1, 7, 2));
        });
        var layer = FlightLayer.Current!;
        var star = layer.SparkTarget!.ScreenRect.center;
        // The sparks are expected to leave from the seat the cat is dropped on, (7, 2), not from
        // the one it is dragged from.
        var cat = game.Screen(game.Seat(7, 2).transform.position);

        game.DragSeatToSeat(6, 2, 7, 2);
        float t = 0, start = float.MaxValue, closest = float.MaxValue;
        bool seen = false;
        // No spark is live right after the drag, so the loop first waits for one to appear and
        // then for the last to go. Testing LiveCount alone would end it at once.
        while ((!seen || layer.LiveCount > 0) && t < 2)
        {
            game.Host.Step();
            t += Frame;
            foreach (var p in VisibleFlights(layer))
            {
                // Only the very first visible spark sets the start distance, because seen turns
                // true straight after it.
                if (!seen) start = Vector2.Distance(p, cat);
                seen = true;
                closest = MathF.Min(closest, Vector2.Distance(p, star));
            }
        }

        Assert.True(seen, "no spark flew");
        Assert.True(start < 150, $"the first spark starts {start} px from the cat");
        Assert.True(closest < 12, $"the sparks come no nearer than {closest} px to the level star");
        // They land with the spark the cat sends into the star (0.1 s after the merge, a 0.6 s flight).
        Assert.InRange(t, 0.6f, 0.8f);
    }
}
