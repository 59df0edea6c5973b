using System.Globalization;
using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// One row of the achievements panel: the first step of its achievement that is not yet claimed, its medal,
/// progress and gold reward. A reward is the step's number times the board's gold per second at claim time.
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

    CreateManager? _creator;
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
                ShowStep(s, true);
                return;
            }
            ShowStep(s, false);
        }
    }

    /// <summary>Claims the shown step: its gold is paid now and the row moves on; bound to the reward button.</summary>
    public void RecieveReward()
    {
        Info.IsReceivedReward[CurrentLevel] = true;
        var reward = new BigInteger(Achivement.Reward[CurrentLevel]) * AverageGoldPerSecond();
        var hub = FindObjectOfType<DataBox>() ?? throw new InvalidOperationException("Achievement: no DataBox in the scene");
        hub.GetGold(reward);
        SetAchievement(manager, Achivement, Target, Info);
    }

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
        Description.text = Achivement.Description[s];
        SetIcon(s);
        SetButtonText(Achivement.Reward[s]);
        SetButtonEnable(enabled);
        SetGuage(Target, Achivement.Target[s]);
    }

    void ShowMastered()
    {
        Description.text = MasteredText;
        RewardButton.SetActive(false);
        SetGuage(1, 1);
        Reach.enabled = false;
    }

    // Found once: a scene-wide search allocates, and every row asks on each opening of the panel.
    BigInteger AverageGoldPerSecond()
    {
        if (_creator is not { IsDestroyed: false })
            _creator = FindObjectOfType<CreateManager>() ?? throw new InvalidOperationException("Achievement: no CreateManager in the scene");
        return _creator.GetAverageGoldPerSecondInteger();
    }
}
