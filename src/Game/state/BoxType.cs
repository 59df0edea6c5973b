namespace CapsuleCats;

/// <summary>Capsule kind; stored in the save as its integer value.</summary>
public enum BoxType
{
    NORMAL = 0,
    MYSTERY = 1,
    SHOP = 2,
}
