/*
 * Feeds small made-up tables to the parsers behind the four data tables and checks both the values
 * read and the errors raised. The helpers compute each cell from its row and column, so a wrong
 * offset shows up as a wrong number. The parsers share the line and cell splitting tested at the
 * end, but differ in headers: cat_info and user_level have two header lines, data_shop and
 * archivement one. Too few lines can mean an empty result, while a bad line throws a
 * TableFormatException.
 */
using System.Numerics;

namespace CapsuleCats.Game.Tests.State;

/// <summary>the four readers on the example shapes, and the message of a malformed table.</summary>
public sealed class TableReaderTests
{
    /// <summary>
    /// Row n has revenue 3 to the power n, MergeExp 2n and OpenExp n, so row 1 reads
    /// "1,Cat1,고양이1,look,3,2,1". The revenue of row 30 is far beyond an int, which shows that the
    /// column is read as a BigInteger.
    /// </summary>
    static string CatInfo(int rows, string newline = "\n") =>
        string.Join(newline, new[] { "Level,NameEng,NameKor,Look,Revenue,MergeExp,OpenExp", "int,string,string,string,BigInteger,int,int" }
            .Concat(Enumerable.Range(1, rows).Select(n => $"{n},Cat{n},고양이{n},look,{BigInteger.Pow(3, n)},{n * 2},{n}")));

    /// <summary>
    /// Each form has to count as one line break. If "\n\r" were taken as two, empty lines would
    /// appear between the rows and the count of 30 would not hold.
    /// </summary>
    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\n\r")]
    [InlineData("\r")]
    public void Cat_info_with_two_headers_and_30_rows_gives_30_kinds_in_line_order(string newline)
    {
        var table = new CatInfoTable(CSVtoInfo.ParseCatLevelInfo(CatInfo(30, newline)));

        Assert.Equal(30, table.KindOfCat());
        var first = table.GetCatInfo(1);
        Assert.Equal((1, "Cat1", "고양이1", new BigInteger(3), 2, 1),
            (first.Level, first.NameEng, first.NameKor, first.Revenue, first.MergeExp, first.OpenExp));
        var last = table.GetCatInfo(30);
        Assert.Equal((30, "Cat30", BigInteger.Pow(3, 30)), (last.Level, last.NameEng, last.Revenue));
    }

    /// <summary>
    /// Two lines are both headers, so there is no row to read and the result is an empty list
    /// rather than an error.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Level,NameEng")]
    [InlineData("Level,NameEng\nint,string")]
    public void Cat_info_with_fewer_than_three_lines_is_empty(string text)
    {
        Assert.Empty(CSVtoInfo.ParseCatLevelInfo(text));
    }

    [Fact]
    public void Lookups_go_by_position_not_by_the_Level_column()
    {
        // The Level cells say 5 and 1 on purpose: GetCatInfo(1) still returns the first row, so
        // the order of the lines in the table decides a cat's level.
        var text = "h\nh\n5,Tabby,태비,x,10,1,1\n1,Other,기타,x,20,1,1";
        var table = new CatInfoTable(CSVtoInfo.ParseCatLevelInfo(text));

        Assert.Equal("Tabby", table.GetCatInfo(1).NameEng);
        Assert.Equal("Other", table.GetCatInfo(2).NameEng);
    }

    [Fact]
    public void A_row_named_Tabby_uses_the_sprites_Cat_Tabby_and_Cat_Tabby_Profile()
    {
        Assert.Equal("Cat/Tabby", CatInfoTable.BoardSpriteName("Tabby"));
        Assert.Equal("Cat/Tabby_Profile", CatInfoTable.ProfileSpriteName("Tabby"));
    }

    [Fact]
    public void A_quoted_name_keeps_its_quotes_and_its_comma()
    {
        // Each quoted comma would shift the later cells by one if it split the cell; revenue 10,
        // read from cell 4, shows that it does not.
        var text = "h\nh\n1,\"Sir, the Cat\",\"경, 고양이\",x,10,1,1";

        var row = Assert.Single(CSVtoInfo.ParseCatLevelInfo(text));

        Assert.Equal("\"Sir, the Cat\"", row.NameEng);
        Assert.Equal("\"경, 고양이\"", row.NameKor);
        Assert.Equal(new BigInteger(10), row.Revenue);
    }

