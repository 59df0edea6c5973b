using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// A small bar chart of the gold per second: one bar per hour of play from the record's history, oldest at the
/// left, and the board's rate now as the last bar at the right. Heights are on a log scale (gold per second grows
/// by orders of magnitude), with the top and the middle line labelled in the short gold text.
/// </summary>
public sealed class GoldPerSecondChart : Component
{
    /// <summary>Bars are never wider than a chart of this many would make them.</summary>
    public const int MinSlots = 24;
    /// <summary>Slots narrower than this draw their bars edge to edge.</summary>
    const float GapFromSlot = 6f;
    const float BarShare = 0.7f;
    /// <summary>A value above 0 is drawn at least this high, so it is told from none.</summary>
    const float MinBarHeight = 2f;

    /// <summary>The plotting rectangle; bars stand on its bottom edge. Set up with the scene.</summary>
    public RectTransform Area = null!;
    /// <summary>One more bar than the history holds points (the last is now); set up with the scene.</summary>
    public Image[] Bars = [];
    public RectTransform MiddleLine = null!;
    public Text TopLabel = null!;
    public Text MiddleLabel = null!;
    public Text Caption = null!;
    public Color BarColor = Color.Hex("#6CCF96");
    public Color NowColor = Color.Hex("#FFC83D");

    /// <summary>Draws the history (oldest first) and the rate now.</summary>
    public void Show(IReadOnlyList<BigInteger> history, BigInteger now)
    {
        int n = Math.Min(history.Count + 1, Bars.Length);
        int first = history.Count + 1 - n; // a longer history than the bars shows its newest points
        var values = new BigInteger[n];
        for (int i = 0; i < n - 1; i++) values[i] = history[first + i];
        values[n - 1] = now;
        var heights = Heights(values);

        var size = Area.sizeDelta;
        float slot = size.X / Math.Max(n, MinSlots);
        float width = slot >= GapFromSlot ? slot * BarShare : slot;
        for (int i = 0; i < Bars.Length; i++)
        {
            var bar = Bars[i];
            if (i >= n)
            {
                bar.gameObject.SetActive(false);
                continue;
            }
            float h = heights[i] > 0 ? MathF.Max(heights[i] * size.Y, MinBarHeight) : 0;
            var rt = bar.rectTransform;
            rt.anchoredPosition = new Vector2(size.X - (n - i - 0.5f) * slot, 0);
            rt.sizeDelta = new Vector2(width, h);
            bar.color = i == n - 1 ? NowColor : BarColor;
            bar.gameObject.SetActive(h > 0);
        }

        var max = Max(values);
        TopLabel.text = PerSecond(max);
        var middle = Middle(max);
        bool showMiddle = middle > 0 && middle < max;
        MiddleLine.gameObject.SetActive(showMiddle);
        MiddleLabel.gameObject.SetActive(showMiddle);
        if (showMiddle)
        {
            MiddleLine.anchoredPosition = new Vector2(MiddleLine.anchoredPosition.X, size.Y / 2);
            MiddleLabel.text = PerSecond(middle);
        }
        Caption.text = CaptionText(history.Count);
    }

    /// <summary>What the bars cover besides now: "The last 42 hours of play".</summary>
    public static string CaptionText(int points) => points switch
    {
        <= 0 => "A bar is added for every hour of play",
        1 => "The last hour of play",
        _ => $"The last {points} hours of play",
    };

    public static string PerSecond(BigInteger gold) => Util.ChangeShortNumberForUI(BigInteger.Max(gold, BigInteger.Zero), true) + "/s";

    /// <summary>Each value's bar height as a share of the chart: log10(1 + v) against the largest; all 0 when none is above 0.</summary>
    public static float[] Heights(IReadOnlyList<BigInteger> values)
    {
        var heights = new float[values.Count];
        var max = Max(values);
        if (max.Sign <= 0) return heights;
        double top = BigInteger.Log10(max + 1);
        for (int i = 0; i < values.Count; i++)
            heights[i] = values[i].Sign > 0 ? (float)Math.Clamp(BigInteger.Log10(values[i] + 1) / top, 0, 1) : 0;
        return heights;
    }

    /// <summary>The value at half the height of a chart whose top is <paramref name="max"/> (rounded down).</summary>
    public static BigInteger Middle(BigInteger max)
    {
        if (max.Sign <= 0) return BigInteger.Zero;
        double half = BigInteger.Log10(max + 1) / 2;
        if (half < 300) return BigInteger.Max(BigInteger.Zero, new BigInteger(Math.Floor(Math.Pow(10, half) - 1)));
        return BigInteger.Pow(10, (int)Math.Floor(half));
    }

    static BigInteger Max(IReadOnlyList<BigInteger> values)
    {
        var max = BigInteger.Zero;
        for (int i = 0; i < values.Count; i++) if (values[i] > max) max = values[i];
        return max;
    }
}
