using System.Diagnostics;
using System.Numerics;
using static CapsuleCats.Desktop.Tests.SaveWatch;

namespace CapsuleCats.Desktop.Tests;

/// <summary>
/// How the game looks: the HUD over a known board, the awards panel and the shop, each opened with a real click in
/// the real window at 540x960 and 1280x720, compared with committed reference pictures (see
/// <see cref="LookComparison"/> for the tolerance). A changed picture fails until its reference is deliberately
/// rewritten: run these tests with CAPSULECATS_UPDATE_REFERENCES=1.
/// </summary>
[Collection("display")]
public sealed class LookTests(DisplayFixture display)
{
    public const string UpdateVariable = "CAPSULECATS_UPDATE_REFERENCES";

    // A player past the tutorial on level 6, its eleven seats full (so no capsule drops while the pictures are
    // taken and the drop button shows "FULL"): cats of levels 1 to 8 and three capsules, one of them a mystery
    // capsule. The gold is large enough that what the cats earn meanwhile does not change its short text.
    static void Player(GameData d)
    {
        d.Level = 6;
        d.Exp = 744; // 150 of the 390 the level asks
        d.MaxCatLevel = 8;
        d.Gold = BigInteger.Parse("1234567890");
        d.Goldstring = "1234567890";
        d.ConfirmCoin2X = true;
        d.ConfirmAchivements = false;
        for (int level = 1; level <= 8; level++)
        {
            var (x, y) = BoardBuilder.SeatOrder[level - 1];
            d.DisplayedCats.Add(new DisplayedCatInfo(level, new Vector2Int(x, y)));
        }
        var capsules = new[] { new DisplayedBoxInfo(BoxType.NORMAL, 1, default), new(BoxType.NORMAL, 1, default), new(BoxType.MYSTERY, 0, default) };
        for (int i = 0; i < capsules.Length; i++)
        {
            var (x, y) = BoardBuilder.SeatOrder[8 + i];
            capsules[i].Coordinate = new Vector2Int(x, y);
            d.DisplayedBoxes.Add(capsules[i]);
        }
    }

    // The banner loads at once, so it is in every picture; no developer buttons.
    const string Settings = """{ "testMode": false, "adLoadDelaySeconds": 0 }""";

    // One exposure: frames this far apart over about one cycle of the board's motion (the capsules hop every 2.4 s,
    // the cats breathe every 2.8 s and earn every 2.5 s, the background repeats every 2 s).
    const int ExposureFrames = 12, FrameGapMs = 200;

    // A transition is over when two frames in a row each differ from the one before in no more than a tenth of the
    // cells (the board's own motion changes up to about a twentieth, a panel popping in most of them); it is looked
    // at no sooner than the minimum.
    const int SettleMinimumMs = 700, SettleGapMs = 250, SettledPercent = 10, SettleChange = 24, SettleTimeoutMs = 15000;

    public static TheoryData<string, int, int> Screens => new()
    {
        { "hud", 540, 960 }, { "panel", 540, 960 }, { "shop", 540, 960 },
        { "hud", 1280, 720 }, { "panel", 1280, 720 }, { "shop", 1280, 720 },
    };

