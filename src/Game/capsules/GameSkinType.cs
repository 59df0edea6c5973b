namespace CapsuleCats;

/// <summary>Which build of the game this is; the version check picks its server address by it.</summary>
public enum GameSkinType
{
    TypeA = 0,
    TypeB = 1,
}
