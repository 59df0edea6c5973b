namespace CapsuleCats;

/// <summary>The kinds of rewarded video, each with the reward its completion pays.</summary>
public enum RewardType
{
    NONE = 0,
    DOUBLE_GET_GOLD = 1,
    GET_SHOP_ITEM = 2,
    MYSTERY_UPGRADE = 3,
    OFFLINE_REWARD = 4,
}
