using System.Globalization;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>A shop row's two buy actions: for gold, and for a rewarded advert. The cat arrives in a shop capsule.</summary>
public sealed class BuyCatInShop : Component
{
    CreateManager _createManager = null!;
    SeatManager _seatManager = null!;
    CatshopItem _item = null!;

    protected override void OnEnable()
    {
        _createManager = Services.Get<CreateManager>();
        _seatManager = _createManager.GetComponent<SeatManager>()!;
        _item ??= GetComponent<CatshopItem>()!;
    }

    CatShopManager Shop => GetComponentInParent<CatShopManager>()!;

    public void BuyCat()
    {
        if (_seatManager.IsFull)
        {
            Shop.ShowFullSeat();
            return;
        }
        var data = DataBox.GameData;
        if (data.Gold < _item.price)
        {
            _item.SetDisable();
            return;
        }
        // The seat is taken before the gold, so a board that turns out full costs nothing.
        var seat = _seatManager.GetRandomEmptySeat();
        if (seat == null)
        {
            Shop.ShowFullSeat();
            return;
        }
        Util.SendData(string.Format(CultureInfo.InvariantCulture, "buy_cat_{0}", data.MaxCatLevel));
        _item.BuyInfo.BuyCount += 1;
        data.BuyCount += 1;
        data.Gold -= _item.price;
        ShopBox.Create(seat, _item.Info.Level, true);
        _item.SetCatshopItem(_item.Info.Level, _item.BuyInfo, _item.ADBuy.activeSelf);
    }

    public void BuyCatSeeAD()
    {
        if (_seatManager.IsFull)
        {
            Shop.ShowFullSeat();
            return;
        }
        Util.ShowADReward(RewardType.GET_SHOP_ITEM, _item.Info.Level, AfterAD);
    }

    /// <summary>
    /// The advert paid: the row's cat goes to a free seat, or waits for the next one when the board filled
    /// up meanwhile. The row loses its advert offer and another row gets it.
    /// </summary>
    public void AfterAD()
    {
        _createManager.GetComponent<ShopCatDelivery>()!.Deliver(_item.Info.Level);
        _item.SetCatshopItem(_item.Info.Level, _item.BuyInfo, false);
        Shop.ResetAdItem();
    }
}
