using CapsuleCats.Engine;

namespace CapsuleCats;

public sealed partial class DataBox
{
    static readonly TimeSpan s_doubleGoldStep = TimeSpan.FromHours(2);

    /// <summary>Asks for the double-gold video; its reward comes back as <see cref="AfterAdSetDoubleCoinTime"/>.</summary>
    public void SetDoubleCoinTime() => Util.ShowADReward(RewardType.DOUBLE_GET_GOLD, 0, null);

    /// <summary>
    /// The double-gold video's reward: a period that is over starts again for two hours from now; a running
    /// one gets two more hours, but never ends more than eight hours from now. Saved with the next save.
    /// The hours are real ones: the end is an instant, written as the wall-clock text it will show.
    /// </summary>
    public void AfterAdSetDoubleCoinTime()
    {
        var now = Time.UtcNow;
        // An unreadable end counts as over, as IsDoubleEarnTime reads it.
        var end = RecordTimes.DoubleGoldEndUtc(GameData);
        DateTime next;
        if (end is not { } running || running < now) next = now + s_doubleGoldStep;
        else
        {
            next = running + s_doubleGoldStep;
            if (next - now > RecordTimes.DoubleGoldCeiling) next = now + RecordTimes.DoubleGoldCeiling;
        }
        RecordTimes.SetDoubleGoldEnd(GameData, DateTimeText.WholeSeconds(next));
        if (doubleCoinPanel != null) doubleCoinPanel.IsDoubleTime = IsDoubleEarnTime();
    }
}
