using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats.TestHost;

public enum PanelKind { LevelUp, NewCat, Mystery, Shop, ShopScrolled, DoubleCoin, Comeback, Achievements, Options, Statistics, QuitDialog, Advert }

/// <summary>
/// The game on a full board with every panel at hand: opens one by the call the game makes, steps the
/// frames of its pop-in, closes it by its close call and steps its closing frames.
/// </summary>
public sealed class PanelRig : IDisposable
{
    public const int TopCatLevel = 30;
    public const float PopInSeconds = 1.0f;
    // The mystery panel reveals in steps and shows its button last.
    public const float MysteryPopInSeconds = 1.5f;
    public const float CloseSeconds = 0.6f;
    // Between the two presses of the back key that ask to quit: inside the window that opens the dialog.
    const float QuitPressGapSeconds = 0.4f;
    static readonly BigInteger s_welcomeGold = 123_456_789;
    const string AwayText = "2.5h";
    static readonly Action s_noAction = static () => { };

    readonly GameHost _host;
    readonly UIUpdater _hud;
    readonly CatShopManager _shop;
    readonly DoubleCoinPanel _doubleCoin;
    readonly ComebackPanel _comeback;
    readonly AchievementPanel _achievements;
    readonly LevelUpPanel _levelUp;
    readonly NewcatOpenPanel _newCat;
    readonly MysteryBoxPanel _mystery;
    readonly Seat _mysterySeat;
    readonly OptionPanel _options;
    readonly StatisticsPanel _statistics;
    readonly GameExit _exit;
    readonly HouseAdNetwork _house;

    PanelRig(GameHost host)
    {
        _host = host;
        _hud = host.UI;
        _shop = host.Get<CatShopManager>(true);
        _doubleCoin = host.Get<DoubleCoinPanel>(true);
        _comeback = host.Get<ComebackPanel>(true);
        _achievements = host.Get<AchievementPanel>(true);
        _levelUp = host.Get<LevelUpPanel>(true);
        _newCat = host.Get<NewcatOpenPanel>(true);
        _mystery = host.Get<MysteryBoxPanel>(true);
        var (x, y) = BoardBuilder.SeatOrder[0];
        _mysterySeat = host.Seat(x, y);
        _options = host.Get<OptionPanel>(true);
        _statistics = host.Get<StatisticsPanel>(true);
        _exit = host.Get<GameExit>(true);
        _house = host.Get<HouseAdNetwork>(true);
    }

    public GameHost Host => _host;
    public CatShopManager Shop => _shop;

    /// <summary>A full board whose top cat is of the last level, so the shop lists every row it can.
    /// No adverts: the shop's interstitial is the advert's cost, not the panel's.</summary>
    public static PanelRig Start(bool drawList = true)
    {
        var host = GameHost.Start(data =>
        {
            FullBoard.Prepare(data);
            data.DisplayedCats[^1].level = TopCatLevel;
            data.MaxCatLevel = TopCatLevel;
            data.RemoveAds = true;
        }, new HeadlessHostOptions { Render = drawList, KeepLog = false });
        // The game writes on its background writer; the host's inline writes are for tests that read the file.
        DataManager.WriteMode = SaveWriteMode.Background;
        host.Step(10);
        return new PanelRig(host);
    }

    /// <summary>
    /// What stands before the opening and is no part of it: the cats' timers start over, so no earning (and
    /// its save) falls into the cycle; the mystery capsule's seat is cleared (its capsule would be taken
    /// away by the panel's callback).
    /// </summary>
    public void Prepare(PanelKind kind)
    {
        if (kind == PanelKind.Advert && !_house.IsInterstitialReady())
        {
            _house.LoadInterstitial();
            _host.StepUntil(_house.IsInterstitialReady);
        }
        foreach (var entry in DataBox.GameData.DisplayedCats) entry.timer = 0;
        if (kind != PanelKind.Mystery) return;
        var go = _mysterySeat.AllocatedObject;
        if (go == null) return;
        var cat = go.GetComponent<Cat>();
        if (cat != null) DataBox.GameData.DisplayedCats.Remove(cat.Info);
        _mysterySeat.AllocatedObject = null;
        Component.Destroy(go);
        _host.Step();
    }

