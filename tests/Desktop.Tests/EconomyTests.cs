using System.Diagnostics;
using System.Numerics;

namespace CapsuleCats.Desktop.Tests;

/// <summary>The shop and a house advert, played with the mouse in the real window; the save is the judge.</summary>
[Collection("display")]
public sealed class EconomyTests(DisplayFixture display)
{
    const int ShopLevel = 2;

    // A player who has reached level-10 cats (so the shop sells level 2 to 6) and has gold to spend.
    static void Veteran(GameData d)
    {
        d.MaxCatLevel = 10;
        d.Gold = BigInteger.Parse("1000000000");
        d.Goldstring = "1000000000";
        d.ConfirmCoin2X = true;
        d.DisplayedCats.Add(new DisplayedCatInfo { level = 3, Coordinate = new Vector2Int(6, 2) });
    }

    static GameData Read(string dataDir)
    {
        for (int i = 0; ; i++)
        {
            try { return GameDataJson.TryRead(File.ReadAllBytes(Path.Combine(dataDir, "privateData")), out _)!; }
            catch (IOException) when (i < 5) { Thread.Sleep(20); }
        }
    }

    static GameData WaitFor(GameProcess game, Func<GameData, bool> condition, int timeoutMs, Action? poke = null)
    {
        var sw = Stopwatch.StartNew();
        GameData? last = null;
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            last = Read(game.DataDir);
            if (condition(last)) return last;
            poke?.Invoke();
            Thread.Sleep(150);
        }
        throw new TimeoutException($"save never matched; last: {(last == null ? "none" : GameDataJson.ToText(last))}\n{game.Output}");
    }

    [SkippableFact]
    public void Buy_a_cat_in_the_shop_and_watch_an_advert_for_double_gold()
    {
        var displayName = display.Require();

        // Ask the same scene, built headless, where the buttons are.
        (int x, int y) shopButton, buyButton, shopClose, doubleButton, watchButton, adClose;
        using (var oracle = new LayoutOracle(Veteran))
        {
            shopButton = oracle.Centre("Shop Button");
            oracle.Host.Get<CatShopManager>(true).OpenShop();
            oracle.Host.Step(60);
            var item = oracle.Host.FindAll<CatshopItem>().Single(i => i.Info?.Level == ShopLevel);
            buyButton = LayoutOracle.Centre(item.button.gameObject.rectTransform);
            shopClose = LayoutOracle.Centre(oracle.Host.Get("CatShop").transform.Find("Close")!.gameObject.rectTransform);
            doubleButton = oracle.Centre("Double Gold Button");
            watchButton = LayoutOracle.Centre(oracle.Host.Get<DoubleCoinPanel>(true).GetDoubleButton.rectTransform);
            var closes = oracle.Host.FindAll<CapsuleCats.Engine.Button>(true).Where(b => b.name == "Close").ToList();
            adClose = LayoutOracle.Centre(closes.Single(b => b.transform.root.gameObject.GetComponent<CapsuleCats.Engine.Canvas>()!.sortingOrder >= 2000).gameObject.rectTransform);
        }

        // The same record on disk for the real game, and a short house advert.
        var dataDir = Path.Combine(Path.GetTempPath(), "capsulecats-economy-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dataDir);
        // Dated by the wall clock (the oracle ran on a manual one): no time away, so no welcome panel.
        CapsuleCats.Engine.Time.Clock = new CapsuleCats.Engine.SystemClock();
        var record = new GameData();
        Veteran(record);
        File.WriteAllBytes(Path.Combine(dataDir, "privateData"), GameDataJson.ToUtf8(record));
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), "{\"adVideoSeconds\":1,\"adLoadDelaySeconds\":0,\"adFillRate\":1}");

        using var game = GameProcess.StartIn(displayName, dataDir);
        game.WaitForWindow();
        Assert.True(game.WaitForLog("Startup: first frame presented"), game.Output);
        Thread.Sleep(6500); // the loader's logo and fade

        // Shop: open it and buy one level-2 cat; the gold goes down and a capsule or cat stands for it.
        game.Click(shopButton.x, shopButton.y);
        Thread.Sleep(800);
        var bought = WaitFor(game, d => d.BuyCount >= 1, 8000, poke: () => { game.Click(buyButton.x, buyButton.y); Thread.Sleep(300); });
        Assert.True(bought.Gold < record.Gold, "buying took no gold");
        Assert.Contains(bought.Catalog, c => c.CatLevel == ShopLevel && c.BuyCount >= 1);
        game.Click(shopClose.x, shopClose.y);
        Thread.Sleep(800);

        // Double gold: open its panel, watch the advert to the end, close the card.
        game.Click(doubleButton.x, doubleButton.y);
        Thread.Sleep(1200);
        game.Screenshot(Path.Combine(Path.GetTempPath(), "economy-double-panel.png"));
        game.Click(watchButton.x, watchButton.y);
        Thread.Sleep(2500); // the one-second video and its close control
        game.Screenshot(Path.Combine(Path.GetTempPath(), "economy-advert.png"));
        game.Click(adClose.x, adClose.y);
        var doubled = WaitFor(game, d => DateTimeText.TryParse(d.DoubleGoldTime, out var end) && end > DateTime.Now.AddMinutes(100), 10000);
        Assert.True(DateTimeText.Parse(doubled.DoubleGoldTime) <= DateTime.Now.AddHours(2).AddMinutes(1));

        game.RequestClose();
        Assert.True(game.WaitForExit(5000), game.Output);
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("ad_reward_c_", File.ReadAllText(Path.Combine(dataDir, "analytics.jsonl")));
    }
}
