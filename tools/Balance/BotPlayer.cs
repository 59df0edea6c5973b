using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.TestHost;

namespace CapsuleCats.Balance;

/// <summary>
/// A simple player. Each call to <see cref="Act"/> makes one decision, in this order: deal with an open
/// panel (collect the welcome gold, close level-up and new-cat panels, take the mystery cat as offered),
/// buy the best-value cat while in the shop, keep double gold running (only when adverts are allowed), visit
/// the shop when a cat is affordable and safe to place, open a capsule, merge the lowest pair of equal cats,
/// else tap the drop button. It acts through taps and drags on the screen; the shop's buy and close are
/// called on its components, since the rows may be scrolled out of view. An input that does not take is
/// counted and replaced by the operation it should have triggered, so a layout problem shows in the counts.
/// </summary>
public sealed class BotPlayer
{
    // Screen points above a seat's anchor that hit a capsule's and a cat's picture.
    const float CapsuleTapLift = 0.35f;
    const float CatGrabLift = 0.45f;
    // A panel whose close control stays locked this long is closed directly.
    const double PanelPatienceSeconds = 3;
    // A purchase of a level not on the board keeps the distinct levels this many below the open seats,
    // room that the drops' own carries need before they merge again.
    const int SeatsKeptForPairs = 3;
    // Double gold is renewed this close to its end, so the period does not lapse between decisions.
    static readonly TimeSpan s_doubleRenewAhead = TimeSpan.FromMinutes(1);

    readonly GameHost _host;
    readonly BotAdNetwork _ads;
    readonly bool _watchAds;
    readonly SeatManager _seats;
    readonly CreateManager _creator;
    readonly GameManager _rules;
    readonly CatCallButton _dropButton;
    readonly CatShopManager _shop;
    readonly ComebackPanel _comeback;
    readonly Button? _collectButton;
    readonly LevelUpPanel _levelUp;
    readonly NewcatOpenPanel _newCat;
    readonly MysteryBoxPanel _mystery;
    readonly DoubleCoinPanel _double;
    readonly GotTriplePanel _triple;
    readonly UIUpdater _hud;
    readonly GameObject? _shopHudButton;
    readonly GameObject? _doubleHudButton;
    readonly int _kinds;
    readonly List<Cat>[] _idleCats;

    readonly int[] _onBoard;
    readonly double _startSeconds;
    int _mysteries, _free, _open;
    GameObject? _closing;
    GameObject? _lockedPanel;
    double _lockedSince;
    bool _doubleFlow;

    public BotPlayer(GameHost host, BotAdNetwork ads, bool watchAds, BotCounts counts)
    {
        _host = host;
        _ads = ads;
        _watchAds = watchAds;
        Counts = counts;
        _seats = host.Seats;
        _creator = host.Get<CreateManager>();
        _rules = host.Get<GameManager>();
        _dropButton = host.Get<CatCallButton>(true);
        _shop = host.Get<CatShopManager>(true);
        _comeback = host.Get<ComebackPanel>(true);
        _collectButton = FindButton(_comeback.gameObject, "Collect");
        _levelUp = host.Get<LevelUpPanel>(true);
        _newCat = host.Get<NewcatOpenPanel>(true);
        _mystery = host.Get<MysteryBoxPanel>(true);
        _double = host.Get<DoubleCoinPanel>(true);
        _triple = host.Get<GotTriplePanel>(true);
        _hud = host.UI;
        _shopHudButton = host.Find("Shop Button");
        _doubleHudButton = host.Find("Double Gold Button");
        _kinds = CatInfoManager.Current.KindOfCat();
        _idleCats = new List<Cat>[_kinds + 1];
        for (int i = 0; i <= _kinds; i++) _idleCats[i] = new List<Cat>();
        _onBoard = new int[_kinds + 1];
        _startSeconds = Now;
    }

    public BotCounts Counts { get; }

    static GameData Data => DataBox.GameData;

    double Now => (Time.Now - DateTime.UnixEpoch).TotalSeconds;

