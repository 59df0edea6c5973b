using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The welcome reward that the comeback panel offers, kept in the record until it is paid. The time away counts
/// as settled (<c>LatestDay</c> moves) when the panel opens, so a game killed with the panel open would otherwise
/// lose the reward; and a game killed after paying must not offer it again.
/// </summary>
public static class WaitingWelcomeReward
{
    public const string LogPrefix = "[welcome] ";

    /// <summary>
    /// The panel now offers <paramref name="money"/>. Saved with this frame's write, the one that carries the moved
    /// <c>LatestDay</c>: the file never holds the one without the other.
    /// </summary>
    public static void Offered(GameData data, BigInteger money)
    {
        data.WaitingWelcomeGold = money;
        DataManager.SaveDataNonSecret(data);
    }

    /// <summary>The offered reward has been added to the gold: on the disk before the next frame, gold and all.</summary>
    public static void Paid(GameData data)
    {
        data.WaitingWelcomeGold = BigInteger.Zero;
        DataManager.SaveNow(data);
    }

    /// <summary>
    /// At the start, before the reward for this absence: a reward that the last run offered and never paid opens
    /// the panel again (a new absence then adds to it), or, where no panel may show, is paid at once. True when it
    /// was paid here, so the gold on screen wants refreshing.
    /// </summary>
    public static bool OfferOnStart(GameData data, ComebackPanel? panel, bool canShow)
    {
        var waiting = data.WaitingWelcomeGold;
        // An open panel offers it already: what it shows is what the record holds.
        if (waiting.Sign <= 0 || panel is { IsOpen: true }) return false;
        if (panel != null && canShow)
        {
            Debug.Log(LogPrefix + $"the last run left a welcome reward of {GoldText.ToText(waiting)} gold unpaid; offered again");
            panel.SetPanelAndActivate(Message(waiting), waiting);
            return false;
        }
        Debug.Log(LogPrefix + $"the last run left a welcome reward of {GoldText.ToText(waiting)} gold unpaid; no panel can show it now, so it is paid");
        data.Gold += waiting;
        PlayStats.AddEarnedAway(data, waiting);
        Paid(data);
        return true;
    }

    /// <summary>The panel's message for a reward whose time away was counted in an earlier run.</summary>
    public static string Message(BigInteger money) =>
        "You earned : " + Util.ChangeShortNumberForUI(money, true) + " \n Watch an ad to triple it to";
}
