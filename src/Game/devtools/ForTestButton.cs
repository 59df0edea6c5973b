using System.Globalization;
using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>Test-mode buttons that hand out a capsule, gold or experience, and a label with the exact gold.</summary>
public sealed class ForTestButton : Component
{
    public const int MoneyPerPress = 100;

    public SeatManager seatManager = null!;
    public DataBox dataBox = null!;
    /// <summary>Experience handed out per press.</summary>
    public int Exp = 100;
    public Text totalMoney = null!;

    BigInteger? _shownGold;

    // Formatted again only when the gold changed: an unchanged label must not allocate every frame.
    protected override void Update()
    {
        var gold = DataBox.GameData.Gold;
        if (_shownGold == gold) return;
        _shownGold = gold;
        totalMoney.text = gold.ToString("n0", CultureInfo.InvariantCulture);
    }

    /// <summary>Drops an ordinary capsule of the record's drop level on a random free seat, if there is one.</summary>
    public void GetCat()
    {
        var seat = seatManager.GetRandomEmptySeat();
        if (seat == null) return;
        NormalBox.Create(seat, DataBox.GameData.DefaultCatLevel, true);
    }

    public void GetMoney() => dataBox.GetGold(MoneyPerPress);

    public void GetExp() => dataBox.GetExp(Exp);
}