    /// <summary>
    /// The number is in the second cell with blanks around it, which the parser accepts. The text
    /// label before it and the extra cell after it are not read.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(40)]
    public void User_level_with_two_headers_and_N_lines_gives_N_entries_from_cell_1(int n)
    {
        var text = string.Join("\n", new[] { "Level,Exp", "int,int" }
            .Concat(Enumerable.Range(0, n).Select(i => $"label{i}, {i * 10} ,ignored")));

        var levels = CSVtoInfo.ParseUserLevelInfo(text);

        Assert.Equal(Enumerable.Range(0, n).Select(i => i * 10), levels);
    }

    [Fact]
    public void Data_shop_with_20_columns_and_10_price_lines()
    {
        var lines = new List<string> { "BuyCount," + string.Join(",", Enumerable.Range(2, 20).Select(l => $"Lv{l}")) };
        for (int k = 1; k <= 10; k++)
            lines.Add($"{k - 1}," + string.Join(",", Enumerable.Range(1, 20).Select(c => $"{c * 1000 + k}")));

        var prices = new CatPriceTable(CSVtoInfo.ParseShopCatPriceInfo(string.Join("\r\n", lines)));

        Assert.Equal(20, prices.CatPrice.Length);
        Assert.All(prices.CatPrice, p => Assert.Equal(10, p.price.Length));
        Assert.Equal(10, prices.MaxCatBuyCount);
        Assert.Equal(new BigInteger(1001), prices.GetCatPrice(2, 0)); // cell 1 of line 1
        Assert.Equal(new BigInteger(20010), prices.GetCatPrice(21, 9)); // cell 20 of line 10
    }

    /// <summary>
    /// Writes five lines per group with target (g + 1) * 10 + j and reward j * 100 + g. Group 1
    /// therefore has targets 20 to 24 and rewards 1, 101, 201, 301 and 401. The extra lines form an
    /// incomplete last group with targets from 900.
    /// </summary>
    static string Achievements(int groups, int extraLines = 0)
    {
        var lines = new List<string> { "Title,Step,Description,DescriptionKor,Target,Reward" };
        for (int g = 0; g < groups; g++)
        for (int j = 0; j < 5; j++)
            lines.Add($"Title{g},{j + 1},Do {g}-{j},설명,{(g + 1) * 10 + j},{j * 100 + g}");
        for (int e = 0; e < extraLines; e++)
            lines.Add($"Short,{e + 1},Short {e},설명,{900 + e},{e}");
        return string.Join("\n", lines);
    }

    [Fact]
    public void Archivement_with_a_header_and_35_lines_gives_7_achievements()
    {
        var list = CSVtoInfo.ParseAchievementList(Achievements(7));

        Assert.Equal(7, list.Count);
        Assert.Equal("Title1", list[1].Title); // cell 0 of line 6
        Assert.Equal(new[] { 20, 21, 22, 23, 24 }, list[1].Target);
        Assert.Equal(new[] { 1, 101, 201, 301, 401 }, list[1].Reward);
        Assert.Equal("Do 6-4", list[6].Description[4]);
    }

    /// <summary>
    /// The trailing break leaves an empty last line, which must not start an eighth achievement.
    /// This parser tolerates it, unlike those of cat_info and data_shop.
    /// </summary>
    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    public void Archivement_reads_the_same_with_one_trailing_line_break(string newline)
    {
        var plain = CSVtoInfo.ParseAchievementList(Achievements(7));
        var trailing = CSVtoInfo.ParseAchievementList(Achievements(7) + newline);

        Assert.Equal(plain.Count, trailing.Count);
        for (int i = 0; i < plain.Count; i++)
        {
            Assert.Equal(plain[i].Title, trailing[i].Title);
            Assert.Equal(plain[i].Description, trailing[i].Description);
            Assert.Equal(plain[i].Target, trailing[i].Target);
            Assert.Equal(plain[i].Reward, trailing[i].Reward);
        }
    }

