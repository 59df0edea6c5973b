using System.Reflection;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Scenes;

/// <summary>
/// The game scene sets up, as its services, the one instance of every collaborator its parts take from them,
/// so a lookup never comes back empty in a scene that was built whole.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SceneServicesTests
{
    static readonly Type[] Collaborators =
    [
        typeof(DataBox), typeof(UIUpdater), typeof(ExpGuage), typeof(SeatManager), typeof(CreateManager), typeof(GameManager),
        typeof(CatInfoManager), typeof(CoinPopLayer), typeof(CapsuleSpriteManager), typeof(SFXManager), typeof(FxPool),
        typeof(CatCallButton), typeof(CatSale), typeof(CatShopManager), typeof(DoubleCoinPanel), typeof(ComebackPanel),
        typeof(MysteryBoxPanel), typeof(AchievementNotification), typeof(Tutorial), typeof(Resizer), typeof(UIArea),
        typeof(AdsScript),
    ];

    static readonly MethodInfo FindService = typeof(SceneServices).GetMethod(nameof(SceneServices.Find))!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_collaborator_is_the_scenes_one_instance_of_its_type(bool throughLoader)
    {
        using var host = GameHost.Start(options: new HeadlessHostOptions { Render = false }, throughLoader: throughLoader);
        // Through the loader: until only the game scene is left, as a player's start goes.
        static bool GameAlone() => SceneManager.sceneCount == 1 && SceneManager.GetSceneByBuildIndex(GameBoot.GameSceneIndex) != null;
        for (int i = 0; i < 60 * 30 && !GameAlone(); i++) host.Step();
        Assert.True(GameAlone(), "the game scene never stood alone");

        var all = host.World.FindObjectsOfType<Component>(includeInactive: true);
        var problems = new List<string>();
        foreach (var type in Collaborators)
        {
            var instances = all.Where(c => c.GetType() == type).ToList();
            var service = FindService.MakeGenericMethod(type).Invoke(host.World.Services, null);
            if (instances.Count != 1) problems.Add($"{type.Name}: {instances.Count} in the scene");
            else if (!ReferenceEquals(service, instances[0])) problems.Add($"{type.Name}: the service is {(service == null ? "missing" : "another object")}");
        }
        Assert.Empty(problems);
    }
}
