using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Layout;

/// <summary>
/// The real game on the test host at a player level, with handles on the screen fitting: the main camera
/// and its level steps, the HUD canvas and its layers, the background. Resizes go through the host's
/// window size (with an optional safe area) and one frame.
/// </summary>
public sealed class LayoutGame : IDisposable
{
    public const float BannerHeight = AdsBuilder.BannerHeight;

    public LayoutGame(int level = 1, int width = 720, int height = 1280, Action<GameData>? record = null)
    {
        Host = GameHost.Start(d =>
        {
            // One point past the level's start: a record with progress, so no tutorial.
            d.Exp = ExpForLevel(level) + 1;
            d.DoubleGoldTime = DateTimeText.ToText(Time.Now.AddMinutes(-1));
            record?.Invoke(d);
        }, new HeadlessHostOptions { ScreenWidth = width, ScreenHeight = height, Render = false });
        Host.Step();
    }

    public GameHost Host { get; }
    public GameData Data => DataBox.GameData;
    public Camera Camera => Camera.main!;
    public CameraPositionController Steps => Camera.GetComponent<CameraPositionController>()!;
    public Canvas HudCanvas => Host.UI.GetComponent<Canvas>()!;
    public RectTransform HudRoot => Host.Get("HUD").rectTransform;
    public UIArea Area => HudRoot.gameObject.GetComponent<UIArea>()!;

    /// <summary>The HUD's controls: what its four anchor groups hold.</summary>
    public IEnumerable<RectTransform> HudGroupControls =>
        new[] { Area.LeftTop, Area.CenterTop, Area.RightTop, Area.Center }.SelectMany(g => g!.children).Cast<RectTransform>();
    public RectTransform PanelRoot => Host.Get("Panels").rectTransform;
    public TiledSprite Background => Host.Get<TiledSprite>();
    public float Width => Host.Platform.ScreenWidth;
    public float Height => Host.Platform.ScreenHeight;

    public static int ExpForLevel(int level) => CSVtoInfo.ReadUserLevelInfo("user_level").Take(level).Sum();

    /// <summary>The window takes a size (and safe area, in pixels from the lower left; null = the window), then a frame runs.</summary>
    public void Resize(int width, int height, Rect? safeArea = null)
    {
        // The fitting follows the window's pixel size; a safe area alone is seen with the next size change.
        if (Host.Platform.ScreenWidth == width && Host.Platform.ScreenHeight == height)
        {
            Host.Resize(width + 1, height);
            Host.Step();
        }
        Host.Platform.SafeAreaOverride = safeArea;
        Host.Resize(width, height);
        Host.Step();
    }

    /// <summary>The camera's position in the plane.</summary>
    public Vector2 CameraXY => new(Camera.transform.position.X, Camera.transform.position.Y);

    /// <summary>A seat's tile on screen, in pixels from the lower left.</summary>
    public Rect TileOnScreen(Seat seat)
    {
        var tile = seat.SeatImage!;
        var centre = Host.WorldToScreen(new Vector2(tile.transform.position.X, tile.transform.position.Y));
        var size = tile.sprite!.worldSize * new Vector2(tile.transform.lossyScale.X, tile.transform.lossyScale.Y) * Camera.PixelsPerUnit;
        return new Rect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
    }

    public IEnumerable<Seat> OpenSeats => Host.Seats.Seats.Where(s => s.IsActivated);

    /// <summary>The player levels at which the camera takes a step.</summary>
    public static readonly int[] StepLevels = [2, 5, 8, 12, 16, 21, 26, 32];

    /// <summary>
    /// The seats the camera frames at a level: every seat that opens before the next step level (level L
    /// opens the first L + 5 seats of the list), all of them from the last step on.
    /// </summary>
    public IEnumerable<Seat> SeatsOfStep(int level)
    {
        int next = StepLevels.FirstOrDefault(l => l > level);
        int count = next == 0 ? int.MaxValue : SeatManager.SeatsPerLevel + next - 2;
        return Host.Seats.Seats.Take(count);
    }

    /// <summary>A seat with what stands on it, on screen: its tile and the cat rising from its point.</summary>
    public Rect StandingOnScreen(Seat seat)
    {
        var tile = TileOnScreen(seat);
        var point = Host.WorldToScreen(new Vector2(seat.transform.position.X, seat.transform.position.Y));
        var size = BoardCatTemplate.StandingSize * Camera.PixelsPerUnit;
        return Rect.MinMax(MathF.Min(tile.xMin, point.X - size.X / 2), MathF.Min(tile.yMin, point.Y),
            MathF.Max(tile.xMax, point.X + size.X / 2), MathF.Max(tile.yMax, point.Y + size.Y));
    }

    /// <summary>Every control the HUD shows, with its captions and marks, on screen.</summary>
    public IEnumerable<(string name, Rect rect)> HudControls() => ControlsUnder(HudRoot);

    // A group without a picture or a button of its own (an anchor group) is looked into.
    static IEnumerable<(string name, Rect rect)> ControlsUnder(Transform parent)
    {
        foreach (var c in parent.children)
        {
            if (!c.gameObject.activeSelf) continue;
            if (c.gameObject.GetComponent<Graphic>() == null && c.gameObject.GetComponent<Button>() == null)
            {
                foreach (var inner in ControlsUnder(c)) yield return inner;
                continue;
            }
            yield return (c.gameObject.name, ((RectTransform)c).ScreenRect);
            foreach (var mark in c.children)
                if (mark.gameObject.activeSelf && mark.gameObject.GetComponent<Graphic>() != null)
                    yield return (c.gameObject.name + "/" + mark.gameObject.name, ((RectTransform)mark).ScreenRect);
        }
    }

    /// <summary>The seats' box on screen.</summary>
    public Rect BoardOnScreen(IEnumerable<Seat> seats)
    {
        var rects = seats.Select(StandingOnScreen).ToArray();
        return Rect.MinMax(rects.Min(r => r.xMin), rects.Min(r => r.yMin), rects.Max(r => r.xMax), rects.Max(r => r.yMax));
    }

    public Rect ScreenRectOf(string name) => Host.Get(name).rectTransform.ScreenRect;

    public void Dispose()
    {
        Host.Dispose();
        DataBox.ResetStatics();
    }
}
