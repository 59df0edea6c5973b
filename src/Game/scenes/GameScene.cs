using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>The game scene, built in code area by area; the builders hold no game logic.</summary>
public static class GameScene
{
    public static void Build()
    {
        var ctx = new SceneContext();
        WorldBuilder.Build(ctx);
    }
}
