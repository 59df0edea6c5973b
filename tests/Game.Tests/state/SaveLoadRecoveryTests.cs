/*
 * Puts broken, blank or missing saves in a temporary folder, loads them, and checks the record
 * that comes back, the file names left behind and often the log as well. The first class loads
 * through the static DataManager, so it shares a test collection and a GameStaticsScope that
 * supplies the folder and a fixed clock. The second class builds a private folder and its own
 * SaveStore for each case and feeds it generated bytes. In both, the counter in OpenCount tells
 * which file a record came from.
 */
using System.Text;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace CapsuleCats.Game.Tests.State;

/// <summary>
/// The sound load: a save that cannot be used is renamed aside (never deleted, never written over), the
/// game starts from the backup or fresh, with one log line.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SaveLoadRecoveryTests : IDisposable
{
    /// <summary>
    /// The fixed clock makes the aside names predictable: 04:41:00 on 23 December 2026 becomes the
    /// suffix 20261223-044100 that the tests spell out.
    /// </summary>
    readonly GameStaticsScope _scope = new(new DateTime(2026, 12, 23, 4, 41, 0, DateTimeKind.Local));

    public void Dispose() => _scope.Dispose();

    string Primary => _scope.Folder.File("privateData");
    string Backup => _scope.Folder.File("privateData.bak");

    /// <summary>
    /// The counter marks the file, and the Goldstring of "12" is the exact text that the Goldstring
    /// theory searches for and replaces. Change one and the other has to follow.
    /// </summary>
    static string Good(int counter) => GameDataJson.ToText(new GameData { OpenCount = counter, Goldstring = "12" });

    [Fact]
    public void An_unparseable_save_is_kept_aside_and_the_game_starts_from_the_backup()
    {
        // The text stops inside a property name, as a half-written file would, so it cannot be
        // parsed.
        File.WriteAllText(Primary, "{\"Level\":3,\"Gold");
        File.WriteAllText(Backup, Good(41));
        using var log = new LogCapture();

        var data = DataManager.LoadDataNonSecret();

        Assert.Equal(41, data.OpenCount);
        // The list has no "privateData": the load renames the damaged file but does not write the
        // backup's record into its place. That happens at the next save.
        Assert.Equal(new[] { "privateData.bak", "privateData.corrupt-20261223-044100" }, _scope.Folder.Names());
        Assert.Equal("{\"Level\":3,\"Gold", File.ReadAllText(_scope.Folder.File("privateData.corrupt-20261223-044100")));
        var line = Assert.Single(log.Lines);
        Assert.Contains("kept it as privateData.corrupt-20261223-044100", line);
        Assert.Contains("started from the backup", line);
    }

    [Theory]
    [InlineData("12.5")]
    [InlineData("1e5")]
    [InlineData("")]
    [InlineData(" 12")]
    [InlineData("+12")]
    [InlineData("twelve")]
    public void A_save_whose_Goldstring_is_not_a_decimal_integer_is_kept_aside(string gold)
    {
        // This works only while the serialiser writes the pair without spaces. If the search text
        // were not found, the save would stay valid and the load would return 5, which the check
        // for 0 below would catch.
        var text = Good(5).Replace("\"Goldstring\":\"12\"", $"\"Goldstring\":\"{gold}\"");
        File.WriteAllText(Primary, text);
        using var log = new LogCapture();

        var data = DataManager.LoadDataNonSecret();

        // There is no backup here, so 0 means a fresh record, and 5 would mean that the bad save
        // had been accepted.
        Assert.Equal(0, data.OpenCount);
        Assert.Equal(text, File.ReadAllText(_scope.Folder.File("privateData.corrupt-20261223-044100")));
        var line = Assert.Single(log.Lines);
        Assert.Contains("Goldstring", line);
        Assert.Contains("started with a fresh record", line);
    }

    /// <summary>
    /// Every case is well-formed JSON, so these get past a plain parse and must be caught by the
    /// checks on the record itself. The second argument is the part of the reason that must appear
    /// in the log line.
    /// </summary>
    [Theory]
    [InlineData("{\"Goldstring\":null}", "Goldstring")]
    [InlineData("{\"DisplayedCats\":null}", "DisplayedCats")]
    [InlineData("{\"DisplayedBoxes\":[null]}", "DisplayedBoxes")]
    [InlineData("{\"DoubleGoldTime\":\"tomorrow\"}", "DoubleGoldTime")]
    [InlineData("{\"Achievements\":[{\"Title\":\"Merge cat\",\"IsReceivedReward\":[true]}]}", "reward flags")]
    [InlineData("[1,2,3]", "not a JSON record")]
    [InlineData("null", "null")]
    public void A_save_that_would_break_the_game_later_is_kept_aside_too(string text, string reason)
    {
        File.WriteAllText(Primary, text);
        using var log = new LogCapture();

        var data = DataManager.LoadDataNonSecret();

        Assert.NotNull(data.DisplayedCats);
        Assert.Contains(reason, Assert.Single(log.Lines));
        Assert.True(File.Exists(_scope.Folder.File("privateData.corrupt-20261223-044100")));
    }

    [Fact]
    public void When_the_backup_is_damaged_too_both_are_kept_aside_and_the_game_starts_fresh()
    {
        File.WriteAllText(Primary, "garbage");
        File.WriteAllText(Backup, "{\"Goldstring\":\"1");
        using var log = new LogCapture();

        var data = DataManager.LoadDataNonSecret();

        // Neither file holds a usable level, so 1 is the level that a new record starts with.
        Assert.Equal(1, data.Level);
        Assert.Equal(new[] { "privateData.bak.corrupt-20261223-044100", "privateData.corrupt-20261223-044100" },
            _scope.Folder.Names());
        // Two files are renamed, yet the whole load must report itself in a single line.
        Assert.Contains("started with a fresh record", Assert.Single(log.Lines));
    }

    /// <summary>
    /// Both loads run at the same fixed second and therefore want the same aside name. The second
    /// must take the suffix "-2" and leave the first file's content alone.
    /// </summary>
    [Fact]
    public void A_second_damaged_save_in_the_same_second_gets_its_own_name()
    {
        File.WriteAllText(Primary, "one");
        // This load has to come before "two" is written: it renames "one" out of the way, and
        // without it the next write would simply replace that text.
        DataManager.LoadDataNonSecret();
        File.WriteAllText(Primary, "two");
        DataManager.LoadDataNonSecret();

        Assert.Equal("one", File.ReadAllText(_scope.Folder.File("privateData.corrupt-20261223-044100")));
        Assert.Equal("two", File.ReadAllText(_scope.Folder.File("privateData.corrupt-20261223-044100-2")));
    }

    [Fact]
    public void A_missing_save_with_a_good_backup_starts_from_the_backup()
    {
        // What is left when the game stopped between keeping a damaged save aside and its next save.
        File.WriteAllText(Backup, Good(9));
        using var log = new LogCapture();

        Assert.Equal(9, DataManager.LoadDataNonSecret().OpenCount);
        Assert.Contains("started from the backup", Assert.Single(log.Lines));
    }

    [Fact]
    public void A_blank_save_with_a_good_backup_starts_from_the_backup()
    {
        // A single space is a file with content but no record. It counts as damaged and is moved
        // aside, which a missing save is not.
        File.WriteAllText(Primary, " ");
        File.WriteAllText(Backup, Good(3));

        Assert.Equal(3, DataManager.LoadDataNonSecret().OpenCount);
        Assert.Equal(" ", File.ReadAllText(_scope.Folder.File("privateData.corrupt-20261223-044100")));
    }

    [Fact]
    public void After_starting_from_the_backup_the_next_saves_never_write_over_it_with_the_damaged_file()
    {
        File.WriteAllText(Primary, "garbage");
        File.WriteAllText(Backup, Good(41));
        var data = DataManager.LoadDataNonSecret();

        data.OpenCount = 42;
        // The load has renamed the damaged file, so this save finds no primary to turn into a
        // backup, and the backup stays at 41. The next save finds 42 in place and moves that into
        // the backup.
        DataManager.SaveNow(data);

        Assert.Equal(41, GameDataJson.TryRead(File.ReadAllBytes(Backup), out _)!.OpenCount);
        data.OpenCount = 43;
        DataManager.SaveNow(data);
        Assert.Equal(42, GameDataJson.TryRead(File.ReadAllBytes(Backup), out _)!.OpenCount);
        Assert.Equal(43, DataManager.LoadDataNonSecret().OpenCount);
    }

    [Fact]
    public void A_load_never_writes_a_file()
    {
        File.WriteAllText(Primary, Good(8));
        File.WriteAllText(Backup, Good(7));
        var before = _scope.Folder.Names().Select(n => File.ReadAllBytes(_scope.Folder.File(n))).ToArray();

        Assert.Equal(8, DataManager.LoadDataNonSecret().OpenCount);

        // The comparison is by sequence, so an extra file, a missing one or a changed byte would
        // each fail it.
        Assert.Equal(before, _scope.Folder.Names().Select(n => File.ReadAllBytes(_scope.Folder.File(n))));
    }
}

