/*
 * Steps real games frame by frame and watches the small movements on the board: breathing,
 * blinking, the squash and light of a merge, the view's shake, the lean of a dragged cat and the
 * hop of a waiting capsule. Each test drives the host, samples the moving value after every step,
 * keeps its extremes, and compares these with the constants of the class that makes the movement.
 * A second concern is that each movement ends exactly where it began, which AssertAtRest checks
 * for cats. Two tests also demand that running frames allocate no memory, so their measured loops
 * must not allocate either.
 */
using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.Board;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Capsules;

/// <summary>The living board: breathing, blinking, the drag's lean and lift, the merge's landing, the capsule's invitation.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class BoardLifeTests
{
    static CatPose PoseOf(Cat cat) => cat.GetComponent<CatPose>()!;

    /// <summary>
    /// The movements act on the picture below the cat, so the cat's own transform keeps a scale of
    /// 1.
    /// </summary>
    static Vector3 PictureScale(Cat cat) => cat.CatImage.transform.localScale;

    /// <summary>The picture stands exactly as its breathing alone would have it: no squash, lift or lean left.</summary>
    static void AssertAtRest(Cat cat)
    {
        var pose = PoseOf(cat);
        var breath = pose.BreathScale();
        // The comparisons with zero and with the breath are exact. They hold only if the movements
        // set their end values outright and the breath is read in the same frame in which the
        // picture was scaled.
        Assert.Equal(0f, pose.PunchAmount);
        Assert.Equal(new Vector3(breath.X, breath.Y, 1), PictureScale(cat));
        Assert.Equal(Vector3.Zero, cat.CatImage.transform.localPosition);
        Assert.Equal(0f, cat.CatImage.transform.localRotationZ);
        Assert.Equal(Vector3.One, cat.transform.localScale);
    }

    [Fact]
    public void Resting_cats_breathe_and_blink_with_their_own_level_s_frame_and_allocate_nothing()
    {
        int[] levels = [1, 4, 9, 18, 26, 30];
        // The six cats stand two to a row: index 0 at (6,2), index 1 at (7,2), index 2 at (6,3),
        // up to index 5 at (7,4).
        using var game = new BoardGame(d =>
        {
            d.Exp = 1;
            d.MaxCatLevel = 30;
            for (int i = 0; i < levels.Length; i++) d.DisplayedCats.Add(BoardGame.CatEntry(levels[i], 6 + i % 2, 2 + i / 2));
        });
        // Away from earning, so the frames hold the board's life alone; warmed up through a first round of
        // blinks (the draw list grows once to hold the blink frames).
        TimeChecker.isPaused = true;
        game.StepSeconds(CatPose.BlinkEveryMax + 0.5f);
        var cats = game.LiveCats();
        // Both arrays are made before the measurement starts, so the loop only writes into memory
        // it already has.
        var blinked = new bool[cats.Length];
        float lowest = float.MaxValue, highest = float.MinValue;

        // Counts the bytes allocated by this thread alone, which is the one that runs the steps.
        // The assertions wait until after the second reading, because their lambdas would add to
        // the count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 540 frames, nine seconds at 60 a second, in which each cat has to blink at least once.
        for (int frame = 0; frame < 60 * 9; frame++)
        {
            game.Host.Step();
            for (int i = 0; i < cats.Length; i++)
            {
                var cat = cats[i];
                var pose = PoseOf(cat);
                if (pose.IsBlinking) blinked[i] = true;
                lowest = MathF.Min(lowest, PictureScale(cat).Y);
                highest = MathF.Max(highest, PictureScale(cat).Y);
            }
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        TimeChecker.isPaused = false;

        Assert.Equal(0, allocated);
        Assert.All(blinked, Assert.True);
        Assert.All(cats, c => Assert.Same(CatInfoManager.GetBlinkSprite(c.CatLevel), PoseOf(c).Blink.sprite));
        Assert.All(cats, c => Assert.NotNull(PoseOf(c).Blink.sprite));
        // The breath is a slow, small squash around the picture's own size.
        Assert.InRange(lowest, 1 - CatPose.BreathDepth - 1e-4f, 1 - CatPose.BreathDepth * 0.9f);
        // Both ends are checked from two sides: the breath must reach at least 90 percent of its
        // depth, and may pass the full depth only by rounding.
        Assert.InRange(highest, 1 + CatPose.BreathDepth * 0.9f, 1 + CatPose.BreathDepth + 1e-4f);
    }

    [Fact]
    public void A_blink_frame_lies_on_its_cat_s_eyes_and_changes_nothing_else()
    {
        using var game = new BoardGame(d => { d.Exp = 1; d.DisplayedCats.Add(BoardGame.CatEntry(5, 6, 2)); });
        var cat = game.CatOn(6, 2)!;
        var pose = PoseOf(cat);
        var frame = pose.Blink.sprite!;
        var picture = cat.CatImage.sprite!;

        // Its point is the cat sprite's point, a hair in front of the picture, in the picture's sorting order.
        Assert.Equal(cat.CatImage.transform, pose.Blink.transform.parent);
        // Only x and y are compared, since the blink frame has a small offset in depth.
        Assert.Equal(Vector2.Zero, new Vector2(pose.Blink.transform.localPosition.X, pose.Blink.transform.localPosition.Y));
        Assert.True(pose.Blink.transform.position.Z < cat.CatImage.transform.position.Z);
        Assert.Equal(cat.CatImage.sortingOrder, pose.Blink.sortingOrder);
        // The band lies inside the picture, over the eyes' height (the upper half of the head).
        var low = -frame.pivot * new Vector2(frame.width, frame.height);
        // The pivot is a fraction of the sprite's size, so minus pivot times size is the lower
        // left corner in pixels as seen from the pivot. Both sprites share that point in the
        // scene, which lets their corners be compared directly.
        var high = low + new Vector2(frame.width, frame.height);
        var pictureLow = -picture.pivot * new Vector2(picture.width, picture.height);
        var pictureHigh = pictureLow + new Vector2(picture.width, picture.height);
        Assert.True(low.X >= pictureLow.X && high.X <= pictureHigh.X && low.Y >= pictureLow.Y && high.Y <= pictureHigh.Y,
            $"the band {low}..{high} leaves the picture {pictureLow}..{pictureHigh}");
        // The heights count from the pivot: for a picture 100 pixels tall, the middle of the band
        // must lie 35 to 65 pixels above it.
        Assert.InRange((low.Y + high.Y) / 2, picture.height * 0.35f, picture.height * 0.65f);
        // Every pixel of it is opaque, so drawn over the cat it replaces the eyes and doubles no edge.
        for (int y = 0; y < frame.height; y++)
            for (int x = 0; x < frame.width; x++)
                Assert.Equal(1f, frame.AlphaAt((x + 0.5f) / frame.width, (y + 0.5f) / frame.height));
    }

    [Fact]
    public void A_merge_lands_with_a_squash_that_springs_back_and_leaves_the_risen_cat_at_rest_with_its_new_blink_frame()
    {
        using var game = new BoardGame(d =>
        {
            d.Exp = 1;
            d.DisplayedCats.Add(BoardGame.CatEntry(1, 6, 2));
            d.DisplayedCats.Add(BoardGame.CatEntry(1, 7, 2));
        });
        var based = game.CatOn(7, 2)!;
        game.DragSeatToSeat(6, 2, 7, 2);
        // The level rises at the drop itself; the squash and flash that follow are only for show.
        Assert.Equal(2, based.CatLevel);

        var pose = PoseOf(based);
        bool squashed = false, blinkedInFlash = false;
        // Runs past the end of the squash by 0.6 seconds, so the rest check also covers what is
        // left of the flash.
        for (float t = 0; t < CatPose.PunchSeconds + 0.6f; t += BoardGame.Frame)
        {
            game.Host.Step();
            // The breath can also make the picture a little wide, so a real squash needs a clear
            // punch amount as well.
            if (pose.PunchAmount > 0.05f && PictureScale(based).X > PictureScale(based).Y) squashed = true;
            // The flash shows as a picture that is not fully opaque. A blink frame drawn then
            // would stand out over the faded cat, so blinking must wait until both the flash and
            // the squash are over.
            if (pose.IsBlinking && (based.CatImage.color.a < 1 || pose.PunchAmount != 0)) blinkedInFlash = true;
        }

        Assert.True(squashed, "the landing squashes the cat wide");
        Assert.False(blinkedInFlash, "a blink showed through the merge's flash");
        Assert.Same(CatInfoManager.GetCatSprite(2, CatInfoManager.SpriteType.NOMAL), based.CatImage.sprite);
        Assert.Same(CatInfoManager.GetBlinkSprite(2), pose.Blink.sprite);
        Assert.Equal(1f, based.CatImage.color.a);
        AssertAtRest(based);
    }

    [Fact]
    public void A_dragged_cat_lifts_and_leans_into_the_drag_and_stands_upright_at_rest_once_dropped()
    {
        using var game = new BoardGame(d => { d.Exp = 1; d.DisplayedCats.Add(BoardGame.CatEntry(3, 6, 3)); });
        var cat = game.CatOn(6, 3)!;
        var pose = PoseOf(cat);
        var from = game.OverSeat(6, 3);
        game.Host.PointerDown(from);
        // One step with the pointer down and still, so the drag has begun before the first move.
        game.Host.Step();
        float leanRight = 0, leanLeft = 0;
        // Right, then back left: the cat leans against the way it is pulled, as a weight on a string.
        for (int i = 1; i <= 20; i++)
        {
            game.Host.PointerMove(from + new Vector2(i * 6, 0));
            game.Host.Step();
            // Tilt is negative while the cat is pulled to the right and positive to the left,
            // hence the minimum here and the maximum on the way back.
            leanRight = MathF.Min(leanRight, pose.Tilt);
        }
        for (int i = 19; i >= 0; i--)
        {
            game.Host.PointerMove(from + new Vector2(i * 6, 0));
            game.Host.Step();
            leanLeft = MathF.Max(leanLeft, pose.Tilt);
        }
        Assert.False(pose.IsBlinking, "no blink while held");
        // Lift runs up to 1, and the picture then stands LiftHeight above its normal place.
        Assert.Equal(1f, pose.Lift);
        Assert.InRange(leanRight, -CatPose.MaxTilt, -1f);
        Assert.InRange(leanLeft, 1f, CatPose.MaxTilt);
        Assert.Equal(CatPose.LiftHeight, cat.CatImage.transform.localPosition.Y, 1e-5f);

        // Let go beside the board: the cat glides back to its seat.
        var beside = new Vector2(8, from.Y);
        game.Host.PointerMove(beside);
        // The steps let the drag follow the pointer to the new place before the release, so the
        // drop is judged there and not over the board.
        game.Host.Step(2);
        game.Host.PointerUp(beside);
        game.StepSeconds(0.6f);

        // The seat in the record stays the old one, as a drop beside the board is no move.
        Assert.Equal(new Vector2Int(6, 3), cat.Info.Coordinate);
        AssertAtRest(cat);
    }

    /// <summary>
    /// Levels 9 and 10 lie on either side of the level at which the view begins to shake, so the
    /// run without allocation is checked with and without it.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(30)]
    public void A_merge_s_light_grows_with_the_level_and_comes_from_the_pool_without_allocating(int level)
    {
        using var game = new BoardGame(d => { d.Exp = 1; d.MaxCatLevel = 30; d.DisplayedCats.Add(BoardGame.CatEntry(level, 6, 2)); });
        var landing = game.CatOn(6, 2)!.GetComponent<MergeLanding>()!;
        var glow = Sprites.Get("Fx/Glow");
        var pool = FxPool.Current!;
        // Warm up: a first landing and its whole life, and the board's own first seconds.
        landing.Play(level);
        game.StepSeconds(2f);
        // A cat's timer counts up, so starting it from zero keeps what it sets off at the end of
        // its count away from the 36 measured frames.
        foreach (var c in game.LiveCats()) c.Timer = 0;

        long before = GC.GetAllocatedBytesForCurrentThread();
        landing.Play(level);
        float largest = 0;
        for (int i = 0; i < 36; i++)
        {
            game.Host.Step();
            // The pool's renderers are walked inside the measured part, so this loop has to run
            // without allocating too. The count with a lambda is left until after the second
            // reading.
            foreach (var r in pool.Renderers)
                if (r.sprite == glow) largest = MathF.Max(largest, r.transform.localScale.X);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // It ends near its full size for the level (the light's end scale times the level's size).
        float full = landing.Light.EndScale * MergeLanding.LightSize(level);
        // The largest size is sampled once a frame and can miss the very end, hence the 10 percent
        // allowed below the full size.
        Assert.InRange(largest, full * 0.9f, full + 1e-4f);
        // By now the light is over and no pooled renderer still shows the glow, so the next merge
        // can use it again.
        Assert.Equal(0, pool.Renderers.Count(r => r.sprite == glow));
    }

    /// <summary>
    /// Level 9 is the last without a shake and level 10 the first with one.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(30, true)]
    public void A_merge_to_level_10_and_above_shakes_the_view_briefly_and_a_little_and_puts_it_back_exactly(int level, bool shakes)
    {
        using var game = new BoardGame(d => { d.Exp = 1; d.MaxCatLevel = 30; d.DisplayedCats.Add(BoardGame.CatEntry(level - 1, 6, 2)); });
        // The camera's home is read after a first step, so that anything the opening frame does to
        // the view isn't taken for a shake.
        game.Host.Step();
        var camera = game.Camera;
        var home = camera.transform.position;
        float size = camera.orthographicSize;
        var dropButton = game.Host.Get<CatCallButton>().gameObject.rectTransform.ScreenRect;
        var cat = game.CatOn(6, 2)!;

        // Setting the level is enough to start the shake, so no second cat and no drag are needed;
        // the cat starts one level lower to make this a real rise.
        cat.CatLevel = level;
        float farthest = 0;
        int frames = 0;
        // The test for frames == 0 makes the loop run at least once, so the row without a shake
        // still checks one frame before it returns.
        while (CameraShake.Current!.IsShaking || frames == 0)
        {
            game.Host.Step();
            frames++;
            farthest = MathF.Max(farthest, Vector2.Distance(new Vector2(home.X, home.Y), new Vector2(camera.transform.position.X, camera.transform.position.Y)));
            // The HUD is drawn in screen space: nothing of it moves.
            Assert.Equal(dropButton, game.Host.Get<CatCallButton>().gameObject.rectTransform.ScreenRect);
            Assert.True(frames < 60, "the shake does not end");
        }

        // An exact comparison: the shake has to restore the stored position, as adding and
        // subtracting offsets could leave a rounding error that grows with every merge.
        Assert.Equal(home, camera.transform.position);
        Assert.Equal(size, camera.orthographicSize);
        if (!shakes)
        {
            Assert.Equal(0f, farthest);
            return;
        }
        Assert.InRange(frames * BoardGame.Frame, CameraShake.Seconds - BoardGame.Frame, CameraShake.Seconds + BoardGame.Frame);
        // A few pixels at most.
        Assert.InRange(farthest, CameraShake.Amplitude(level) * 0.3f, CameraShake.Amplitude(level));
        // Two percent of the height is 25.6 pixels on a screen 1280 pixels high.
        Assert.True(farthest * camera.PixelsPerUnit < 0.02f * Screen.height, $"a shake of {farthest * camera.PixelsPerUnit} px");
    }

    [Fact]
    public void A_waiting_capsule_hops_and_glows_to_invite_a_tap_and_stands_still_once_tapped()
    {
        using var game = new BoardGame(d => { d.Exp = 1; d.DisplayedBoxes.Add(new DisplayedBoxInfo(BoxType.NORMAL, 1, new Vector2Int(6, 2))); });
        var invite = game.Seat(6, 2).AllocatedObject!.GetComponent<CapsuleInvite>()!;
        // Stops a tenth of a second before the first hop is due, when the capsule must still stand
        // on the ground.
        game.StepSeconds(CapsuleInvite.FirstAfter - 0.1f);
        Assert.Equal(0f, invite.Height);

        float highest = 0, brightest = 0;
        // One full period from here must contain a whole hop, so both peaks are seen whatever the
        // exact frame of its start.
        for (float t = 0; t < CapsuleInvite.Every; t += BoardGame.Frame)
        {
            game.Host.Step();
            highest = MathF.Max(highest, invite.Height);
            // A hidden glow keeps its last colour, so its alpha counts only while the object is
            // active.
            if (invite.Glow.gameObject.activeInHierarchy) brightest = MathF.Max(brightest, invite.Glow.color.a);
        }
        Assert.InRange(highest, CapsuleInvite.HopHeight * 0.9f, CapsuleInvite.HopHeight);
        Assert.True(brightest > 0.3f, $"the glow peaks at {brightest}");

        // Tapped mid-hop: it rests at once, and the opening takes it from there.
        game.StepSeconds(CapsuleInvite.HopSeconds / 2);
        // The half hop is counted from the end of the loop, roughly FirstAfter + Every - 0.1
        // seconds in, so the second hop has to have begun by now. A much shorter HopSeconds would
        // leave the capsule on the ground and fail here.
        Assert.True(invite.Height > 0);
        game.Host.Tap(game.OverSeat(6, 2));
        game.Host.Step();
        Assert.Equal(0f, invite.Height);
        // Scale and glow are checked along with the height, as the opening animation starts from
        // this rest state.
        Assert.Equal(Vector3.One, invite.Body.localScale);
        Assert.False(invite.Glow.gameObject.activeSelf);
        game.StepSeconds(1f);
        // One second is long enough for the capsule to open and leave a cat on the same seat.
        Assert.NotNull(game.CatOn(6, 2));
    }
}
