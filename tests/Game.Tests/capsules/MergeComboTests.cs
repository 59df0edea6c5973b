/*
 * Checks how MergeCombo counts merges that follow closely and picks a higher note for each.
 * MakeRig registers an SFXManager holding the clips and puts the combo beside an AudioSource on a
 * board; Rig.Merge then raises the count and reports which clip that started. The tests space
 * merges out with world.Step, since the 1.5 s limit runs on the world's clock.
 */
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Capsules;

[Collection(GameStaticsCollection.Name)]
public sealed class MergeComboTests
{
    sealed class Rig
    {
        public required MergeCombo Combo;
        public required AudioSource Audio;
        public required AudioClip[] Clips;

        /// <summary>What a merge does: ComboCount + 1; returns the index of the clip that played, or -1.</summary>
        public int Merge()
        {
            // Clearing the source first means that whatever is playing afterwards was started by
            // this merge; a clip left from the last one would otherwise be reported again.
            Audio.Stop();
            Audio.clip = null;
            Combo.ComboCount = Combo.ComboCount + 1;
            return Audio.isPlaying ? Array.IndexOf(Clips, Audio.clip) : -1;
        }
    }

    static Rig MakeRig(int clipCount)
    {
        var clips = new AudioClip[clipCount];
        for (int i = 0; i < clipCount; i++) clips[i] = CapsuleTestWorld.FakeClip("merge_" + (i + 1));
        var sfxObject = CapsuleTestWorld.Make("SFX");
        sfxObject.AddComponent<AudioSource>();
        Component.Services.Add(sfxObject.AddComponent<SFXManager>()).MergeSounds = clips;

        var board = CapsuleTestWorld.Make("Board");
        var audio = board.AddComponent<AudioSource>();
        var combo = board.AddComponent<MergeCombo>();
        return new Rig { Combo = combo, Audio = audio, Clips = clips };
    }

    // Seconds before each merge (the first comes at once), and the clip each merge plays.
    [Theory]
    [InlineData(8, new[] { 0f, 1f, 1f, 2f }, new[] { 0, 1, 2, 0 })]
    [InlineData(3, new[] { 0f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f }, new[] { 0, 1, 2, 2, 2, 2 })]
    [InlineData(8, new[] { 0f, 1.4f, 1.6f, 0.2f }, new[] { 0, 1, 0, 1 })]
    [InlineData(2, new[] { 0f, 1f, 1f, 1f, 3f, 0.1f }, new[] { 0, 1, 1, 1, 0, 1 })]
    public void Merges_within_one_and_a_half_seconds_climb_the_merge_notes(int clipCount, float[] gaps, int[] expected)
    {
        // For gaps of 0, 1.4, 1.6 and 0.2 s the notes are 0, 1, 0, 1: 1.4 s keeps the combo, 1.6 s
        // restarts it. Once the clips run out, the last one repeats.
        using var world = new CapsuleTestWorld();
        var rig = MakeRig(clipCount);
        var played = new List<int>();
        foreach (var gap in gaps)
        {
            if (gap > 0) world.Step(gap);
            played.Add(rig.Merge());
        }
        Assert.Equal(expected, played);
    }

    [Fact]
    public void With_sound_off_nothing_plays_and_the_combo_keeps_counting_past_the_last_clip()
    {
        using var world = new CapsuleTestWorld();
        DataBox.GameData.SoundOn = false;
        var rig = MakeRig(3);

        var counts = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(-1, rig.Merge());
            counts.Add(rig.Combo.ComboCount);
            world.Step(1f);
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, counts);
        Assert.True(rig.Combo.InCombo);

        // The last merge is already 1 s old, so this makes 1.55 s of quiet and ends the combo; the
        // next merge counts from 0 again.
        world.Step(0.55f);
        Assert.False(rig.Combo.InCombo);
        rig.Merge();
        Assert.Equal(0, rig.Combo.ComboCount);
    }

    [Fact]
    public void A_combo_ends_after_one_and_a_half_quiet_seconds()
    {
        using var world = new CapsuleTestWorld();
        var rig = MakeRig(8);
        rig.Merge();
        // 1.45 s and then 1.55 s bracket the limit from both sides.
        world.Step(1.45f);
        Assert.True(rig.Combo.InCombo);
        world.Step(0.1f);
        Assert.False(rig.Combo.InCombo);
    }
}