/// <summary>Random and mutated save texts never make the loader throw, and their bytes are never lost.</summary>
public sealed class SaveLoaderPropertyTests
{
    static readonly string s_valid = MakeValid();

    /// <summary>
    /// Builds the text that the mutations start from, with one entry in each list so that edits can
    /// also land inside nested objects. The gold has 20 digits, too many for a 64-bit integer, and
    /// its text form is put in Goldstring before serialising. The counter of 12 is what the
    /// property expects after a load from the backup.
    /// </summary>
    static string MakeValid()
    {
        var data = new GameData { Gold = System.Numerics.BigInteger.Parse("98765432109876543210"), OpenCount = 12 };
        data.DisplayedCats.Add(new DisplayedCatInfo(4, new Vector2Int(7, 3), 0.5f));
        data.DisplayedBoxes.Add(new DisplayedBoxInfo(BoxType.MYSTERY, 0, new Vector2Int(6, 2)));
        data.Catalog.Add(new CatShopBuyInfo(2, 3));
        data.Achievements.Add(new AchievementInfo("Merge cat"));
        data.Goldstring = GoldText.ToText(data.Gold);
        return GameDataJson.ToText(data);
    }

    /// <summary>One edit of a text: delete, insert, replace, truncate or duplicate a slice.</summary>
    static Gen<Func<byte[], byte[]>> Mutation() =>
        from kind in Gen.Choose(0, 5)
        from at in Gen.Choose(0, 10_000)
        from length in Gen.Choose(1, 12)
        from b in Gen.Choose(0, 255)
        from token in Gen.Elements("\"", "{", "}", "[", "]", ",", ":", "null", "-", "1e999", "\"x\"", "\\u", "\u00ff", "true")
        select (Func<byte[], byte[]>)(bytes =>
        {
            var list = bytes.ToList();
            // The position wraps to 0..Count, and Count itself is allowed so that an insert can go
            // at the very end. With 100 bytes, an "at" of 201 gives 201 % 101 = 100. The kinds
            // that need an existing byte clamp that to 99 and then shorten the length to the one
            // byte left.
            int p = list.Count == 0 ? 0 : at % (list.Count + 1);
            switch (kind)
            {
                // The "when" guards on this and two other kinds let an empty list fall through the
                // switch unchanged, because there is no byte to remove, replace or copy.
                case 0 when list.Count > 0: list.RemoveRange(Math.Min(p, list.Count - 1), Math.Min(length, list.Count - Math.Min(p, list.Count - 1))); break;
                case 1: list.Insert(p, (byte)b); break;
                case 2 when list.Count > 0: list[Math.Min(p, list.Count - 1)] = (byte)b; break;
                case 3: list.RemoveRange(p, list.Count - p); break;
                case 4: list.InsertRange(p, Encoding.UTF8.GetBytes(token)); break;
                // GetRange makes a copy of the slice first, so inserting it into the same list is
                // fine.
                case 5 when list.Count > 0: list.InsertRange(p, list.GetRange(Math.Min(p, list.Count - 1), Math.Min(length, list.Count - Math.Min(p, list.Count - 1)))); break;
            }
            return list.ToArray();
        });

