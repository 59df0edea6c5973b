/*
 * Measures text as it would be drawn without rendering anything. The main test starts a game for
 * each pair of window size and panel, opens the panel through Open, lists what Visible lets
 * through, and compares DrawnPixels of each text with Floor. The other tests cover the first-run
 * message, the return to designed sizes on large windows, the width of achievement rows, and the
 * text measuring that the rest relies on. TextMetrics.Shared must be present, since the size
 * checks go through it.
 */
using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Layout;

/// <summary>
/// Every text a player can see stays readable at every window size the game allows (down to 240 x 240):
/// drawn at no less than 12 pixels, on the board and in every panel, as the window's text drawing would lay it
/// out (wrapped between words, shrunk to fit where it may).
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ReadableTextTests
{
    /// <summary>
    /// The hundredth of a pixel below the minimum keeps float rounding from failing a text that
    /// sits exactly on the limit.
    /// </summary>
    const float Floor = ReadableText.MinPixels - 0.01f;

    public static TheoryData<int, int> Windows => new()
    {
        { 540, 960 }, { 720, 1280 }, { 1080, 2340 }, { 1280, 720 }, { 1920, 1080 }, { 1024, 768 },
        { 800, 600 }, { 400, 700 }, { 400, 400 }, { 240, 240 }, { 240, 1000 }, { 1000, 240 },
    };

    /// <summary>
    /// Each name must have a case in Open, which throws on an unknown one. A new panel needs an
    /// entry in both places to be tested.
    /// </summary>
    static readonly string[] Panels =
        ["board", "shop", "achievements", "double gold", "options", "new cat", "level up", "mystery", "welcome", "tripled", "quit", "sell"];

    // A player some way in: the shop open, achievements to claim, cats of several levels.
    static GameHost Game(int width, int height) => GameHost.Start(d =>
    {
        d.RemoveAds = true;
        d.MaxCatLevel = 10;
        d.Level = 8;
        d.MergeCount = 120;
        d.DoubleGoldTime = DateTimeText.ToText(Time.Now.AddHours(1));
        // The amount is set both as a number and as a string, and the two are kept equal.
        d.Gold = BigInteger.Parse("1210000");
        d.Goldstring = "1210000";
        // Five cats of levels 3 to 7 go on the first five seats. The levels all differ, so no two
        // are equal, and the sell dialog has one clear best cat to offer.
        int level = 3;
        foreach (var (x, y) in BoardBuilder.SeatOrder.Take(5)) d.DisplayedCats.Add(new DisplayedCatInfo(level++, new Vector2Int(x, y)));
    }, new HeadlessHostOptions { ScreenWidth = width, ScreenHeight = height, Render = false });

    /// <summary>
    /// Opens one panel and returns the object that must then be active, or null for the bare board.
    /// Panels are fetched with true because they may still be inactive at that point.
    /// </summary>
    static GameObject? Open(GameHost host, string panel)
    {
        var ui = host.UI;
        switch (panel)
        {
            case "board": return null;
            case "shop": host.Get<CatShopManager>(true).OpenShop(); return host.Get<CatShopManager>(true).gameObject;
            case "achievements": host.Get<AchievementPanel>(true).Activate(); return host.Get<AchievementPanel>(true).gameObject;
            case "double gold": host.Get<DoubleCoinPanel>(true).PanelOpen(); return host.Get<DoubleCoinPanel>(true).gameObject;
            case "options": host.Get<OptionPanel>(true).Open(); return host.Get<OptionPanel>(true).gameObject;
            case "new cat": ui.NewCatOpen(); return ui.NewCatOpenPanel;
            case "level up": ui.LevelUpOpen(); return ui.LevelUpPanel;
            // The panel needs an open seat with nothing on it. The record fills only the first
            // five seats, and First throws if none is left.
            case "mystery": ui.MysteryboxPanelOpen(host.Seats.Seats.First(s => s.IsActivated && s.AllocatedObject == null), () => { }); return ui.MysteryBoxPanel;
            case "welcome": ui.OfftimePanelUpdate("You earned : 3.36 M (27m) \n Watch an ad to triple it to", 3360000); return ui.OfftimePanel.gameObject;
            case "tripled":
                var triple = host.Get<GotTriplePanel>(true);
                triple.SetPanelText(" 10.08 M");
                triple.gameObject.SetActive(true);
                return triple.gameObject;
            case "quit":
                // The quit dialog is reached by two Escape presses 0.3 seconds apart.
                host.PressKey(KeyCode.Escape);
                host.StepSeconds(0.3f);
                host.PressKey(KeyCode.Escape);
                return host.Get<GameExit>(true).ClosePanel;
            case "sell":
                var best = host.FindAll<Cat>().OrderByDescending(c => c.CatLevel).First();
                host.Get<CatSale>(true).Offer(best);
                return host.Get<CatSale>(true).Dialog;
            default: throw new ArgumentException(panel);
        }
    }

    /// <summary>The texts drawn now: active, not see-through, on the screen and not clipped away.</summary>
    static IEnumerable<Text> Visible(GameHost host)
    {
        var screen = new Rect(0, 0, host.Platform.ScreenWidth, host.Platform.ScreenHeight);
        foreach (var text in host.FindAll<Text>())
        {
            if (!text.isActiveAndEnabled || text.text.Length == 0 || text.color.a <= 0) continue;
            float alpha = 1;
            // Group alphas multiply up the whole parent chain: a group at 0.5 inside another at
            // 0.5 leaves 0.25. One group at 0 anywhere above hides the text, even though the
            // text's own colour is opaque.
            for (var t = text.transform; t != null; t = t.parent)
                if (t.gameObject.GetComponent<CanvasGroup>() is { } g) alpha *= g.alpha;
            if (alpha <= 0.01f) continue;
            var r = text.rectTransform.ScreenRect;
            if (!Overlaps(r, screen)) continue;
            // Inside a scrolled list, only what lies in its window is seen.
            bool clipped = false;
            // Starts at the parent and tests each mask above. A text is dropped only when it lies
            // wholly outside one of them; a row half scrolled out still counts as visible.
            for (var t = text.transform.parent; t != null && !clipped; t = t.parent)
                if (t.gameObject.GetComponent<RectMask2D>() != null && !Overlaps(r, t.gameObject.rectTransform.ScreenRect)) clipped = true;
            if (!clipped) yield return text;
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at x = 100 and one starting at 100 give false.
    /// </summary>
    static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax && a.xMax > b.xMin && a.yMin < b.yMax && a.yMax > b.yMin;

    /// <summary>The pixel size the text comes out at, laid out as the window draws it.</summary>
    static float DrawnPixels(Text text)
    {
        // Font size and box are both turned into pixels before fitting, so wrapping and shrinking
        // are judged at screen scale. A font size of 20 at 0.5 pixels per unit asks for 10 pixels,
        // and Fit may return less where the text shrinks to its box.
        float s = ReadableText.PixelsPerUnit(text);
        var rect = text.rectTransform.rect.size * s;
        return TextMetrics.Shared!.Fit(text, text.fontSize * s, rect).size;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_visible_text_is_drawn_at_twelve_pixels_or_more(int width, int height)
    {
        Assert.NotNull(TextMetrics.Shared);
        // Failures are collected over all panels and asserted once at the end, so one run names
        // every text that is too small at this window size.
        var small = new List<string>();
        foreach (var panel in Panels)
        {
            // Each panel gets its own game, so nothing opened for an earlier panel covers or
            // changes the next one.
            using var host = Game(width, height);
            host.StepSeconds(0.5f);
            var go = Open(host, panel);
            host.StepSeconds(1.2f);
            if (go != null) Assert.True(go.activeInHierarchy, $"{panel} did not open");
            int seen = 0;
            foreach (var text in Visible(host))
            {
                seen++;
                float px = DrawnPixels(text);
                if (px < Floor) small.Add($"{panel}: '{text.name}' \"{text.text}\" at {px:F1} px");
            }
            // Without a minimum count, a panel whose texts were all filtered out as invisible
            // would pass with nothing measured.
            Assert.True(seen > 3, $"{panel}: only {seen} texts seen");
        }
        Assert.True(small.Count == 0, $"{width}x{height}:\n" + string.Join("\n", small));
    }

    [Fact]
    public void The_first_run_message_is_readable_in_a_small_window()
    {
        foreach (var (w, h) in new[] { (240, 240), (400, 400), (1280, 720) })
        {
            // No record is supplied, which is what brings up the first-run message.
            using var host = GameHost.Start(null, new HeadlessHostOptions { ScreenWidth = w, ScreenHeight = h, Render = false });
            host.StepSeconds(1f);
            var message = host.Get<Tutorial>(true).text;
            Assert.True(message.isActiveAndEnabled);
            Assert.True(DrawnPixels(message) >= Floor, $"{w}x{h}: {DrawnPixels(message):F1} px");
        }
    }

    [Fact]
    public void On_a_large_window_every_text_keeps_its_designed_size_and_fitting()
    {
        using var host = Game(1080, 1920);
        // Size and shrink flag are noted per text object before the achievement panel opens, so
        // any later adjustment shows as a difference.
        var before = host.FindAll<Text>(true).ToDictionary(t => t, t => (t.fontSize, t.shrinkToFit));
        host.Get<AchievementPanel>(true).Activate();
        host.StepSeconds(1f);
        foreach (var (text, (size, shrink)) in before)
        {
            // Texts noted earlier may be gone by now, and a destroyed one has nothing left to
            // compare.
            if (text.IsDestroyed) continue;
            Assert.Equal(size, text.fontSize);
            Assert.Equal(shrink, text.shrinkToFit);
        }
    }

    [Fact]
    public void Shrinking_the_window_raises_small_texts_and_growing_it_gives_their_size_back()
    {
        using var host = Game(720, 1280);
        host.StepSeconds(0.3f);
        var exp = host.UI.Exp;
        int designed = exp.fontSize;

        host.Resize(240, 240);
        host.StepSeconds(0.3f);
        // Raising the font size is the expected means here, so the size itself is checked as well
        // as the drawn pixels.
        Assert.True(exp.fontSize > designed);
        Assert.True(DrawnPixels(exp) >= Floor);

        host.Resize(720, 1280);
        host.StepSeconds(0.3f);
        // The size must return to exactly the first value; a raise that was kept or built upon
        // would fail.
        Assert.Equal(designed, exp.fontSize);
    }

    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, true)]
    [InlineData(540, 960, false)]
    [InlineData(720, 1280, false)]
    public void A_wide_window_gives_the_achievement_rows_its_width(int width, int height, bool wider)
    {
        using var host = Game(width, height);
        host.Get<AchievementPanel>(true).Activate();
        host.StepSeconds(1f);
        var description = host.FindAll<Achievement>().First().Description;
        // The width that a row's description keeps in a window that is not wide. The extra 1 below
        // absorbs rounding, so only a width above 271 counts as wider.
        float builtWidth = 270;
        Assert.Equal(wider, description.rectTransform.rect.width > builtWidth + 1);
        // And the row's descriptions fit on one line at their size.
        foreach (var row in host.FindAll<Achievement>())
        {
            var d = row.Description;
            float s = ReadableText.PixelsPerUnit(d);
            // Fit reports the drawn size, the line count and whether the text fits its box. Only
            // the wide cases must give a single line; elsewhere wrapping is allowed.
            var (size, lines, fits) = TextMetrics.Shared!.Fit(d, d.fontSize * s, d.rectTransform.rect.size * s);
            if (wider) Assert.True(fits && lines == 1, $"\"{d.text}\" takes {lines} lines at {size:F1} px");
        }
    }

    [Theory]
    [InlineData("Tap the capsule button 50 times", 22f, 300f)]
    [InlineData("Hi", 30f, 100f)]
    [InlineData("", 12f, 0f)]
    public void Measured_widths_grow_with_size_and_length(string line, float px, float atMost)
    {
        var m = TextMetrics.Shared!;
        float w = m.Measure(line, px);
        // A line without characters must measure exactly 0. It returns here because the growth
        // checks below are strict and 0 > 0 would fail.
        if (line.Length == 0) { Assert.Equal(0f, w); return; }
        // The lower bound is 0.3 of the pixel size per character. The upper one takes atMost as a
        // width at 22 pixels, scales it to px and allows half as much again. For "Hi" at 30 that
        // is 2 * 30 * 0.3 = 18 up to 100 * 30 / 22 * 1.5, about 204.5.
        Assert.InRange(w, line.Length * px * 0.3f, atMost * px / 22f * 1.5f);
        // Doubling the size, or the text in the next check, should about double the width; the
        // factor 1.9 leaves room for rounding and for spacing where the two copies meet.
        Assert.True(m.Measure(line, px * 2) > w * 1.9f);
        Assert.True(m.Measure(line + line, px) > w * 1.9f);
    }
}
