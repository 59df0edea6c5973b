using CapsuleCats.Engine;
using CapsuleCats.TestHost;

namespace CapsuleCats.DesktopFrames;

/// <summary>
/// The game's screens to measure, each set up the way a player gets there: the game scene in a headless
/// world at the window's size, stepped until the screen is showing and its pop-ins have settled.
/// </summary>
public sealed record FrameState(string Name, Func<int, int, GameHost> Start)
{
    const float Settle = 1.6f;

    public static IReadOnlyList<FrameState> All { get; } =
    [
        new("tutorial", (w, h) => Started(null, w, h, 2f)),
        new("tutorial merge", (w, h) => TutorialAt(3, w, h)),
        new("tutorial drop", (w, h) => TutorialAt(5, w, h)),
        new("board", (w, h) => Started(PlainBoard, w, h, 2f)),
        new("full board", (w, h) => Started(FullBoard.Prepare, w, h, 2f)),
        Panel("level-up", host => host.UI.LevelUpOpen()),
        Panel("new cat", host => host.UI.NewCatOpen()),
        Panel("mystery", host =>
        {
            var (x, y) = BoardBuilder.SeatOrder[0];
            host.UI.MysteryboxPanelOpen(host.Seat(x, y), static () => { });
        }),
        Panel("shop", host => host.Get<CatShopManager>(true).OpenShop()),
        Panel("shop scrolled", host =>
        {
            host.Get<CatShopManager>(true).OpenShop();
            host.StepSeconds(Settle);
            host.Get<ScrollRect>().verticalNormalizedPosition = 0.45f;
        }),
        Panel("double gold", host => host.Get<DoubleCoinPanel>(true).PanelOpen()),
        Panel("welcome back", host => host.UI.OfftimePanelUpdate("2.5h", 123_456_789)),
        Panel("achievements", host => host.Get<AchievementPanel>(true).Activate()),
        Panel("options", host => host.Get<OptionPanel>(true).Open()),
        Panel("quit dialog", host =>
        {
            host.PressKey(KeyCode.Escape);
            host.StepSeconds(0.3f);
            host.PressKey(KeyCode.Escape);
        }),
        new("advert card", (w, h) =>
        {
            var host = Started(FullBoard.Prepare, w, h, 2f);
            var ads = host.Get<HouseAdNetwork>(true);
            host.StepUntil(ads.IsRewardedVideoAvailable, 10f);
            host.Get<DoubleCoinPanel>(true).PanelOpen();
            host.StepSeconds(Settle);
            host.Get<DoubleCoinPanel>(true).ShowAD();
            host.StepUntil(() => ads.IsCardOpen, 5f);
            host.StepSeconds(0.5f);
            return host;
        }),
    ];

    static FrameState Panel(string name, Action<GameHost> open) => new(name, (w, h) =>
    {
        var host = Started(FullBoard.Prepare, w, h, 2f);
        open(host);
        host.StepSeconds(Settle);
        // The shop may show an interstitial first; the player closes it and sees the shop.
        var ads = host.Get<HouseAdNetwork>(true);
        if (ads.IsCardOpen && name.StartsWith("shop", StringComparison.Ordinal))
        {
            host.StepUntil(() => ads.CanClose, 30f);
            ads.Close();
            host.StepSeconds(Settle);
        }
        return host;
    });

    // A first run moved on to a step; the step draws its own mask, text and hand.
    static GameHost TutorialAt(int step, int width, int height)
    {
        var host = Started(null, width, height, 1f);
        var tutorial = host.Get<Tutorial>();
        for (int s = 1; s <= step; s++)
        {
            tutorial.NowProceed = s;
            host.StepSeconds(0.2f);
        }
        host.StepSeconds(Settle);
        return host;
    }

    static GameHost Started(Action<GameData>? prepare, int width, int height, float seconds)
    {
        var host = GameHost.Start(prepare, new HeadlessHostOptions { ScreenWidth = width, ScreenHeight = height, Render = false });
        host.StepSeconds(seconds);
        return host;
    }

    /// <summary>An early game: level 4, eight cats of the first levels, a capsule waiting.</summary>
    static void PlainBoard(GameData data)
    {
        data.Level = 4;
        data.Exp = 60;
        int[] levels = [1, 1, 2, 3, 2, 4, 1, 3];
        for (int i = 0; i < levels.Length; i++)
        {
            var (x, y) = BoardBuilder.SeatOrder[i];
            data.DisplayedCats.Add(new DisplayedCatInfo(levels[i], new Vector2Int(x, y)));
        }
        data.MaxCatLevel = 4;
        data.Gold = 12_345;
        data.Goldstring = GoldText.ToText(data.Gold);
        data.DoubleGoldTime = DateTimeText.ToText(Time.Now.AddMinutes(-1));
    }
}