    /// <summary>
    /// Six cases in ten are the valid save with up to six edits applied in turn, and the rest are
    /// split evenly between random text and random bytes. An empty edit list leaves the save valid,
    /// so the property also meets usable input.
    /// </summary>
    static Gen<byte[]> SaveBytes()
    {
        var valid = Encoding.UTF8.GetBytes(s_valid);
        var mutated =
            from edits in Gen.ListOf(Mutation()).Select(l => l.Take(6).ToArray())
            select edits.Aggregate(valid, (bytes, edit) => edit(bytes));
        var randomText = ArbMap.Default.GeneratorFor<string>().Select(s => Encoding.UTF8.GetBytes(s ?? ""));
        var randomBytes = ArbMap.Default.GeneratorFor<byte[]>();
        return Gen.Frequency((6, mutated), (2, randomText), (2, randomBytes));
    }

    [Property(MaxTest = 300)]
    public Property The_loader_never_throws_and_keeps_the_original_bytes()
    {
        return Prop.ForAll(SaveBytes().ToArbitrary(), Gen.Elements(false, true).ToArbitrary(), (bytes, withBackup) =>
        {
            using var folder = new TempFolder("capsulecats-prop");
            var primary = folder.File("privateData");
            File.WriteAllBytes(primary, bytes);
            if (withBackup) File.WriteAllText(folder.File("privateData.bak"), s_valid);

            var data = new SaveStore(folder.Path, mode: SaveWriteMode.Inline).Load();

            Assert.NotNull(data);
            Assert.NotNull(data.DisplayedCats);
            Assert.NotNull(GameDataJson.TryRead(GameDataJson.ToUtf8(data), out _)); // a playable record
            // The original bytes are still on disk: where they were, or renamed aside.
            var keepers = folder.Names().Where(n => n == "privateData" || n.StartsWith("privateData.corrupt-"));
            Assert.Contains(keepers, n => File.ReadAllBytes(folder.File(n)).AsSpan().SequenceEqual(bytes));
            // The reader itself decides which outcome is expected. Usable bytes must still be
            // under the primary name, and unusable ones with a backup must give the backup's
            // counter of 12.
            var usable = GameDataJson.TryRead(bytes, out _) is not null;
            if (usable) Assert.True(File.Exists(primary));
            if (!usable && withBackup) Assert.Equal(12, data.OpenCount);
        });
    }
}
