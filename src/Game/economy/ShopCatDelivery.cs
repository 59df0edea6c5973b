using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Delivers the cats won by watching a shop advert: at once onto a free seat, or, when the board is full,
/// onto the next seat that frees up. A cat that waits is kept in the record (<c>WaitingShopCats</c>), written
/// to the disk at once, so a quit or a crash before a seat frees does not lose the cat the player paid for;
/// the next start delivers it. Each delivered cat counts one purchase; the advert's completion event goes out
/// when the cat is on the board. Lives on the board object.
/// </summary>
public sealed class ShopCatDelivery : Component
{
    /// <summary>More waiting cats than this come only from an edited save; the rest are dropped with a log line.</summary>
    public const int MaxWaiting = 20;

    SeatManager _seats = null!;
    List<int>? _checked;

    /// <summary>Cat levels won but not yet on the board.</summary>
    public int Waiting => Queue.Count;

    List<int> Queue
    {
        get
        {
            var data = DataBox.GameData;
            var list = data.WaitingShopCats;
            // The list read from the disk is checked once (a new record brings a new list).
            return list is not null && ReferenceEquals(list, _checked) ? list : Check(data);
        }
    }

    protected override void OnEnable() => _seats = GetComponent<SeatManager>()!;

    /// <summary>
    /// Hands over one won cat (during the advert's reward): it goes onto the board now if a seat is free,
    /// and the advert reports its completion; else it waits, and the completion is sent on delivery.
    /// </summary>
    public void Deliver(int catLevel)
    {
        DeliverWaiting();
        if (Queue.Count == 0 && Place(catLevel)) return;
        Queue.Add(catLevel);
        // The advert is paid for: the cat must outlive a quit or a crash from this frame on.
        DataManager.SaveNow(DataBox.GameData);
        AdsScript.DeferRewardCompleted();
    }

    protected override void Update()
    {
        if (DataBox.GameData.WaitingShopCats is { Count: > 0 }) DeliverWaiting();
    }

    /// <summary>Places waiting cats, oldest first, while seats are free (also at game start, before the capsules for the time away).</summary>
    public void DeliverWaiting()
    {
        var queue = Queue;
        while (queue.Count > 0 && Place(queue[0]))
        {
            queue.RemoveAt(0);
            AdsScript.SendRewardCompleted(RewardType.GET_SHOP_ITEM);
        }
    }

    bool Place(int catLevel)
    {
        if (_seats.IsFull) return false;
        var seat = _seats.GetRandomEmptySeat();
        if (seat == null) return false;
        DataBox.GameData.BuyCount += 1;
        // Records the capsule (and with it the shorter waiting list) in the save.
        ShopBox.Create(seat, catLevel, true);
        return true;
    }

    // The list comes from the disk: levels that no cat has are dropped, and so is a list far longer than play makes.
    List<int> Check(GameData data)
    {
        var list = data.WaitingShopCats;
        if (list is null)
        {
            list = data.WaitingShopCats = new List<int>();
            Debug.Log("[shop] WaitingShopCats is null; no shop cat is waiting");
        }
        int kinds = CatInfoManager.Current.KindOfCat();
        int removed = list.RemoveAll(level => level < 1 || (kinds > 0 && level > kinds));
        if (removed > 0) Debug.Log($"[shop] {removed} waiting shop cat(s) with a level outside 1..{kinds} dropped");
        if (list.Count > MaxWaiting)
        {
            Debug.Log($"[shop] {list.Count} waiting shop cats; only the first {MaxWaiting} are kept");
            list.RemoveRange(MaxWaiting, list.Count - MaxWaiting);
        }
        _checked = list;
        return list;
    }
}
