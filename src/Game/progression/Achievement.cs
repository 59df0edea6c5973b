using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// One row of the achievements panel: the first step of its achievement that is not yet claimed, its medal,
/// progress and gold reward. A reward is the step's number times the board's gold per second at claim time.
/// A step whose reward would be 0 (no income yet) cannot be claimed: it stays for when the board earns.
/// </summary>
public sealed class Achievement : Component
{
    public const string MasteredText = " Masterd!!";

    public AchievementPanel manager = null!;
    public AchievementInfo Info = new();
    public AchievementList Achivement;
    /// <summary>The counter's value when the row was filled.</summary>
    public int Target;
    public Image Icon = null!;
    public Image GuageFill = null!;
    public Text Title = null!;
    public Text Description = null!;
    public Text Reward = null!;
    public Text Reach = null!;
    public GameObject RewardButton = null!;
    public int CurrentLevel;

    // The texts of the last values shown: the panel fills every row on each opening, mostly with the same values.
    BigInteger _textAverage;
    int _textRewardNumber;
    string? _rewardText;
    int _textNow, _textGoal;
    string? _reachText;

    /// <summary>Fills the row with an achievement, its counter value and its record entry.</summary>
    public void SetAchievement(AchievementPanel panel, AchievementList achivement, int target, AchievementInfo info)
    {
        manager = panel;
        Achivement = achivement;
        Target = target;
        Info = info;
        Title.text = achivement.Title;

        var goals = achivement.Target;
        int last = goals.Length - 1;
        for (int s = 0; s < goals.Length; s++)
        {
            if (goals[last] < Target && Info.IsReceivedReward[last])
            {
                ShowMastered();
                return;
            }
            if (Target < goals[s])
            {
                ShowStep(s, false);
                return;
            }
            if (!Info.IsReceivedReward[s])
            {
                ShowStep(s, WouldPay(s));
                return;
            }
            ShowStep(s, false);
        }
    }

    /// <summary>Claims the shown step: its gold is paid now and the row moves on; bound to the reward button.</summary>
    public void RecieveReward()
    {
        // Claiming for nothing would use the step up for good.
        if (!PaysNow(CurrentLevel, out var reward))
        {
            SetAchievement(manager, Achivement, Target, Info);
            return;
        }
        Info.IsReceivedReward[CurrentLevel] = true;
        Services.Get<DataBox>().GetGold(reward);
        FlightLayer.Current?.LaunchCoins(Reward.rectTransform.ScreenRect.center, reward);
        SetAchievement(manager, Achivement, Target, Info);
    }

    // A step pays its reward times the income; with no income yet a step that promises gold pays nothing, so it
    // waits. (A step the table rewards with nothing can be claimed at any time: waiting would not change it.)
    bool PaysNow(int step, out BigInteger reward)
    {
        int promised = Achivement.Reward[step];
        reward = new BigInteger(promised) * AverageGoldPerSecond();
        return reward > 0 || promised <= 0;
    }

    // PaysNow without the reward itself (a big number, a new object each row): reward > 0 exactly when the income is.
    bool WouldPay(int step) => Achivement.Reward[step] <= 0 || AverageGoldPerSecond().Sign > 0;

    public void SetIcon(int level)
    {
        Icon.sprite = manager.Medals[level];
        Icon.SetNativeSize();
    }

    public void SetButtonText(int reward)
    {
        // Made again only when the reward number or the income changed since the row last showed it.
        var average = AverageGoldPerSecond();
        if (_rewardText is null || reward != _textRewardNumber || average != _textAverage)
        {
            _rewardText = Util.ChangeShortNumberForUI(new BigInteger(reward) * average, true);
            _textRewardNumber = reward;
            _textAverage = average;
        }
        Reward.text = _rewardText;
    }

    public void SetGuage(int now, int Goal)
    {
        GuageFill.fillAmount = (float)now / Goal;
        if (_reachText is null || now != _textNow || Goal != _textGoal)
        {
            _reachText = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", now, Goal);
            _textNow = now;
            _textGoal = Goal;
        }
        Reach.text = _reachText;
    }

    public void SetButtonEnable(bool enabled)
    {
        var button = RewardButton.GetComponent<Button>()
                     ?? throw new InvalidOperationException($"Achievement '{name}': the reward button has no Button");
        // The panel's grey look is the button's disabled look: none while it can be pressed.
        button.disabledSprite = manager.Disable;
        button.interactable = enabled;
    }

    void ShowStep(int s, bool enabled)
    {
        RewardButton.SetActive(true);
        Reach.enabled = true;
        CurrentLevel = s;
        Description.text = DescriptionText(Achivement.Description[s]);
        SetIcon(s);
        SetButtonText(Achivement.Reward[s]);
        SetButtonEnable(enabled);
        SetGuage(Target, Achivement.Target[s]);
    }

    // "1 cats", "1 mystery capsules": a count of one, then at most one word before a plural noun.
    static readonly Regex s_countOfOne = new(@"\b1 (?:(\p{L}+) )?(\p{L}+?)(ies|(?<=x|ch|sh|ss)es|s)\b", RegexOptions.CultureInvariant);

    /// <summary>
    /// A step's description as the player reads it: the table writes every count in the plural, so a count of
    /// one takes the singular ("Bring 1 cat from the shop"). Other counts and other wording stay as written.
    /// </summary>
    public static string DescriptionText(string description)
    {
        if (!description.Contains("1 ", StringComparison.Ordinal)) return description;
        // The table's few descriptions are rewritten once each: every opening shows them all again.
        return s_singular.GetOrAdd(description, static d => s_countOfOne.Replace(d, Singular));
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> s_singular = new(StringComparer.Ordinal);

    static string Singular(Match m)
    {
        string word = m.Groups[1].Success ? m.Groups[1].Value + " " : "";
        string stem = m.Groups[2].Value;
        return "1 " + word + stem + (m.Groups[3].Value == "ies" ? "y" : "");
    }

    void ShowMastered()
    {
        Description.text = MasteredText;
        RewardButton.SetActive(false);
        SetGuage(1, 1);
        Reach.enabled = false;
    }

    static BigInteger AverageGoldPerSecond() => Services.Get<CreateManager>().GetAverageGoldPerSecondInteger();
}