    [SkippableTheory]
    [MemberData(nameof(Screens))]
    public void The_screen_looks_as_its_reference(string screen, int width, int height)
    {
        var displayName = display.Require();
        var shots = Sessions.GetOrAdd((width, height), size => new Lazy<Session>(() => Session.Play(displayName, size.width, size.height))).Value;
        var shot = shots.Pictures[screen];
        string name = $"{screen}-{width}x{height}";
        var outDir = OutputFolder;
        var (actualPath, actualMotionPath) = (Path.Combine(outDir, name + ".png"), Path.Combine(outDir, name + "-motion.png"));
        shot.Exposure.Save(actualPath, actualMotionPath);
        shot.Frame.Save(Path.Combine(outDir, name + "-frame.png"));

        var (referencePath, referenceMotionPath) = (Path.Combine(ReferenceFolder, name + ".png"), Path.Combine(ReferenceFolder, name + "-motion.png"));
        if (Updating)
        {
            shot.Exposure.Save(referencePath, referenceMotionPath);
            return;
        }
        Assert.True(File.Exists(referencePath) && File.Exists(referenceMotionPath),
            $"no reference picture {referencePath} (or its motion, {referenceMotionPath}); write them with {UpdateVariable}=1 (the picture taken now is {actualPath})");
        var reference = Exposure.Load(referencePath, referenceMotionPath);
        var comparison = new LookComparison(reference, shot.Exposure);
        File.WriteAllText(Path.Combine(outDir, name + "-score.txt"), comparison.Summary + "\n" + string.Join("\n", shot.Settling) + "\n");
        var diffPath = Path.Combine(outDir, name + "-diff.png");
        if (comparison.Matches)
        {
            File.Delete(diffPath);
            return;
        }
        comparison.DiffPicture(reference, shot.Exposure).Save(diffPath);
        Assert.Fail($"the {screen} at {width}x{height} no longer looks as its reference {referencePath}: {comparison.Summary}.\n" +
                    $"Reference, picture now and where they differ (red), side by side: {diffPath}\nThe picture now: {actualPath}\n" +
                    $"If the change is meant, rewrite the references with {UpdateVariable}=1 and commit them.");
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<(int width, int height), Lazy<Session>> Sessions = new();

    static bool Updating => Environment.GetEnvironmentVariable(UpdateVariable) is "1" or "true";

    static string RepositoryFolder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "CapsuleCats.slnx"))) return dir.FullName;
            throw new InvalidOperationException("the test runs outside the project's folder: no CapsuleCats.slnx above " + AppContext.BaseDirectory);
        }
    }

    static string ReferenceFolder => Path.Combine(RepositoryFolder, "tests", "Desktop.Tests", "references");

    /// <summary>Where the pictures of this run go: one folder for the JIT build, another for the native one.</summary>
    static string OutputFolder
    {
        get
        {
            var dir = Path.Combine(RepositoryFolder, "TestResults", "looks", GameProcess.NativeExecutable == null ? "jit" : "native");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>A picture as compared (a long exposure) and its middle frame, with how the screen settled before it.</summary>
    sealed record Shot(Exposure Exposure, Picture Frame, IReadOnlyList<string> Settling);

    /// <summary>One game at one window size, played through the three pictures.</summary>
    sealed class Session
    {
        public Dictionary<string, Shot> Pictures { get; } = new();

        public static Session Play(string displayName, int width, int height)
        {
            (int x, int y) awards, shop;
            using (var oracle = new LayoutOracle(Player, width, height))
            {
                awards = oracle.Centre("Achievement Button");
                shop = oracle.Centre(ShopBuilder.HudButtonName);
            }
            var dir = SaveFolder.Returning([], Settings, Player);
            using var game = GameProcess.StartIn(displayName, dir, "--seed", "11", "--window", $"{width}x{height}");
            game.WaitForWindow();
            // The window opens at its default size and takes the asked one a moment later.
            var opened = game.WindowSize();
            for (var clock = Stopwatch.StartNew(); opened != (width, height) && clock.ElapsedMilliseconds < 10000; opened = game.WindowSize())
                Thread.Sleep(100);
            Assert.True(opened == (width, height), $"the window is {opened.width}x{opened.height}, not {width}x{height}:\n{game.Output}");
            SaveFolder.WaitForGameScene(game);
            var session = new Session();
            session.Pictures["hud"] = Expose(displayName, game, Settle(displayName, game, "the HUD coming in"));

            game.Click(awards.x, awards.y);
            WaitForSave(game, d => d.ConfirmAchivements, 10000); // the panel marks the awards as seen
            session.Pictures["panel"] = Expose(displayName, game, Settle(displayName, game, "the awards panel popping in"));
            game.Tap("Escape");
            Settle(displayName, game, "the awards panel closing");

            game.Click(shop.x, shop.y);
            WaitForSave(game, d => d.Catalog.Count > 0, 10000); // the shop writes its rows when it opens
            session.Pictures["shop"] = Expose(displayName, game, Settle(displayName, game, "the shop popping in"));

            game.RequestClose();
            Assert.True(game.WaitForExit(10000), game.Output);
            Assert.Equal(0, game.ExitCode);
            // The prepared save is one the game takes as it is: a repair would change the picture.
            Assert.DoesNotContain(RecordChecker.LogPrefix, game.Output);
            return session;
        }

        /// <summary>
        /// Waits until what came in or went out has come to rest: frames a short while apart then change only where
        /// the board keeps moving. A slow machine plays the game's transitions slower, so a fixed wait would catch
        /// them half way. Returns how many cells changed between the frames it looked at.
        /// </summary>
        static List<string> Settle(string displayName, GameProcess game, string what)
        {
            Thread.Sleep(SettleMinimumMs);
            var changes = new List<int>();
            var clock = Stopwatch.StartNew();
            var last = Picture.Grab(displayName, game).Shrink(LookComparison.CellPixels);
            while (true)
            {
                Thread.Sleep(SettleGapMs);
                var now = Picture.Grab(displayName, game).Shrink(LookComparison.CellPixels);
                changes.Add(ChangedCells(last, now));
                last = now;
                int limit = now.Width * now.Height * SettledPercent / 100;
                if (changes.Count >= 2 && changes[^1] <= limit && changes[^2] <= limit)
                    return [$"{what}: cells changed between frames {SettleGapMs} ms apart: {string.Join(", ", changes)} (at rest at {limit} or fewer)"];
                if (clock.ElapsedMilliseconds > SettleTimeoutMs)
                    throw new TimeoutException($"the screen never came to rest after {what}: cells changed between frames {SettleGapMs} ms apart: " +
                                               $"{string.Join(", ", changes)} (at rest at {limit} or fewer)\n{game.Output}");
            }
        }

        static int ChangedCells(Picture a, Picture b)
        {
            int changed = 0;
            for (int i = 0; i < a.Rgb.Length; i += 3)
                if (Math.Abs(a.Rgb[i] - b.Rgb[i]) > SettleChange || Math.Abs(a.Rgb[i + 1] - b.Rgb[i + 1]) > SettleChange
                    || Math.Abs(a.Rgb[i + 2] - b.Rgb[i + 2]) > SettleChange) changed++;
            return changed;
        }

        /// <summary>Frames at even times over one exposure, averaged; the middle frame kept as well.</summary>
        static Shot Expose(string displayName, GameProcess game, List<string> settling)
        {
            var frames = new List<Picture>(ExposureFrames);
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < ExposureFrames; i++)
            {
                int wait = i * FrameGapMs - (int)clock.ElapsedMilliseconds;
                if (wait > 0) Thread.Sleep(wait);
                frames.Add(Picture.Grab(displayName, game));
            }
            settling.Add($"exposure: {ExposureFrames} frames over {clock.ElapsedMilliseconds} ms (meant: {(ExposureFrames - 1) * FrameGapMs} ms)");
            return new Shot(Exposure.Of(frames), frames[ExposureFrames / 2], settling);
        }
    }
}
