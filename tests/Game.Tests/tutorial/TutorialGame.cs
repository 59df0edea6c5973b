using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Tutorials;

/// <summary>
/// The real game on the test host (manual clock, seeded random, temporary save) with the tutorial's handles
/// and a recording analytics service, plus the player's moves of each step, made with taps and drags only.
/// </summary>
public sealed class TutorialGame : IDisposable
{
    /// <summary>A dropped capsule has landed and grown by then.</summary>
    const float Landing = 1.0f;
    /// <summary>The new-cat panel takes taps on its close button after half a second.</summary>
    const float PanelUnlock = 0.6f;

    /// <param name="saved">Shapes the record stored before the start; none starts from a fresh record.</param>
    public TutorialGame(Action<GameData>? saved = null, int width = 720, int height = 1280)
    {
        Host = GameHost.Start(saved, new HeadlessHostOptions { Render = false, ScreenWidth = width, ScreenHeight = height });
        Analytics = new RecordingAnalytics();
        GameServices.Analytics = Analytics;
    }

    public GameHost Host { get; }
    public RecordingAnalytics Analytics { get; }
    public GameData Data => DataBox.GameData;
    public DataBox Hub => Host.Hub;
    public Tutorial Tutorial => Host.Get<Tutorial>(true);
    public CreateManager Creator => Host.Get<CreateManager>(true);
    public NewcatOpenPanel NewCat => Host.Get<NewcatOpenPanel>(true);
    public RectTransform DropButton => Creator.CallButton.gameObject.rectTransform;
    public int Step => Tutorial.NowProceed;

    public int[] ActiveMasks => Tutorial.Blackouts.Select((m, i) => (m, i)).Where(p => p.m.activeInHierarchy).Select(p => p.i).ToArray();

    public Seat Seat(Vector2Int c) => Host.SeatAt(c);

    public T? On<T>(Vector2Int c) where T : class => Seat(c).AllocatedObject?.GetComponent<T>();

    /// <summary>The middle of a seat's tile on the screen, where what stands on it is grabbed.</summary>
    public Vector2 OverSeat(Vector2Int c)
    {
        var p = Seat(c).transform.position;
        return Host.WorldToScreen(new Vector2(p.X, p.Y + BoardBuilder.SeatTileLift));
    }

    /// <summary>Where the tutorial's hand should stand for a seat: the seat's point plus the offset, at its depth.</summary>
    public Vector3 HandPointFor(Vector2Int c)
    {
        var t = Tutorial;
        var p = Seat(c).transform.position + t.fix;
        return new Vector3(p.X, p.Y, t.z);
    }

    public bool OverUI(Vector2 screen)
    {
        Host.World.MakeCurrent();
        return Util.IsPointerOverUIObject(screen);
    }

    public void TapSeat(Vector2Int c) => Host.Tap(OverSeat(c));

    /// <summary>Press, a few moves (two frames each, so the seats feel the touch), release.</summary>
    public void DragSeat(Vector2Int from, Vector2Int to)
    {
        var a = OverSeat(from);
        var b = Host.ScreenOf(Seat(to));
        Host.PointerDown(a);
        Host.Step();
        const int moves = 8;
        for (int i = 1; i <= moves; i++)
        {
            Host.PointerMove(Vector2.Lerp(a, b, i / (float)moves));
            Host.Step(2);
        }
        Host.PointerUp(b);
        Host.Step();
    }

    // ---- The player's part of each step -------------------------------------------------------------

    /// <summary>Any touch on the welcome screen.</summary>
    public void TouchWelcome() => Host.Tap(new Vector2(Host.Platform.ScreenWidth / 2f, Host.Platform.ScreenHeight * 0.3f));

    /// <summary>Waits for the step's capsule to land on its seat, then taps it.</summary>
    public void OpenCapsuleOn(Vector2Int seat)
    {
        Host.StepUntil(() => On<NormalBox>(seat) != null, maxSeconds: 2f);
        Host.StepSeconds(Landing);
        TapSeat(seat);
    }

    /// <summary>Lets the opened cats settle, then drags the first onto the second.</summary>
    public void MergeTheTwoCats()
    {
        Host.StepSeconds(Landing);
        DragSeat(Tutorial.FirstSeat, Tutorial.SecondSeat);
    }

    public void CloseNewCatPanel()
    {
        Host.StepSeconds(PanelUnlock);
        Host.TapUI(NewCat.CloseButton.gameObject);
    }

    public void TapDropButton() => Host.TapUI(DropButton);

    /// <summary>Plays from the welcome until the tutorial stands at the given step (0 to 5).</summary>
    public void PlayTo(int step)
    {
        if (step >= 1) TouchWelcome();
        if (step >= 2) OpenCapsuleOn(Tutorial.FirstSeat);
        if (step >= 3) OpenCapsuleOn(Tutorial.SecondSeat);
        if (step >= 4) MergeTheTwoCats();
        if (step >= 5) CloseNewCatPanel();
        Assert.Equal(step, Step);
    }

    /// <summary>From step 5: taps the drop button until a capsule drops; returns the taps it took.</summary>
    public int TapUntilTheCapsuleDrops()
    {
        int boxes = Data.DisplayedBoxes.Count;
        for (int taps = 1; taps <= 20; taps++)
        {
            TapDropButton();
            if (Data.DisplayedBoxes.Count > boxes) return taps;
        }
        throw new Xunit.Sdk.XunitException("twenty taps on the drop button dropped no capsule");
    }

    public void Dispose() => Host.Dispose();
}
