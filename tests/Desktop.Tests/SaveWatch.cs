using System.Diagnostics;
using System.Text.RegularExpressions;

namespace CapsuleCats.Desktop.Tests;

/// <summary>Reading the running game's save file, and waiting for it (and for the loader) as a window test plays.</summary>
internal static class SaveWatch
{
    /// <summary>The save as it is on disk now; null while there is none (or it is being replaced).</summary>
    public static GameData? ReadSave(GameProcess game)
    {
        var path = Path.Combine(game.DataDir, "privateData");
        for (int attempt = 0; attempt < 5; attempt++)
        {
            try
            {
                if (!File.Exists(path)) return null;
                return GameDataJson.TryRead(File.ReadAllBytes(path), out _);
            }
            catch (IOException) { Thread.Sleep(20); }
        }
        return null;
    }

    /// <summary>Waits until the save meets the condition, poking the game between looks.</summary>
    public static GameData WaitForSave(GameProcess game, Func<GameData, bool> condition, int timeoutMs, Action? poke = null)
    {
        var sw = Stopwatch.StartNew();
        GameData? last = null;
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            last = ReadSave(game);
            if (last != null && condition(last)) return last;
            poke?.Invoke();
            Thread.Sleep(100);
        }
        throw new TimeoutException($"the save never reached the expected state; last: {(last == null ? "none" : GameDataJson.ToText(last))}\n{game.Output}");
    }

    /// <summary>Waits for the loader to hand over to the game (it logs its fade's frame count as a bare number).</summary>
    public static void WaitForLoader(GameProcess game)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 20000)
        {
            if (Regex.IsMatch(game.ReadLog(), @"^\d\d:\d\d:\d\d\.\d{3} \d+$", RegexOptions.Multiline)) return;
            Thread.Sleep(100);
        }
        throw new TimeoutException("the loader never finished:\n" + game.Output);
    }
}