    /// <summary>One decision; false when there was nothing to do (a full board with no move left).</summary>
    public bool Act()
    {
        _ads.Deliver();
        if (HandlePanels()) return true;
        if (_shop.gameObject.activeSelf) return ShopStep();
        if (DataBox.isTutorial && TouchForTutorial()) return true;
        if (_watchAds && DoubleGoldStep()) return true;
        if (ShouldVisitShop()) return OpenShop();
        if (OpenCapsule()) return true;
        if (MergeLowestPair()) return true;
        if (TapDropButton()) return true;
        bool deadEnd = IsDeadEnd();
        if (deadEnd && double.IsNaN(Counts.DeadEndAt)) Counts.DeadEndAt = Now - _startSeconds;
        if (deadEnd && SellAtDeadEnd && SellLowestCat()) return true;
        Counts.StuckDecisions++;
        return false;
    }

    /// <summary>Whether a dead end is left by selling the lowest cat at the shop button.</summary>
    public bool SellAtDeadEnd { get; init; }
    /// <summary>A strategy probe: sell a pair's cat at the shop button where a merge was possible.</summary>
    public bool SellInsteadOfMerge { get; init; }

    bool SellLowestCat()
    {
        CountRestingCats();
        for (int level = 1; level < _idleCats.Length; level++)
            if (_idleCats[level].Count > 0) return SellCat(_idleCats[level][0]);
        return false;
    }

    // Drags the cat onto the shop button, answering "sell" if it is the best cat and the game asks.
    bool SellCat(Cat cat)
    {
        if (_shopHudButton == null) return false;
        var before = Data.Gold;
        var price = CatSale.SellPrice(cat.CatLevel);
        var from = _seats.GetSeat(cat.Info.Coordinate)!;
        Drag(ScreenAbove(from, CatGrabLift), HeadlessHost.ScreenCenterOf(_shopHudButton.rectTransform));
        var sale = _host.Get<CatSale>(true);
        if (sale.Asked != null) sale.Confirm();
        _host.Step();
        if (!cat.IsDestroyed && Data.Gold == before)
        {
            Counts.Fallback("sale drag");
            return false;
        }
        Counts.Sales++;
        Counts.SaleGold += price;
        return true;
    }

    // ---- Panels ----

    bool HandlePanels()
    {
        if (_closing != null)
        {
            if (_closing.activeInHierarchy) return true;
            _closing = null;
        }
        if (_comeback.IsOpen)
        {
            ClosePanel(_comeback.gameObject, _collectButton, () => !_comeback.IsOpen, _comeback.Close);
            if (!_comeback.IsOpen) Counts.WelcomeRewards++;
            return true;
        }
        if (_triple.Panel.activeSelf)
        {
            _triple.Close();
            return true;
        }
        if (_levelUp.gameObject.activeInHierarchy)
            return ClosePanel(_levelUp.gameObject, _levelUp.CloseButton, () => !_hud.BlackOutForLvUp.activeSelf, _levelUp.Close);
        if (_newCat.gameObject.activeInHierarchy)
        {
            if (!_newCat.IsOpen) return true;
            return ClosePanel(_newCat.gameObject, _newCat.CloseButton, () => !_newCat.IsOpen, _newCat.Close);
        }
        if (_mystery.gameObject.activeInHierarchy)
        {
            if (!_mystery.IsOpen) return true;
            // The offered cat as it is: confirm when offered, else the exit button (no upgrade video).
            var confirm = _mystery.ConfirmButton.GetComponent<Button>();
            bool confirmReady = confirm != null && _mystery.ConfirmButton.activeInHierarchy && confirm.IsInteractable();
            int offered = _mystery.WillCreatedLevel;
            ClosePanel(_mystery.gameObject, confirmReady ? confirm : _mystery.ExitButton, () => !_mystery.IsOpen, _mystery.Close);
            if (!_mystery.IsOpen) Counts.MysteryCats += Math.Pow(2, offered - 1);
            return true;
        }
        if (_double.gameObject.activeSelf && !_doubleFlow)
        {
            _double.Close();
            return true;
        }
        _lockedPanel = null;
        return false;
    }

