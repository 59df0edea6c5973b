using CapsuleCats.Engine;

namespace CapsuleCats;

public sealed partial class DataBox
{
    static readonly TimeSpan s_doubleGoldStep = TimeSpan.FromHours(2);
    static readonly TimeSpan s_doubleGoldCeiling = TimeSpan.FromHours(8);

    /// <summary>Asks for the double-gold video; its reward comes back as <see cref="AfterAdSetDoubleCoinTime"/>.</summary>
    public void SetDoubleCoinTime() => Util.ShowADReward(RewardType.DOUBLE_GET_GOLD, 0, null);

    /// <summary>
    /// The double-gold video's reward: a period that is over starts again for two hours from now; a running
    /// one gets two more hours, but never ends more than eight hours from now. Saved with the next save.
    /// </summary>
    public void AfterAdSetDoubleCoinTime()
    {
        var now = Time.Now;
        // An unreadable end counts as over, as IsDoubleEarnTime reads it.
        bool running = DateTimeText.TryParse(GameData.DoubleGoldTime, out var end) && end >= now;
        DateTime next;
        if (!running) next = now + s_doubleGoldStep;
        else
        {
            next = end + s_doubleGoldStep;
            if (next - now > s_doubleGoldCeiling) next = now + s_doubleGoldCeiling;
        }
        GameData.DoubleGoldTime = DateTimeText.ToText(next);
        if (FindObjectOfType<DoubleCoinPanel>(true) is { } panel) panel.IsDoubleTime = IsDoubleEarnTime();
    }
}
