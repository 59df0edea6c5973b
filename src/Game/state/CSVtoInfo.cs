using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace CapsuleCats;

/// <summary>
/// The readers of the four data tables. Each splits its text into lines with
/// <see cref="LINE_SPLIT_RE"/> and each line into cells with <see cref="SPLIT_RE"/>; cells are used as the
/// split leaves them. A table that does not fit its format stops with a <see cref="TableFormatException"/>
/// naming the table and the line (1-based, as an editor counts), instead of a bare parse error.
/// </summary>
public static class CSVtoInfo
{
    /// <summary>A line ends at CR LF, LF CR, LF or CR.</summary>
    public static readonly string LINE_SPLIT_RE = @"\r\n|\n\r|\n|\r";
    /// <summary>A cell ends at a comma followed by an even number of double quotes up to the end of the line.</summary>
    public static readonly string SPLIT_RE = @",(?=(?:[^""]*""[^""]*"")*(?![^""]*""))";

    static readonly Regex s_lineSplit = new(LINE_SPLIT_RE, RegexOptions.CultureInvariant);
    static readonly Regex s_cellSplit = new(SPLIT_RE, RegexOptions.CultureInvariant);

    /// <summary>Gives the text of a table asset by name; the shipped tables by default.</summary>
    public static Func<string, string> LoadText { get; set; } = TableAssets.Load;

    public static List<CatLevelInfo> ReadCatLevelInfo(string file) => ParseCatLevelInfo(LoadText(file), file);
    public static int[] ReadUserLevelInfo(string file) => ParseUserLevelInfo(LoadText(file), file);
    public static CatShopPrice[] ReadShopCatPriceInfo(string file) => ParseShopCatPriceInfo(LoadText(file), file);
    public static List<AchievementList> GetAchievementList(string file) => ParseAchievementList(LoadText(file), file);

    /// <summary>"cat_info": two header lines, then Level, NameEng, NameKor, (unread), Revenue, MergeExp, OpenExp.</summary>
    public static List<CatLevelInfo> ParseCatLevelInfo(string text, string table = "cat_info")
    {
        var lines = SplitLines(text);
        var list = new List<CatLevelInfo>();
        if (lines.Length < 3) return list;
        for (int i = 2; i < lines.Length; i++)
        {
            var row = new Row(table, i, lines[i], 7);
            list.Add(new CatLevelInfo
            {
                Level = row.Int(0, "Level"),
                NameEng = row.Text(1),
                NameKor = row.Text(2),
                Revenue = row.Big(4, "Revenue"),
                MergeExp = row.Int(5, "MergeExp"),
                OpenExp = row.Int(6, "OpenExp"),
            });
        }
        return list;
    }

    /// <summary>"user_level": two header lines; entry i is cell 1 of line i + 2.</summary>
    public static int[] ParseUserLevelInfo(string text, string table = "user_level")
    {
        var lines = SplitLines(text);
        var result = new int[Math.Max(0, lines.Length - 2)];
        for (int i = 0; i < result.Length; i++)
            result[i] = new Row(table, i + 2, lines[i + 2], 2).Int(1, "experience");
        return result;
    }

    /// <summary>"data_shop": a header with one cell per price column after the label; then one line per
    /// purchase count, whose cells 1.. are the prices of the columns.</summary>
    public static CatShopPrice[] ParseShopCatPriceInfo(string text, string table = "data_shop")
    {
        var lines = SplitLines(text);
        int columns = SplitCells(lines[0]).Length - 1;
        int counts = lines.Length - 1;
        var prices = new CatShopPrice[Math.Max(0, columns)];
        for (int c = 0; c < prices.Length; c++) prices[c] = new CatShopPrice { price = new BigInteger[counts] };
        for (int i = 1; i < lines.Length; i++)
        {
            var row = new Row(table, i, lines[i], columns + 1);
            if (row.Count != columns + 1)
                throw row.Error($"has {row.Count} cells, but the header has {columns + 1}");
            for (int c = 1; c <= columns; c++) prices[c - 1].price[i - 1] = row.Big(c, $"price column {c}");
        }
        return prices;
    }

    /// <summary>"archivement": a header, then groups of five lines (steps 0..4): Title (first line only),
    /// (unread), Description, (unread), Target, Reward.</summary>
    public static List<AchievementList> ParseAchievementList(string text, string table = "archivement")
    {
        var lines = SplitLines(text);
        var list = new List<AchievementList>();
        if (lines.Length < 3) return list;
        int last = lines.Length - 1;
        int i = 1;
        while (true)
        {
            var item = new AchievementList
            {
                Title = new Row(table, i, lines[i], 1).Text(0),
                Description = new string[AchievementInfo.StepCount],
                Target = new int[AchievementInfo.StepCount],
                Reward = new int[AchievementInfo.StepCount],
            };
            for (int j = 0; j < AchievementInfo.StepCount; j++)
            {
                var row = new Row(table, i, lines[i], 6);
                item.Description[j] = row.Text(2);
                item.Target[j] = row.Int(4, "Target");
                item.Reward[j] = row.Int(5, "Reward");
                // move on only while this is not the last line, so a final line break reads the
                // same as none, and a short last group repeats its last line.
                if (i < last) i++;
            }
            list.Add(item);
            if (i >= last) break;
        }
        return list;
    }

    public static string[] SplitLines(string text) => s_lineSplit.Split(text);
    public static string[] SplitCells(string line) => s_cellSplit.Split(line);

    /// <summary>One line's cells, with parse helpers whose errors name table, line and cell.</summary>
    readonly struct Row
    {
        readonly string _table;
        readonly int _line;
        readonly string _text;
        readonly string[] _cells;

        public Row(string table, int line, string text, int needed)
        {
            _table = table;
            _line = line;
            _text = text;
            _cells = SplitCells(text);
            if (_cells.Length < needed)
                throw Error(text.Length == 0
                    ? $"is empty, but a row needs {needed} cells (no empty lines, and no line break at the end)"
                    : $"has {_cells.Length} cells, but a row needs {needed}");
        }

        public int Count => _cells.Length;

        public string Text(int cell) => _cells[cell];

        public int Int(int cell, string what) =>
            int.TryParse(_cells[cell], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
                ? v
                : throw Error($"cell {cell} ({what}) \"{_cells[cell]}\" is not a whole number");

        public BigInteger Big(int cell, string what) =>
            BigInteger.TryParse(_cells[cell], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
                ? v
                : throw Error($"cell {cell} ({what}) \"{_cells[cell]}\" is not a decimal integer");

        public TableFormatException Error(string problem)
        {
            var shown = _text.Length > 60 ? _text[..60] + "..." : _text;
            return new TableFormatException(_table, $"line {_line + 1} \"{shown}\" {problem}");
        }
    }
}
