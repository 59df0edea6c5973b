namespace CapsuleCats;

/// <summary>Which dimming overlay an opening panel uses.</summary>
public enum BlackoutType
{
    NORMAL = 0,
    LEVELUP = 1,
    COMEBACK = 2,
}
