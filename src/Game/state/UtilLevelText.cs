using System.Globalization;

namespace CapsuleCats;

public static partial class Util
{
    // Made once per level: panels and shop rows show these on every opening.
    static readonly string?[] s_levelTexts = new string?[64];

    /// <summary>"Lv.7" for level 7.</summary>
    public static string LevelText(int level)
    {
        if ((uint)level >= (uint)s_levelTexts.Length) return Format(level);
        return s_levelTexts[level] ??= Format(level);

        static string Format(int level) => string.Format(CultureInfo.InvariantCulture, "Lv.{0}", level);
    }
}
