using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Delivers the cats won by watching a shop advert: at once onto a free seat, or, when the board is full,
/// onto the next seat that frees up. Each delivered cat counts one purchase; the advert's completion
/// event goes out when the cat is on the board. Lives on the board object.
/// </summary>
public sealed class ShopCatDelivery : Component
{
    readonly Queue<int> _waiting = new();
    SeatManager _seats = null!;

    /// <summary>Cat levels won but not yet on the board, in the order they were won.</summary>
    public int Waiting => _waiting.Count;

    protected override void OnEnable() => _seats = GetComponent<SeatManager>()!;

    /// <summary>
    /// Hands over one won cat (during the advert's reward): it goes onto the board now if a seat is free,
    /// and the advert reports its completion; else it waits, and the completion is sent on delivery.
    /// </summary>
    public void Deliver(int catLevel)
    {
        DeliverWaiting();
        if (_waiting.Count == 0 && Place(catLevel)) return;
        _waiting.Enqueue(catLevel);
        AdsScript.DeferRewardCompleted();
    }

    protected override void Update()
    {
        if (_waiting.Count > 0) DeliverWaiting();
    }

    void DeliverWaiting()
    {
        while (_waiting.Count > 0 && Place(_waiting.Peek()))
        {
            _waiting.Dequeue();
            AdsScript.SendRewardCompleted(RewardType.GET_SHOP_ITEM);
        }
    }

    bool Place(int catLevel)
    {
        if (_seats.IsFull) return false;
        var seat = _seats.GetRandomEmptySeat();
        if (seat == null) return false;
        DataBox.GameData.BuyCount += 1;
        ShopBox.Create(seat, catLevel, true);
        return true;
    }
}
