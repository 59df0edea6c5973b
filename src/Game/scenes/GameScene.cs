using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>The game scene, built in code area by area; the builders hold no game logic.</summary>
public static class GameScene
{
    public static void Build()
    {
        // One process may build many games (tests); each starts from a program start.
        GameStatics.Reset();

        var ctx = new SceneContext();
        WorldBuilder.Build(ctx);
        BoardBuilder.Build(ctx);
        CapsuleBuilder.BuildWorld(ctx);
        HudBuilder.Build(ctx);
        LevelUpPanelBuilder.Build(ctx);
        CapsuleBuilder.BuildHud(ctx);
        FlightsBuilder.Build(ctx);
        NewCatPanelBuilder.Build(ctx);
        MysteryBoxPanelBuilder.Build(ctx);
        AchievementPanelBuilder.Build(ctx);
        ShopBuilder.Build(ctx);
        SellDialogBuilder.Build(ctx);
        DoubleCoinBuilder.Build(ctx);
        OptionsBuilder.Build(ctx);
        HudBuilder.StackOverlays(ctx);
        // The welcome panel and the quit dialog sit above the comeback overlay.
        ComebackPanelBuilder.Build(ctx);
        ExitDialogBuilder.Build(ctx);
        AdsBuilder.Build(ctx);
        TutorialBuilder.Build(ctx);
        VersionBuilder.Build(ctx);
        // Over every panel: what the start restored from a damaged save comes first.
        RestoreNoticeBuilder.Build(ctx);

        var hub = ctx.Services.Add(new GameObject("DataBox").AddComponent<DataBox>());
        ShopBuilder.WireHub(hub);
        DoubleCoinBuilder.WireHub(hub);
        TutorialBuilder.WireHub(hub);
        DevToolsBuilder.Build(ctx, hub);
        // Fits the camera, canvases and safe area to the window; it reads what every other area made.
        LayoutBuilder.Build(ctx);

        // Saves asked for during a frame reach the file once, at its end.
        World.Current.EndOfFrame -= DataManager.FlushPending;
        World.Current.EndOfFrame += DataManager.FlushPending;
    }
}
