/*
 * Checks a capsule's life on the board under OpenMe: it grows into view, waits, wobbles in a loop,
 * and on BoxOpen swells, fades, bursts and destroys itself. MakeCapsule builds the object tree and
 * wires the references by hand, and each test then steps a fresh world to the moment it cares
 * about. Progress is read from transforms, colours and active flags, and from the world's tween
 * and coroutine counts, which show whether anything was left running.
 */
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Capsules;

[Collection(GameStaticsCollection.Name)]
public sealed class OpenMeTests
{
    sealed class Capsule
    {
        public required GameObject Root;
        public required OpenMe Open;
        public required GameObject TemplateMask;
    }

    /// <summary>
    /// The body and shadow hang under the parent, which grows, while the burst hangs under the
    /// root. The body turns on its own in the wobble, and the root is what scales on opening.
    /// </summary>
    static Capsule MakeCapsule()
    {
        var root = CapsuleTestWorld.Make("Capsule");
        var parent = CapsuleTestWorld.Make("Parent", root.transform);
        var body = CapsuleTestWorld.Make("Body", parent.transform);
        var picture = body.AddComponent<SpriteRenderer>();
        var shadow = CapsuleTestWorld.Make("Shadow", parent.transform).AddComponent<SpriteRenderer>();
        var mask = CapsuleTestWorld.Make("Mask", body.transform);
        var maskRenderer = mask.AddComponent<SpriteRenderer>();
        var particle = CapsuleTestWorld.Make("OpenParticle", root.transform);
        // Built inactive so that every reference is in place before OpenMe wakes, as a template does.
        root.SetActive(false);
        var open = root.AddComponent<OpenMe>();
        open.parent = parent.transform;
        open.Capsule = body.transform;
        open.Original = picture;
        open.Shadow = shadow;
        open.Mask = maskRenderer;
        open.OpenParticle = particle;
        root.SetActive(true);
        return new Capsule { Root = root, Open = open, TemplateMask = mask };
    }

    [Fact]
    public void A_new_capsule_hides_its_mask_and_burst_and_grows_into_view()
    {
        using var world = new CapsuleTestWorld();
        var c = MakeCapsule();

        // The mask and the burst were active when built, so OpenMe hid them on waking.
        Assert.False(c.TemplateMask.activeSelf);
        Assert.False(c.Open.OpenParticle.activeSelf);
        Assert.Equal(0f, c.Open.parent.localScale.X);

        world.Step(0.5f);
        // Growth overshoots to 1.2 at half a second and settles at 1.0 by 0.7 s.
        Assert.Equal(1.2f, c.Open.parent.localScale.X, 2);
        world.Step(0.2f);
        Assert.Equal(1.0f, c.Open.parent.localScale.X, 2);
        Assert.Equal(c.Open.parent.localScale.X, c.Open.parent.localScale.Z);
    }

    [Fact]
    public void A_waiting_capsule_starts_wobbling_after_one_and_a_half_seconds_and_keeps_wobbling()
    {
        using var world = new CapsuleTestWorld();
        var c = MakeCapsule();

        // At 1.4 s the wait is not yet over; at 1.7 s the wobble must be under way.
        world.Step(1.4f);
        Assert.False(world.World.Tweens.IsTweening(c.Open.Capsule));
        Assert.Equal(0f, c.Open.Capsule.localRotationZ);

        world.Step(0.3f);
        Assert.True(world.World.Tweens.IsTweening(c.Open.Capsule));

        // A minute on its seat: still turning to and fro, within the shake's strength.
        float min = 0, max = 0;
        for (int i = 0; i < 60 * 60; i++)
        {
            world.StepFrame(CapsuleTestWorld.Frame);
            min = MathF.Min(min, c.Open.Capsule.localRotationZ);
            max = MathF.Max(max, c.Open.Capsule.localRotationZ);
        }
        Assert.True(world.World.Tweens.IsTweening(c.Open.Capsule));
        // Both bounds matter: at least 5 degrees each way proves it swings to both sides, and 20
        // is the strength, with 0.001 for rounding.
        Assert.InRange(max, 5f, 20.001f);
        Assert.InRange(min, -20.001f, -5f);
    }

