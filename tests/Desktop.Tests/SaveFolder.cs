using System.Diagnostics;
using System.Text.RegularExpressions;
using CapsuleCats.Engine;

namespace CapsuleCats.Desktop.Tests;

/// <summary>Data folders prepared for the real game, and what the game leaves in them.</summary>
internal static class SaveFolder
{
    /// <summary>
    /// A new folder holding the record of a player past the tutorial, dated now by the wall clock (so no time away
    /// and no welcome panel at start), with a cat of each given level on the first seats; optional settings.json text.
    /// </summary>
    public static string Returning(int[] catLevels, string? settings = null, Action<GameData>? more = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "capsulecats-wm-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dir);
        Time.Clock = new SystemClock();
        var record = new GameData { Exp = 1 };
        for (int i = 0; i < catLevels.Length; i++)
        {
            var (x, y) = BoardBuilder.SeatOrder[i];
            record.DisplayedCats.Add(new DisplayedCatInfo(catLevels[i], new Vector2Int(x, y)));
            record.MaxCatLevel = Math.Max(record.MaxCatLevel, catLevels[i]);
        }
        more?.Invoke(record);
        File.WriteAllBytes(Path.Combine(dir, SaveStore.FileName), GameDataJson.ToUtf8(record));
        if (settings != null) File.WriteAllText(Path.Combine(dir, Settings.FileName), settings);
        return dir;
    }

    /// <summary>The save as it is on disk now (retried over a write in progress).</summary>
    public static GameData? Read(string dir)
    {
        var path = Path.Combine(dir, SaveStore.FileName);
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                return File.Exists(path) ? GameDataJson.TryRead(File.ReadAllBytes(path), out _) : null;
            }
            catch (IOException) when (attempt < 5) { Thread.Sleep(20); }
        }
    }

    /// <summary>The names of the analytics events the game has written so far.</summary>
    public static string[] Events(string dir)
    {
        var path = Path.Combine(dir, JsonLinesAnalytics.FileName);
        if (!File.Exists(path)) return [];
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return Regex.Matches(reader.ReadToEnd(), "\"name\":\"([^\"]+)\"").Select(m => m.Groups[1].Value).ToArray();
    }

    /// <summary>Waits for the loader to hand over to the game (it logs its fade's frame count as a bare number).</summary>
    public static void WaitForGameScene(GameProcess game, int timeoutMs = 30000)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            if (Regex.IsMatch(game.Output, @"^\d\d:\d\d:\d\d\.\d{3} \d+\r?$", RegexOptions.Multiline)) return;
            if (game.HasExited) break;
            Thread.Sleep(100);
        }
        throw new TimeoutException("the loader never handed over to the game:\n" + game.Output);
    }
}