    /// <summary>The one call by which the game opens the panel.</summary>
    public void Open(PanelKind kind)
    {
        switch (kind)
        {
            case PanelKind.LevelUp: _hud.LevelUpOpen(); break;
            case PanelKind.NewCat: _hud.NewCatOpen(); break;
            case PanelKind.Mystery: _hud.MysteryboxPanelOpen(_mysterySeat, s_noAction); break;
            case PanelKind.Shop or PanelKind.ShopScrolled: _shop.OpenShop(); break;
            case PanelKind.DoubleCoin: _doubleCoin.PanelOpen(); break;
            case PanelKind.Comeback: _hud.OfftimePanelUpdate(AwayText, s_welcomeGold); break;
            case PanelKind.Achievements: _achievements.Activate(); break;
            case PanelKind.Options: _options.Open(); break;
            case PanelKind.Statistics: _statistics.Open(); break;
            // The back key twice in quick succession, as a player asks to quit.
            case PanelKind.QuitDialog:
                _host.PressKey(KeyCode.Escape);
                _host.StepSeconds(QuitPressGapSeconds);
                _host.PressKey(KeyCode.Escape);
                break;
            // The sponsor card as an interstitial shows it (the card alone, no reward after it), from the next frame on.
            case PanelKind.Advert:
                _house.ShowInterstitial();
                _host.Step();
                break;
        }
    }

    public void StepPopIn(PanelKind kind)
    {
        // The card offers its close control once its countdown has run.
        _host.StepSeconds(kind switch
        {
            PanelKind.Mystery => MysteryPopInSeconds,
            PanelKind.Advert => Settings.Current.AdVideoSeconds + PopInSeconds,
            _ => PopInSeconds,
        });
        if (kind == PanelKind.Advert && !_house.CanClose) throw new InvalidOperationException("the advert card offers no close after its countdown");
        if (kind != PanelKind.ShopScrolled) return;
        // A finger drags the list up a long way and back, as a player looks down the shop and returns.
        var list = _shop.GetComponentInChildren<ScrollRect>(includeInactive: false)
                   ?? throw new InvalidOperationException("the shop has no scrolling list");
        var middle = HeadlessHost.ScreenCenterOf(list.gameObject.rectTransform);
        var far = middle + new Vector2(0, ScrollDrag);
        float before = list.verticalNormalizedPosition;
        _host.Drag(middle, far);
        if (list.verticalNormalizedPosition == before) throw new InvalidOperationException("the drag did not scroll the shop");
        _host.Drag(far, middle);
        // Short of the cats' next earning (2.5 s after Prepare), whose gold is no part of the panel.
        _host.StepSeconds(SettleAfterScrollSeconds);
    }

    public const float SettleAfterScrollSeconds = 0.3f;

    /// <summary>How far the shop's list is dragged, in screen pixels.</summary>
    public const float ScrollDrag = 400;

    public void Close(PanelKind kind)
    {
        switch (kind)
        {
            case PanelKind.LevelUp: _levelUp.Close(); break;
            case PanelKind.NewCat: _newCat.Close(); break;
            case PanelKind.Mystery: _mystery.Close(); break;
            case PanelKind.Shop or PanelKind.ShopScrolled: _shop.Close(); break;
            case PanelKind.DoubleCoin: _doubleCoin.Close(); break;
            case PanelKind.Comeback: _comeback.Close(); break;
            case PanelKind.Achievements: _achievements.Close(); break;
            case PanelKind.Options: _options.Close(); break;
            case PanelKind.Statistics: _statistics.Close(); break;
            case PanelKind.QuitDialog: _exit.No(); break;
            case PanelKind.Advert: _house.Close(); break;
        }
    }

    public void StepClose() => _host.StepSeconds(CloseSeconds);

    public bool IsShowing(PanelKind kind) => kind switch
    {
        PanelKind.LevelUp => _levelUp.gameObject.activeSelf,
        PanelKind.NewCat => _newCat.gameObject.activeSelf,
        PanelKind.Mystery => _mystery.gameObject.activeSelf,
        PanelKind.Shop or PanelKind.ShopScrolled => _shop.gameObject.activeSelf,
        PanelKind.Options => _options.gameObject.activeSelf,
        PanelKind.Statistics => _statistics.gameObject.activeSelf,
        PanelKind.QuitDialog => _exit.ClosePanel.activeSelf,
        PanelKind.DoubleCoin => _doubleCoin.gameObject.activeSelf,
        PanelKind.Comeback => _comeback.gameObject.activeSelf,
        PanelKind.Advert => _house.IsCardOpen,
        _ => _achievements.gameObject.activeSelf,
    };

    /// <summary>Everything but the open call: closes what the open call showed and lets it go.</summary>
    public void FinishCycle(PanelKind kind)
    {
        StepPopIn(kind);
        Close(kind);
        StepClose();
        DataManager.WaitForWrites();
        if (IsShowing(kind)) throw new InvalidOperationException($"the {kind} panel did not close");
    }

    public void Dispose() => _host.Dispose();
}
