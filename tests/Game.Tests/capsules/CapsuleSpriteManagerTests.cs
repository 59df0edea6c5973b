/*
 * Checks how GetCapsuleImage chooses a sprite from a level and a colour flag, using the named fake
 * sprites of CatCallButtonTests.MakeSpriteManager. The method is static and looks up the manager
 * of the current world, so a CapsuleTestWorld has to exist before the manager is made.
 */
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Capsules;

[Collection(GameStaticsCollection.Name)]
public sealed class CapsuleSpriteManagerTests
{
    [Theory]
    [InlineData(0, true, "Mystery")]
    [InlineData(0, false, "Mystery")]
    [InlineData(1, true, "Color_1")]
    [InlineData(1, false, "Grey_1")]
    [InlineData(9, true, "Color_9")]
    [InlineData(30, false, "Grey_30")]
    public void Level_zero_is_the_mystery_capsule_and_other_levels_pick_grey_or_coloured(int level, bool colored, string expected)
    {
        using var world = new CapsuleTestWorld();
        CatCallButtonTests.MakeSpriteManager();
        Assert.Equal(expected, CapsuleSpriteManager.GetCapsuleImage(level, colored).name);
    }

    [Fact]
    public void A_new_world_uses_its_own_sprite_manager()
    {
        using (var first = new CapsuleTestWorld())
        {
            CatCallButtonTests.MakeSpriteManager();
            Assert.Equal("Color_2", CapsuleSpriteManager.GetCapsuleImage(2, true).name);
        }
        using var second = new CapsuleTestWorld();
        var manager = CatCallButtonTests.MakeSpriteManager();
        // Index 1 belongs to level 2. Without the new name both worlds would answer Color_2 and a
        // stale manager would go unnoticed.
        manager.CapsuleColor[1] = CapsuleTestWorld.FakeSprite("Second_2");
        Assert.Equal("Second_2", CapsuleSpriteManager.GetCapsuleImage(2, true).name);
    }
}
