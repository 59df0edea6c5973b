using System.Globalization;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>The colour of each cat level, as the art tool wrote it beside the sprites ("#RRGGBB", level 1 first).</summary>
public static class LevelColors
{
    public const string FileName = "level_colors.txt";

    /// <summary>The mystery capsule's purple, also used for a level the file does not list.</summary>
    public static readonly Color Mystery = Color.Hex("#A77BFF");

    static string? s_loadedFrom;
    static Color[] s_colors = [];

    public static int Count
    {
        get { Ensure(); return s_colors.Length; }
    }

    /// <summary>Level 0 (mystery) and unknown levels give the mystery purple.</summary>
    public static Color ForLevel(int level)
    {
        Ensure();
        return level >= 1 && level <= s_colors.Length ? s_colors[level - 1] : Mystery;
    }

    // Read once per sprite folder: tests switch worlds, and with them the asset root.
    static void Ensure()
    {
        var root = Sprites.Root;
        if (s_loadedFrom == root) return;
        s_loadedFrom = root;
        s_colors = Parse(Path.Combine(root, FileName));
    }

    static Color[] Parse(string path)
    {
        if (!File.Exists(path)) return [];
        var colors = new List<Color>(32);
        foreach (var raw in File.ReadAllLines(path))
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            if (!Color.TryParseHex(line, out var c))
                throw new FormatException(string.Format(CultureInfo.InvariantCulture, "{0}: line {1} \"{2}\" is not #RRGGBB", path, colors.Count + 1, line));
            colors.Add(c);
        }
        return colors.ToArray();
    }
}
