/*
 * Tests CatCallButton without a board: its pictures, fill, press bounce and enable switch. MakeRig
 * builds the button and its two images by hand after MakeSpriteManager has registered the sprites
 * they show; CapsuleSpriteManagerTests borrows the latter. Each test creates its CapsuleTestWorld
 * first, because the objects and the service are registered in the current world, and tweens
 * advance only when that world is stepped.
 */
using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Capsules;

[Collection(GameStaticsCollection.Name)]
public sealed class CatCallButtonTests
{
    sealed class Rig
    {
        public required CatCallButton Call;
        public required Button Button;
        public required CapsuleSpriteManager Sprites;
    }

    internal static CapsuleSpriteManager MakeSpriteManager(int levels = 30)
    {
        // Adding the manager to the services is what lets static callers find it. Its arrays start
        // at zero, so level 4 is found at index 3.
        var manager = Component.Services.Add(CapsuleTestWorld.Make("Capsule Sprites").AddComponent<CapsuleSpriteManager>());
        manager.CapsuleColor = Enumerable.Range(1, levels).Select(l => CapsuleTestWorld.FakeSprite("Color_" + l)).ToArray();
        manager.CapsuleBG = Enumerable.Range(1, levels).Select(l => CapsuleTestWorld.FakeSprite("Grey_" + l)).ToArray();
        manager.MysteryBox = CapsuleTestWorld.FakeSprite("Mystery");
        return manager;
    }

    static Rig MakeRig()
    {
        var sprites = MakeSpriteManager();
        var canvas = new GameObject("Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        var face = GameObject.CreateUI("Drop Button", canvas.transform);
        // The object stays inactive while it is assembled. Components wake as soon as they are
        // added to an active object, and CatCallButton would then wake before its two images are
        // assigned.
        face.SetActive(false);
        face.AddComponent<Image>();
        var button = face.AddComponent<Button>();
        // The button's own press scaling is switched off so that the scale measured in the tests
        // comes from CatCallButton alone.
        button.scaleOnPress = false;
        var grey = GameObject.CreateUI("CapsuleBG", face.transform).AddComponent<Image>();
        var coloured = GameObject.CreateUI("CapsuleColored", face.transform).AddComponent<Image>();
        coloured.type = ImageType.Filled;
        coloured.fillAmount = 0;
        var call = face.AddComponent<CatCallButton>();
        call.CapsuleBG = grey;
        call.CapsuleColored = coloured;
        face.SetActive(true);
        return new Rig { Call = call, Button = button, Sprites = sprites };
    }

    [Fact]
    public void Setting_the_drop_level_shows_that_levels_grey_and_coloured_capsule_and_empties_the_fill()
    {
        using var world = new CapsuleTestWorld();
        var rig = MakeRig();
        rig.Call.CapsuleColored.fillAmount = 0.7f;

        rig.Call.DefaultCreateCatLevel = 4;

        Assert.Equal(4, rig.Call.DefaultCreateCatLevel);
        Assert.Same(rig.Sprites.CapsuleBG[3], rig.Call.CapsuleBG.sprite);
        Assert.Same(rig.Sprites.CapsuleColor[3], rig.Call.CapsuleColored.sprite);
        Assert.Equal(0f, rig.Call.CapsuleColored.fillAmount);
    }

    [Fact]
    public void Setting_the_same_drop_level_again_changes_nothing()
    {
        using var world = new CapsuleTestWorld();
        var rig = MakeRig();
        rig.Call.DefaultCreateCatLevel = 2;
        rig.Call.CapsuleColored.fillAmount = 0.5f;
        // The missing sprite and the half fill act as markers: a setter that ran again for the
        // same level would restore the picture and empty the fill.
        rig.Call.CapsuleBG.sprite = null;

        rig.Call.DefaultCreateCatLevel = 2;

        Assert.Null(rig.Call.CapsuleBG.sprite);
        Assert.Equal(0.5f, rig.Call.CapsuleColored.fillAmount);
    }

    /// <summary>
    /// Count 0 is the exception to the formula: it leaves the capsule empty instead of full.
    /// Otherwise 9 gives 1 - 9/10 = 0.1 and 1 gives 0.9.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(10, 0f)]
    [InlineData(9, 0.1f)]
    [InlineData(5, 0.5f)]
    [InlineData(1, 0.9f)]
    public void The_coloured_capsule_fills_towards_one_minus_count_over_ten(int count, float fill)
    {
        using var world = new CapsuleTestWorld();
        var rig = MakeRig();
        // Starts from a value that no row expects, so the fill has to move up or down to pass.
        rig.Call.CapsuleColored.fillAmount = 0.37f;
        rig.Call.Count = count;

        world.Step(0.5f);

        Assert.Equal(fill, rig.Call.CapsuleColored.fillAmount, 3);
    }

    [Fact]
    public void Becoming_active_clears_the_count()
    {
        using var world = new CapsuleTestWorld();
        var rig = MakeRig();
        rig.Call.Count = 6;
        rig.Call.gameObject.SetActive(false);
        rig.Call.gameObject.SetActive(true);
        Assert.Equal(0, rig.Call.Count);
    }

    [Fact]
    public void A_press_squashes_the_button_to_095_then_springs_from_105_back_to_one()
    {
        using var world = new CapsuleTestWorld();
        var rig = MakeRig();

        rig.Call.OnPointerDown(new PointerEventData());
        world.Step(0.1f);
        Assert.Equal(1.05f, rig.Call.transform.localScale.X, 2);
        world.Step(0.1f);
        Assert.Equal(1.0f, rig.Call.transform.localScale.X, 3);

        // The first bounce is over after 0.2 seconds, so this press starts from scale one. Halfway
        // through the 0.1 second squash the scale lies between 0.95 and 1, before the jump to
        // 1.05.
        rig.Call.OnPointerDown(new PointerEventData());
        world.Step(0.05f);
        Assert.InRange(rig.Call.transform.localScale.X, 0.95f, 0.99f);
    }

    [Fact]
    public void A_disabled_button_ignores_presses_and_clicks()
    {
        using var world = new CapsuleTestWorld();
        var rig = MakeRig();
        int clicks = 0;
        rig.Button.onClick.AddListener(() => clicks++);

        rig.Call.SetButtonEnable(false);
        rig.Call.OnPointerDown(new PointerEventData());
        rig.Button.Click();
        world.Step(0.2f);

        Assert.Equal(Vector3.One, rig.Call.transform.localScale);
        Assert.False(world.World.Tweens.IsTweening(rig.Call.transform));
        Assert.Equal(0, clicks);

        // Enabling the button again proves that the listener was attached all along, so the zero
        // clicks above came from the switch.
        rig.Call.SetButtonEnable(true);
        rig.Button.Click();
        Assert.Equal(1, clicks);
    }
}
