using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Capsules;

/// <summary>
/// The real game scene in a <see cref="GameHost"/> (manual clock, seeded random, temporary save), with the
/// capsule area's handles: the creation manager, the drop button, board objects by seat.
/// </summary>
public sealed class CapsuleGame : IDisposable
{
    /// <param name="saved">Fills in a fresh record that becomes the save the game starts from.</param>
    public CapsuleGame(Action<GameData>? saved = null, int seed = 1)
    {
        Host = GameHost.Start(saved, new HeadlessHostOptions { Seed = seed, Render = false });
        GameHost.SkipTutorial(Host);
    }

    public GameHost Host { get; }
    public GameData Data => DataBox.GameData;
    public DataBox Hub => Host.Hub;
    public SeatManager Seats => Host.Seats;
    public CreateManager Creator => Host.Get<CreateManager>(true);
    public CatCallButton CallButton => Host.Get<CatCallButton>(true);
    public Button DropButton => CallButton.GetComponent<Button>()!;
    public string CountText => Creator.CountDownText.text;

    public Seat Seat(int x, int y) => Host.Seat(x, y);

    public List<Seat> FreeSeats() => Seats.Seats.Where(s => s.IsActivated && s.AllocatedObject == null).ToList();

    public T? On<T>(Seat seat) where T : class => seat.AllocatedObject?.GetComponent<T>();

    /// <summary>Lets a new capsule fall onto its seat and finish growing.</summary>
    public void Settle() => Host.StepSeconds(0.8f);

    /// <summary>A tap at the middle of a board object's picture (capsule or cat).</summary>
    public void TapOn(GameObject boardObject) => Host.Tap(ScreenOf(boardObject));

    public Vector2 ScreenOf(GameObject boardObject)
    {
        var p = boardObject.transform.position;
        return Host.WorldToScreen(new Vector2(p.X, p.Y + 0.35f));
    }

    public void Dispose() => Host.Dispose();
}
