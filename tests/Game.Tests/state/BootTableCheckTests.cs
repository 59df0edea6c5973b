/*
 * Runs GameBoot.CheckTables against the shipped tables, and against a temporary copy in which one
 * table is damaged. TableAssets.Root selects the folder that is checked, so the second test points
 * it at the copy and puts it back afterwards.
 */
namespace CapsuleCats.Game.Tests.State;

/// <summary>The start refuses a damaged shipped table with a message that names it, before the game runs.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class BootTableCheckTests
{
    [Fact]
    public void The_shipped_tables_pass_the_start_check() => GameBoot.CheckTables();

    [Theory]
    [InlineData("user_level")]
    [InlineData("cat_info")]
    [InlineData("data_shop")]
    public void A_damaged_table_stops_the_start_naming_the_table_and_line(string table)
    {
        using var folder = new TempFolder();
        var data = Directory.CreateDirectory(Path.Combine(folder.Path, "data")).FullName;
        // The whole folder is copied, so the damaged table is the only difference from the shipped
        // set.
        foreach (var file in Directory.GetFiles(Path.Combine(TableAssets.Root, "data")))
            File.Copy(file, Path.Combine(data, Path.GetFileName(file)));
        var path = Path.Combine(data, table + ".csv");
        var lines = File.ReadAllText(path).Split('\n');
        // Damages the third line in two ways: "1,20" would become "1,x20,lots", with text where a
        // number stood and one field too many.
        lines[2] = lines[2].Replace(",", ",x", StringComparison.Ordinal) + ",lots";
        File.WriteAllText(path, string.Join('\n', lines));

        var previous = TableAssets.Root;
        // Root is static and outlives the test, hence the finally block that restores it even when
        // an assertion fails.
        TableAssets.Root = folder.Path;
        try
        {
            var ex = Assert.Throws<TableFormatException>(GameBoot.CheckTables);
            Assert.Equal(table, ex.Table);
            Assert.Contains("line", ex.Message);
        }
        finally { TableAssets.Root = previous; }
    }
}
