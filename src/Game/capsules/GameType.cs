using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>The scene's skin switch, published to the static that the version check reads.</summary>
public sealed class GameType : Component
{
    /// <summary>TypeA until a GameType becomes active.</summary>
    public static GameSkinType GameSkinType;

    public GameSkinType Gametype;

    public static void ResetStatics() => GameSkinType = GameSkinType.TypeA;

    protected override void OnEnable() => GameSkinType = Gametype;
}