    // Waits while the close control is locked (the panel's pop-in), then presses it once.
    bool ClosePanel(GameObject panel, Button? button, Func<bool> closed, Action close)
    {
        bool ready = button != null && button.gameObject.activeInHierarchy && button.IsInteractable() && button.enabled;
        if (!ready)
        {
            // Patience counts per panel: one left open over a time away must not hurry the next.
            if (_lockedPanel != panel)
            {
                _lockedPanel = panel;
                _lockedSince = Now;
            }
            if (Now - _lockedSince < PanelPatienceSeconds) return true;
        }
        _lockedPanel = null;
        if (ready) PressOr(button, closed, close);
        else
        {
            close();
            Counts.Fallback("locked close of " + panel.name);
        }
        Counts.PanelsClosed++;
        _closing = panel;
        return true;
    }

    // Taps the button; when that did not have the effect, calls what the button calls.
    void PressOr(Button? button, Func<bool> tookEffect, Action operation)
    {
        if (button != null && button.gameObject.activeInHierarchy) _host.TapUI(button.gameObject);
        if (tookEffect()) return;
        operation();
        Counts.Fallback("button " + (button?.gameObject.name ?? "(none)"));
    }

    static Button? FindButton(GameObject root, string name)
    {
        var buttons = new List<Button>();
        root.GetComponentsInChildren(buttons, includeInactive: true);
        return buttons.Find(b => b.gameObject.name == name);
    }

    // ---- Shop ----

    bool ShouldVisitShop() =>
        Data.MaxCatLevel >= CatShopManager.OpenFromMaxCatLevel && BestOffer(TablePrice) > 0;

    // A loop, not a lookup with a lambda: the bot asks every frame it thinks, and the soak counts its garbage too.
    static int BoughtOf(int level)
    {
        foreach (var info in Data.Catalog)
            if (info.CatLevel == level) return info.BuyCount;
        return 0;
    }

    // The price the shop will ask for a level, read from the table before the shop is opened.
    static BigInteger? TablePrice(int level)
    {
        if (level - CatShopManager.FirstRowLevel >= CatPriceManager.CatPrice.Length) return null;
        int bought = BoughtOf(level);
        if (bought >= CatPriceManager.MaxCatBuyCount) return null;
        var price = CatPriceManager.GetCatPrice(level, bought);
        int drop = Data.CatSaleLevel - 1;
        return drop > 0 ? price * BigInteger.Pow(8, drop) / BigInteger.Pow(10, drop) : price;
    }

    /// <summary>
    /// The level to buy, or 0. Normally the offered level with the most revenue per gold among those
    /// affordable and safe to place (the higher level on a tie). On a crowded board, the cheapest cat that
    /// pairs with one already there: its merge carries on up and leaves fewer distinct levels.
    /// </summary>
    int BestOffer(Func<int, BigInteger?> priceOf)
    {
        TakeCensus();
        if (_free == 0) return 0;
        bool crowded = DistinctLevels() > _open - SeatsKeptForPairs;
        int best = 0;
        BigInteger bestPrice = 0;
        int top = Data.MaxCatLevel - CatShopManager.OfferedBelowMax;
        for (int level = CatShopManager.FirstRowLevel; level <= top; level++)
        {
            if (priceOf(level) is not { } price || price <= 0 || price > Data.Gold) continue;
            bool better;
            if (crowded)
            {
                if (_onBoard[level] % 2 == 0) continue;
                better = best == 0 || price < bestPrice;
            }
            else
            {
                if (!MayPlace(level)) continue;
                // Revenue per gold, compared without division; the later (higher) level wins a tie.
                better = best == 0 || CatInfoManager.GetCatInfo(level).Revenue * bestPrice >= CatInfoManager.GetCatInfo(best).Revenue * price;
            }
            if (!better) continue;
            best = level;
            bestPrice = price;
        }
        return best;
    }

    bool OpenShop()
    {
        Counts.ShopVisits++;
        if (_shopHudButton != null) _host.TapUI(_shopHudButton);
        if (!_shop.gameObject.activeSelf)
        {
            _shop.OpenShop();
            Counts.Fallback("shop open");
        }
        return true;
    }

