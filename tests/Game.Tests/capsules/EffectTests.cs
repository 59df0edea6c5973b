/*
 * Checks short-lived visual effects: particle bursts drawn from a fixed set of sprite renderers,
 * the experience spark, and the flash of a merged cat. Each test opens its own CapsuleTestWorld,
 * builds a pool and a burst through the helpers, then moves the clock by hand and reads the state
 * between steps. A burst is not handed the pool; it reaches it through Component.Services, so
 * MakePool has to run before anything plays. Objects are built inactive and switched on once their
 * fields are set, because waking is what starts or hides things.
 */
using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Capsules;

/// <summary>
/// Sharing one collection makes xUnit run these tests in turn with the others in it;
/// Component.Services is static, so a pool registered by one test could otherwise be picked up by
/// another running beside it.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class EffectTests
{
    static FxPool MakePool(int size)
    {
        var root = CapsuleTestWorld.Make("Fx Pool");
        // Inactive until Renderers is filled, so that FxPool wakes with its whole array in place.
        // The array's length is the pool's capacity.
        root.SetActive(false);
        var renderers = new SpriteRenderer[size];
        for (int i = 0; i < size; i++) renderers[i] = CapsuleTestWorld.Make("Fx", root.transform).AddComponent<SpriteRenderer>();
        var pool = Component.Services.Add(root.AddComponent<FxPool>());
        pool.Renderers = renderers;
        root.SetActive(true);
        return pool;
    }

    /// <summary>
    /// With speeds of 2 to 4 units a second, a particle is 0.4 to 0.8 units out after 0.2 s, which
    /// fits the 0.2 to 1 accepted by the first test.
    /// </summary>
    static FxBurstLayer Layer(int count, float life) =>
        new() { Sprite = CapsuleTestWorld.FakeSprite("Star"), Count = count, Life = life, SpeedMin = 2, SpeedMax = 4 };

    /// <summary>
    /// Hands the burst back inactive. With playOnEnable true, activating its object fires it; with
    /// false the caller fires it through Play(), which works here while the object is still
    /// inactive.
    /// </summary>
    static ParticleBurst MakeBurst(Vector3 at, bool playOnEnable, params FxBurstLayer[] layers)
    {
        var go = CapsuleTestWorld.Make("Burst");
        go.transform.position = at;
        go.SetActive(false);
        var burst = go.AddComponent<ParticleBurst>();
        burst.Layers = layers;
        burst.PlayOnEnable = playOnEnable;
        return burst;
    }

    [Fact]
    public void Showing_a_burst_sends_its_particles_out_from_its_position_and_they_vanish_after_their_life()
    {
        using var world = new CapsuleTestWorld();
        var pool = MakePool(32);
        var burst = MakeBurst(new Vector3(2, 3, 0), playOnEnable: true, Layer(6, 0.5f), Layer(2, 0.25f));
        burst.Tint = Color.Hex("#FF0000");

        burst.gameObject.SetActive(true);
        Assert.Equal(8, pool.LiveCount);
        var lit = pool.Renderers.Where(r => r.sprite != null).ToArray();
        Assert.All(lit, r => Assert.Equal(new Vector2(2, 3), new Vector2(r.transform.position.X, r.transform.position.Y)));
        Assert.All(lit, r => Assert.Equal(1f, r.color.r));

        world.Step(0.2f);
        Assert.All(pool.Renderers.Where(r => r.sprite != null), r =>
            Assert.InRange(Vector2.Distance(new Vector2(r.transform.position.X, r.transform.position.Y), new Vector2(2, 3)), 0.2f, 1f));
        // Now 0.3 s in: the two particles with 0.25 s of life have gone and the six with 0.5 s
        // remain. The next step reaches 0.55 s and empties the pool.
        world.Step(0.1f);
        Assert.Equal(6, pool.LiveCount);
        world.Step(0.25f);
        Assert.Equal(0, pool.LiveCount);
        Assert.All(pool.Renderers, r => Assert.Null(r.sprite));
    }

    [Fact]
    public void A_full_pool_reuses_its_oldest_slots_instead_of_growing()
    {
        using var world = new CapsuleTestWorld();
        var pool = MakePool(10);
        var burst = MakeBurst(Vector3.Zero, playOnEnable: false, Layer(7, 1f));
        burst.Play();
        // Two plays ask for 14 particles from 10 slots, so the second has only 3 free ones and
        // must take over 4 from the first.
        burst.Play();
        Assert.Equal(10, pool.LiveCount);
        Assert.Equal(10, pool.Renderers.Length);
    }

    [Fact]
    public void Running_particles_allocate_nothing_per_frame()
    {
        using var world = new CapsuleTestWorld();
        var pool = MakePool(64);
        var burst = MakeBurst(Vector3.Zero, playOnEnable: false, Layer(60, 100f));
        burst.Play();
        // Runs a few frames before measuring, so that one-time allocations are not counted. The
        // 100 s life keeps all 60 particles alive throughout, so the loop measures moving them and
        // not their expiry.
        world.Step(0.2f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) world.StepFrame(CapsuleTestWorld.Frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(60, pool.LiveCount);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_experience_spark_bursts_and_pulses_the_level_icon_on_arrival_then_goes()
    {
        using var world = new CapsuleTestWorld();
        MakePool(16);
        var canvas = new GameObject("Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        var gaugeObject = GameObject.CreateUI("Exp Bar", canvas.transform);
        var gauge = Component.Services.Add(gaugeObject.AddComponent<ExpGuage>());
        gauge.ExpGuageFill = gaugeObject.AddComponent<Image>();
        gauge.LevelIcon = GameObject.CreateUI("Level Badge", canvas.transform).rectTransform;

        var spark = CapsuleTestWorld.Make("ExpEffect");
        spark.SetActive(false);
        var burst = MakeBurst(Vector3.Zero, playOnEnable: false, Layer(5, 0.3f));
        burst.transform.SetParent(spark.transform);
        // LastPang must be set before the spark is activated, as activation starts its flight.
        spark.AddComponent<ExpAfterEffect>().LastPang = burst;
        spark.SetActive(true);

        // The arrival lies between 0.55 s and 0.65 s: before it the burst is hidden and the icon
        // at rest, after it the burst has played once and the icon is in mid-pulse, so its scale
        // differs from 1.
        world.Step(0.55f);
        Assert.False(burst.gameObject.activeSelf);
        Assert.Equal(Vector3.One, gauge.LevelIcon.localScale);

        world.Step(0.1f);
        Assert.True(burst.gameObject.activeSelf);
        Assert.Equal(1, burst.PlayCount);
        Assert.InRange(gauge.LevelIcon.localScale.X, 0.9f, 1.3f);
        Assert.NotEqual(1f, gauge.LevelIcon.localScale.X);
        Assert.False(spark.IsDestroyed);

        world.Step(0.55f);
        Assert.True(spark.IsDestroyed);
    }

    [Fact]
    public void A_cat_coming_out_flashes_white_and_shows_spinning_rays_for_about_half_a_second()
    {
        using var world = new CapsuleTestWorld();
        MakePool(64);
        var cat = CapsuleTestWorld.Make("Cat");
        cat.SetActive(false);
        var original = cat.AddComponent<SpriteRenderer>();
        var white = CapsuleTestWorld.Make("White", cat.transform).AddComponent<SpriteRenderer>();
        white.gameObject.SetActive(false);
        var fanfare = CapsuleTestWorld.Make("Fanfare", cat.transform);
        fanfare.AddComponent<SpriteRenderer>();
        var particle = MakeBurst(Vector3.Zero, playOnEnable: true, Layer(4, 0.3f));
        particle.transform.SetParent(cat.transform);
        var merge = cat.AddComponent<MergeAnimation>();
        merge.Original = original;
        merge.White = white;
        merge.Particle = particle.gameObject;
        merge.Fanfare = fanfare.transform;
        cat.SetActive(true);
        // Nothing above deactivated the fanfare, so it is MergeAnimation's waking that hides it.
        Assert.False(fanfare.activeSelf);

        merge.BeBased();
        Assert.True(white.gameObject.activeSelf);
        Assert.Equal(1f, white.color.a);
        Assert.Equal(0f, original.color.a);

        float raysAt = world.StepUntil(() => fanfare.activeSelf);
        Assert.InRange(raysAt, 0.1f - CapsuleTestWorld.Frame, 0.1f + 2 * CapsuleTestWorld.Frame);
        world.StepFrame(CapsuleTestWorld.Frame);
        Assert.True(particle.gameObject.activeSelf);
        Assert.Equal(1, particle.PlayCount);
        float angle = fanfare.transform.localRotationZ;
        world.Step(0.2f);
        Assert.True(fanfare.transform.localRotationZ > angle);

        // Counts from the moment the rays appeared, so the frame and the 0.2 s already stepped
        // since then are added to what StepUntil returns. A return of about 0.28 s gives the
        // expected half second.
        float raysFor = world.StepUntil(() => !fanfare.activeSelf) + 0.2f + CapsuleTestWorld.Frame;
        Assert.InRange(raysFor, 0.5f - CapsuleTestWorld.Frame, 0.5f + 4 * CapsuleTestWorld.Frame);
        Assert.False(white.gameObject.activeSelf);
        Assert.Equal(1f, original.color.a, 3);
        Assert.True(particle.gameObject.activeSelf);
        world.StepUntil(() => !particle.gameObject.activeSelf, 0.3f);
        Assert.Equal(1f, cat.transform.localScale.X, 3);
    }
}
