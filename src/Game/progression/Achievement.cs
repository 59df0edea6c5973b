using System.Globalization;
using System.Numerics;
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

    CreateManager? _creator;
    // The texts of the last values shown: the panel fills every row on each opening, mostly with the same values.
    BigInteger _textReward;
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
                ShowStep(s, PaysNow(s, out _));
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
        var hub = FindObjectOfType<DataBox>() ?? throw new InvalidOperationException("Achievement: no DataBox in the scene");
        hub.GetGold(reward);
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

    public void SetIcon(int level)
    {
        Icon.sprite = manager.Medals[level];
        Icon.SetNativeSize();
    }

    public void SetButtonText(int reward)
    {
        var gold = new BigInteger(reward) * AverageGoldPerSecond();
        if (_rewardText is null || gold != _textReward)
        {
            _rewardText = Util.ChangeShortNumberForUI(gold, true);
            _textReward = gold;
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