    // One purchase per decision, at the prices the rows show; the shop closes when nothing more is worth it.
    bool ShopStep()
    {
        int level = BestOffer(RowPrice);
        if (level == 0)
        {
            _shop.Close();
            return true;
        }
        int before = Data.BuyCount;
        _shop.ShopCatList[level - CatShopManager.FirstRowLevel].GetComponent<BuyCatInShop>()!.BuyCat();
        if (Data.BuyCount > before)
        {
            Counts.ShopBuys++;
            Counts.ShopCats += Math.Pow(2, level - 1);
        }
        else _shop.Close();
        return true;
    }

    BigInteger? RowPrice(int level)
    {
        int index = level - CatShopManager.FirstRowLevel;
        if (index >= _shop.ShopCatList.Length) return null;
        var item = _shop.ShopCatList[index].GetComponent<CatshopItem>()!;
        if (!item.DetailGroup.activeSelf || item.BuyInfo == null || item.BuyInfo.BuyCount >= CatPriceManager.MaxCatBuyCount) return null;
        return item.price;
    }

    // ---- Dead ends ----

    // Counts what stands on the board: cats and known capsules by level, mystery capsules, free seats.
    void TakeCensus()
    {
        Array.Clear(_onBoard);
        _mysteries = 0;
        _free = 0;
        _open = 0;
        foreach (var seat in _seats.Seats)
        {
            if (!seat.IsActivated) continue;
            _open++;
            if (seat.AllocatedObject is not { } go)
            {
                _free++;
                continue;
            }
            if (go.GetComponent<Cat>() is { IsConsumed: false } cat) _onBoard[cat.CatLevel]++;
            else if (go.GetComponent<CatBox>() is { } box)
            {
                if (box.Info.BoxType == BoxType.MYSTERY) _mysteries++;
                else _onBoard[box.Info.CatLevel]++;
            }
        }
        if (_seats.IsFull) _free = 0;
    }

    // A full board of cats that all differ in level is a dead end: nothing drops, nothing can be bought or
    // merged. A cat that pairs with one on the board is always safe; another level only while the distinct
    // levels (a mystery capsule counting as one) stay well below the open seats.
    bool MayPlace(int level) =>
        _onBoard[level] % 2 == 1 || DistinctLevels() + (_onBoard[level] == 0 ? 1 : 0) <= _open - SeatsKeptForPairs;

    // Every open seat holds a cat, no two alike (below the top level) and none gliding: no move is left.
    bool IsDeadEnd()
    {
        TakeCensus();
        if (_free > 0 || _mysteries > 0) return false;
        foreach (var seat in _seats.Seats)
            if (seat.IsActivated && (seat.AllocatedObject is not { } go || go.GetComponent<CatBox>() != null || !IsResting(go))) return false;
        for (int l = 1; l < _kinds; l++)
            if (_onBoard[l] > 1) return false;
        return true;
    }

    int DistinctLevels()
    {
        int distinct = _mysteries;
        for (int l = 1; l < _onBoard.Length; l++)
            if (_onBoard[l] > 0) distinct++;
        return distinct;
    }

    // ---- Double gold (adverts allowed) ----

    bool DoubleGoldStep()
    {
        if (_doubleFlow)
        {
            if (_ads.IsVideoPending) return true;
            if (!_double.gameObject.activeSelf)
            {
                _doubleFlow = false;
                return true;
            }
            if (DoubleEndsSoon())
            {
                var get = _double.GetDoubleButton.GetComponent<Button>();
                if (get == null || !_double.GetDoubleButton.activeInHierarchy)
                {
                    _double.Close();
                    return true;
                }
                if (!get.IsInteractable()) return true;
                _host.TapUI(_double.GetDoubleButton);
                if (!_ads.IsVideoPending)
                {
                    _double.ShowAD();
                    Counts.Fallback("double-gold video");
                }
                Counts.DoubleGoldVideos++;
                return true;
            }
            _double.Close();
            _doubleFlow = false;
            return true;
        }
        if (!DoubleEndsSoon()) return false;
        _doubleFlow = true;
        if (_doubleHudButton != null) _host.TapUI(_doubleHudButton);
        if (!_double.gameObject.activeSelf)
        {
            _double.PanelOpen();
            Counts.Fallback("double-gold panel");
        }
        return true;
    }