    [Fact]
    public void The_wobble_makes_eight_swings_a_second_that_die_down_early_in_each_five_second_loop()
    {
        using var world = new CapsuleTestWorld();
        var c = MakeCapsule();
        // Half a second past the wobble's start, so that no waiting frames fall into the sample.
        world.Step(2f);

        // Any five seconds of the wobble hold one whole loop.
        var angles = new List<float>();
        for (int i = 0; i < 5 * 60; i++)
        {
            world.StepFrame(CapsuleTestWorld.Frame);
            angles.Add(c.Open.Capsule.localRotationZ);
        }

        // Angles of exactly zero are dropped because their sign is 0: a passage of +, 0, - would
        // count as two turns instead of one.
        var signs = angles.Where(a => a != 0).Select(MathF.Sign).ToArray();
        int turns = Enumerable.Range(1, signs.Length - 1).Count(i => signs[i] != signs[i - 1]);
        // Eight swings a second for five seconds is 40 changes of side, with a tenth allowed
        // either way for where the frames fall.
        Assert.InRange(turns, 36, 44);
        Assert.InRange(angles.Max(MathF.Abs), 15f, 20.001f);
        // An out-back decay: a strong start, then most of the loop within a quarter of the strength.
        float wide = angles.Count(a => MathF.Abs(a) > 5f) / (float)angles.Count;
        Assert.InRange(wide, 0.02f, 0.25f);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(1.45f)]
    [InlineData(3.0f)]
    public void An_opened_capsule_is_gone_nine_tenths_of_a_second_after_BoxOpen_with_no_wobble_left(float tapAfter)
    {
        using var world = new CapsuleTestWorld();
        var c = MakeCapsule();
        // The three taps fall while the capsule is still growing, just before the wobble is due at
        // 1.5 s, and in the middle of it. The second catches a pending wobble that would start
        // after the opening.
        world.Step(tapAfter);

        c.Open.BoxOpen();
        float wobbleFree = world.StepUntil(() => !world.World.Tweens.IsTweening(c.Open.Capsule) && !world.World.Tweens.IsTweening(c.Root.transform));
        // The second wait begins where the first ended, so their sum is the time since BoxOpen.
        float gone = world.StepUntil(() => c.Root.IsDestroyed) + wobbleFree;

        // 0.9 s of waits; each wait may end a frame late at 60 fps.
        Assert.InRange(gone, 0.9f - CapsuleTestWorld.Frame, 0.9f + 5 * CapsuleTestWorld.Frame);
        Assert.False(world.World.Tweens.IsTweening(c.Open.Capsule));
        // One further frame lets finished work be removed before the counts are read; zero for
        // both shows that nothing outlives the capsule.
        world.StepFrame(CapsuleTestWorld.Frame);
        Assert.Equal(0, world.World.Tweens.ActiveCount);
        Assert.Equal(0, world.World.Coroutines.RunningCount);
    }

    [Fact]
    public void Opening_fades_the_picture_and_shadow_and_shows_the_burst_after_a_tenth()
    {
        using var world = new CapsuleTestWorld();
        var c = MakeCapsule();
        world.Step(2f);

        c.Open.BoxOpen();
        Assert.True(c.Open.Mask.gameObject.activeSelf);
        Assert.False(c.Open.OpenParticle.activeSelf);
        float burstAt = world.StepUntil(() => c.Open.OpenParticle.activeSelf);
        Assert.InRange(burstAt, 0.1f - CapsuleTestWorld.Frame, 0.1f + 2 * CapsuleTestWorld.Frame);
        // Swelled to 1.1 and now shrinking towards 0.9.
        Assert.InRange(c.Root.transform.localScale.X, 1.0f, 1.1f);

        // About 0.45 s after BoxOpen the fades are complete, yet the capsule stays until 0.9 s.
        world.Step(0.35f);
        Assert.Equal(0f, c.Open.Original.color.a, 2);
        Assert.Equal(0f, c.Open.Shadow.color.a, 2);
        Assert.False(c.Root.IsDestroyed);
    }
}
