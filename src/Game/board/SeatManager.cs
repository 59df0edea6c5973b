using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The seats of the board in opening order. Level L opens the six seats from list position L - 1, so the
/// board starts with six and every level adds one. Finds seats by coordinate, hands out a random free seat
/// and keeps the board-full flag that stops the capsule drop.
/// </summary>
public sealed class SeatManager : Component
{
    public const int SeatsPerLevel = 6;
    public const string FullText = "FULL";
    static readonly Vector3 NoSeatPosition = new(999, 999, 999);

    /// <summary>All seats in opening order; set up with the scene.</summary>
    public List<Seat> Seats = new();
    public Camera Maincamera = null!;
    /// <summary>Debug switch: the next frame every seat logs what stands on it.</summary>
    public bool PrintInfo;

    bool isFull;
    readonly List<Seat> _empty = new(64);
    CreateManager? _createManager;

    /// <summary>No free seat is left for a new capsule; the drop countdown stops while it is true.</summary>
    public bool IsFull
    {
        get => isFull;
        set
        {
            if (value == isFull) return;
            isFull = value;
            var button = CallButton;
            button?.SetButtonEnable(!value);
            if (!value) return;
            var creator = CreateManager;
            if (creator != null)
            {
                creator.timeCounter = 10;
                if (creator.CountDownText != null) creator.CountDownText.text = FullText;
            }
            if (button != null) button.Count = 0;
        }
    }

    CatCallButton? CallButton => Services.Find<CatCallButton>();

    CreateManager? CreateManager => _createManager ??= GetComponent<CreateManager>();

    protected override void Update()
    {
        if (!PrintInfo) return;
        foreach (var seat in Seats) seat.PrintInfo = true;
        PrintInfo = false;
    }

    /// <summary>Opens the seats of every level up to the player's (start of the game).</summary>
    public void StartLevelSetting(int playerLevel)
    {
        for (int level = 1; level <= playerLevel; level++) ActivateSeats(level);
        Maincamera?.GetComponent<CameraPositionController>()?.SetStartCameraPosition(playerLevel);
    }

    /// <summary>Opens the six-seat window of a level; seats already open stay open.</summary>
    public void ActivateSeats(int level)
    {
        // A window past the end of the list opens what there is rather than failing.
        int first = Math.Max(level - 1, 0);
        int last = Math.Min(level - 1 + SeatsPerLevel, Seats.Count);
        bool opened = false;
        for (int i = first; i < last; i++)
        {
            var seat = Seats[i];
            if (seat.IsActivated) continue;
            seat.gameObject.SetActive(true);
            opened |= seat.IsActivated;
        }
        if (opened) IsFull = false;
    }

    public int GetActivatedSeat()
    {
        int count = 0;
        for (int i = 0; i < Seats.Count; i++)
            if (Seats[i].IsActivated) count++;
        return count;
    }

    /// <summary>The first seat with the coordinate, or null.</summary>
    public Seat? GetSeat(Vector2Int coordinate)
    {
        for (int i = 0; i < Seats.Count; i++)
            if (Seats[i].Coordinate == coordinate) return Seats[i];
        return null;
    }

    /// <summary>The seat's world position, or (999, 999, 999), far outside the view, for no seat.</summary>
    public Vector3 GetSeatPosition(Vector2Int coordinate) => GetSeat(coordinate)?.transform.position ?? NoSeatPosition;

    /// <summary>
    /// A free open seat at random, or null. Handing out the last free one (or finding none) marks the
    /// board full, since the caller is about to fill it.
    /// </summary>
    public Seat? GetRandomEmptySeat()
    {
        _empty.Clear();
        for (int i = 0; i < Seats.Count; i++)
        {
            var seat = Seats[i];
            if (!seat.IsActivated || seat.AllocatedObject != null) continue;
            _empty.Add(seat);
            IsFull = false;
        }
        if (_empty.Count == 0)
        {
            IsFull = true;
            return null;
        }
        if (_empty.Count == 1)
        {
            IsFull = true;
            return _empty[0];
        }
        return _empty[GameRandom.Range(0, _empty.Count)];
    }
}