    static bool DoubleEndsSoon() =>
        !DateTimeText.TryParse(Data.DoubleGoldTime, out var end) || end - Time.Now < s_doubleRenewAhead;

    // ---- First run ----

    // The first run's welcome waits for any touch before it drops its first capsule; the steps after it
    // ask for what the bot does anyway (open two capsules, merge them, close the panel, tap the drop button).
    bool TouchForTutorial()
    {
        foreach (var seat in _seats.Seats)
            if (seat.IsActivated && seat.AllocatedObject != null) return false;
        _host.Tap(ScreenAbove(_seats.Seats[0], CapsuleTapLift));
        Counts.TutorialTouches++;
        return true;
    }

    // ---- Board ----

    bool OpenCapsule()
    {
        foreach (var seat in _seats.Seats)
        {
            if (!seat.IsActivated || seat.AllocatedObject is not { } go) continue;
            var box = go.GetComponent<CatBox>();
            if (box == null || !IsResting(go)) continue;
            var collider = go.GetComponent<CircleCollider2D>();
            if (collider == null || !collider.enabled) continue;

            _host.Tap(ScreenAbove(seat, CapsuleTapLift));
            if (collider.enabled && !go.IsDestroyed)
            {
                box.OnOpen();
                collider.enabled = false;
                Counts.Fallback("capsule tap");
            }
            Counts.CapsulesOpened++;
            if (box is NormalBox) Counts.DroppedCats += Math.Pow(2, box.Info.CatLevel - 1);
            return true;
        }
        return false;
    }

    bool MergeLowestPair()
    {
        CountRestingCats();
        for (int level = 1; level < _kinds; level++)
        {
            var same = _idleCats[level];
            if (same.Count < 2) continue;
            var dragged = same[0];
            var target = same[1];
            var from = _seats.GetSeat(dragged.Info.Coordinate)!;
            var to = _seats.GetSeat(target.Info.Coordinate)!;
            if (SellInsteadOfMerge && !DataBox.isTutorial) return SellCat(dragged);
            Drag(ScreenAbove(from, CatGrabLift), ScreenAbove(to, 0));
            if (!dragged.IsConsumed && dragged.CatLevel == level && target.CatLevel == level && !target.IsDestroyed && !dragged.IsDestroyed)
            {
                _rules.MergeCat(target.gameObject, dragged.gameObject);
                Counts.Fallback("merge drag");
            }
            Counts.Merges++;
            return true;
        }
        return false;
    }

    // The cats that can be picked up now, by level (the top level cannot merge and is left out).
    void CountRestingCats()
    {
        foreach (var list in _idleCats) list.Clear();
        foreach (var seat in _seats.Seats)
        {
            if (!seat.IsActivated || seat.AllocatedObject is not { } go) continue;
            var cat = go.GetComponent<Cat>();
            if (cat == null || cat.IsConsumed || !IsResting(go) || cat.CatLevel >= _kinds) continue;
            _idleCats[cat.CatLevel].Add(cat);
        }
    }

    bool TapDropButton()
    {
        if (_seats.IsFull || !_dropButton.IsButtonEnabled) return false;
        int before = Data.TabCreateCount;
        _host.TapUI(_dropButton.gameObject);
        if (Data.TabCreateCount == before)
        {
            _creator.OneSecondUP();
            Counts.Fallback("drop tap");
        }
        Counts.DropTaps++;
        return true;
    }

    // A board object that is not gliding, so its picture is where its seat is.
    static bool IsResting(GameObject go)
    {
        var mover = go.GetComponent<AutoPositionMove>();
        return mover == null || (!mover.isMoveToNewPosition && !mover.isGoToBack && !mover.IsMovingUseMouse);
    }

    Vector2 ScreenAbove(Seat seat, float lift)
    {
        var p = seat.transform.position;
        return _host.WorldToScreen(new Vector2(p.X, p.Y + lift));
    }

    // Down on the cat, one move onto the target, a frame for the seats to see the touch, release.
    void Drag(Vector2 from, Vector2 to)
    {
        _host.PointerDown(from);
        _host.Step();
        _host.PointerMove(to);
        _host.Step();
        _host.Step();
        _host.PointerUp(to);
        _host.Step();
    }
}