    [Fact]
    public void A_short_last_achievement_group_repeats_its_last_line()
    {
        var list = CSVtoInfo.ParseAchievementList(Achievements(1, extraLines: 3));

        Assert.Equal(2, list.Count);
        Assert.Equal("Short", list[1].Title);
        // Only three lines exist for the five steps, so steps 4 and 5 take the values of the third
        // line, 902.
        Assert.Equal(new[] { 900, 901, 902, 902, 902 }, list[1].Target);
    }

    /// <summary>
    /// The last case has a well-formed data line after its header, but two lines in all are still
    /// below the minimum of three.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Title,Step,Description,DescriptionKor,Target,Reward")]
    [InlineData("Title,Step,Description,DescriptionKor,Target,Reward\nA,1,d,d,1,1")]
    public void Archivement_with_fewer_than_three_lines_is_empty(string text)
    {
        Assert.Empty(CSVtoInfo.ParseAchievementList(text));
    }

    /// <summary>
    /// Line numbers in the messages start at 1 and include the headers. In the second case the
    /// final line break makes an empty fourth line, and the message names that line.
    /// </summary>
    [Theory]
    [InlineData("cat_info", "h\nh\n1,Mochi,모찌,x,2,0,1\n2,Ginger,진저,x,lots,3,2", "line 4", "Revenue")]
    [InlineData("cat_info", "h\nh\n1,Mochi,모찌,x,2,0,1\n", "line 4", "empty")]
    [InlineData("cat_info", "h\nh\n1,Mochi,모찌", "line 3", "3 cells")]
    [InlineData("user_level", "h\nh\n1,0\n2,ten", "line 4", "not a whole number")]
    [InlineData("data_shop", "BuyCount,Lv2,Lv3\n0,10,20\n1,12", "line 3", "has 2 cells")]
    [InlineData("data_shop", "BuyCount,Lv2,Lv3\n0,10,20\n", "line 3", "empty")]
    [InlineData("archivement", "h\nA,1,d,d,1,1\nA,2,d,d,x,1\nA,3,d,d,3,1", "line 3", "Target")]
    public void A_malformed_table_stops_with_a_message_naming_the_table_and_the_line(
        string table, string text, string line, string problem)
    {
        // The parse is wrapped in a delegate so that it runs inside Assert.Throws. The table name
        // is passed along because the parser sees only text and needs the name for its message.
        Action read = table switch
        {
            "cat_info" => () => CSVtoInfo.ParseCatLevelInfo(text, table),
            "user_level" => () => CSVtoInfo.ParseUserLevelInfo(text, table),
            "data_shop" => () => CSVtoInfo.ParseShopCatPriceInfo(text, table),
            _ => () => CSVtoInfo.ParseAchievementList(text, table),
        };

        var e = Assert.Throws<TableFormatException>(read);

        Assert.Equal(table, e.Table);
        Assert.StartsWith($"Data table \"{table}\": {line} ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_missing_table_asset_stops_with_a_message_naming_it()
    {
        var e = Assert.Throws<TableFormatException>(() => TableAssets.Load("no_such_table"));

        Assert.Contains("no_such_table", e.Message);
    }

    [Fact]
    public void The_two_split_expressions_are_the_fixed_ones_of_Part_1_2()
    {
        Assert.Equal(@"\r\n|\n\r|\n|\r", CSVtoInfo.LINE_SPLIT_RE);
        // A comma separates cells only when an even number of quotes follows it, which means that
        // it stands outside a quoted cell.
        Assert.Equal(@",(?=(?:[^""]*""[^""]*"")*(?![^""]*""))", CSVtoInfo.SPLIT_RE);
        Assert.Equal(new[] { "a", "\"b,c\"", "", "d" }, CSVtoInfo.SplitCells("a,\"b,c\",,d"));
        // The two-character breaks come first in the pattern, so "\r\n" is taken whole instead of
        // leaving an empty line between two breaks. Empty cells and an empty last line are kept.
        Assert.Equal(new[] { "a", "b", "c", "d", "" }, CSVtoInfo.SplitLines("a\r\nb\n\rc\rd\n"));
    }
}
