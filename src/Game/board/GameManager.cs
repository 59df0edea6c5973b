using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The board's drag rules: the same-level highlight, the landing seat of a drag, and what a drop does
/// (move to an empty seat, merge with a cat of the same level, or swap with what stands there).
/// The gesture itself is the mover's (<see cref="AutoPositionMove"/>).
/// </summary>
public sealed class GameManager : Component
{
    public SeatManager SeatManager = null!;
    public DataBox DataBox = null!;

    /// <summary>
    /// The cat of the last drop: it keeps touching the seat it landed on (which keeps its after-the-drop
    /// marker) until it leaves it or another cat is picked up. One at a time, so a board of moved cats costs
    /// the physics no more than one drag.
    /// </summary>
    public AutoPositionMove? LastDropped { get; set; }

    readonly List<Seat> _touched = new(8);

    protected override void OnEnable()
    {
        SeatManager = GetComponent<SeatManager>()!;
        DataBox = Services.Get<DataBox>();
        // One finger drives the board.
        Input.multiTouchEnabled = false;
    }

    static CatInfoManager CatInfo => CatInfoManager.Current;

    /// <summary>Marks (or unmarks) the seats that hold other cats of the same level as this cat.</summary>
    public void FindAndColoringForSameCat(GameObject CatObject, bool isOn)
    {
        var cat = CatObject.GetComponent<Cat>();
        if (cat == null) return;
        int level = cat.CatLevel;
        var seats = SeatManager.Seats;
        for (int i = 0; i < seats.Count; i++)
        {
            var seat = seats[i];
            var other = seat.AllocatedObject;
            if (other == null || other == CatObject) continue;
            var otherCat = other.GetComponent<Cat>();
            if (otherCat == null || otherCat.CatLevel != level) continue;
            seat.SetColor(isOn ? Seat.SeatColorType.SAME : Seat.SeatColorType.DEFAUT);
        }
    }

    /// <summary>
    /// The landing seat: of the seats the dragged object touches, the one nearest to it in the plane
    /// (the earlier in the list on a tie), or null when it touches none.
    /// </summary>
    public GameObject? FindToNearstSeat(GameObject cat, bool needColoring)
    {
        _touched.Clear();
        var seats = SeatManager.Seats;
        for (int i = 0; i < seats.Count; i++)
            if (seats[i].isCollied) _touched.Add(seats[i]);
        if (_touched.Count == 0) return null;

        var p = cat.transform.position;
        var from = new Vector2(p.X, p.Y);
        Seat nearest = _touched[0];
        float best = float.MaxValue;
        for (int i = 0; i < _touched.Count; i++)
        {
            var s = _touched[i].transform.position;
            float d = Vector2.DistanceSquared(from, new Vector2(s.X, s.Y));
            if (d < best)
            {
                best = d;
                nearest = _touched[i];
            }
        }
        if (needColoring)
        {
            for (int i = 0; i < _touched.Count; i++) _touched[i].SetColor(Seat.SeatColorType.DEFAUT);
            nearest.SetColor(Seat.SeatColorType.NEARST);
        }
        return nearest.gameObject;
    }

    /// <summary>Moves the dragged cat to its landing seat, which is empty.</summary>
    public void MoveCatToNearestEmptySeat(GameObject cat)
    {
        var targetObject = FindToNearstSeat(cat, false);
        if (targetObject == null) return;
        var target = targetObject.GetComponent<Seat>()!;
        var mover = cat.GetComponent<AutoPositionMove>()!;
        var former = SeatManager.GetSeat(mover.CurrentCoordinate);
        if (former != null) former.AllocatedObject = null;
        target.AllocatedObject = cat;
        mover.SetNewPosition(target.Coordinate, SeatPosition(target));
        target.isCollied = false;
        if (former != null) former.isCollied = false;
    }

    /// <summary>
    /// Merges the dragged cat (TargetCatObject) into the cat on the landing seat (BaseCatObject), which rises a
    /// level. Two cats of the highest level trade places instead.
    /// </summary>
    public void MergeCat(GameObject BaseCatObject, GameObject TargetCatObject)
    {
        var baseCat = BaseCatObject.GetComponent<Cat>()!;
        var dragged = TargetCatObject.GetComponent<Cat>()!;
        int level = baseCat.CatLevel;
        if (level >= CatInfo.KindOfCat())
        {
            SwapObjectPosition(BaseCatObject, TargetCatObject);
            return;
        }

        var baseSeat = SeatManager.GetSeat(baseCat.Info.Coordinate);
        if (baseSeat != null) baseSeat.isCollied = false;
        var draggedMover = TargetCatObject.GetComponent<AutoPositionMove>()!;
        var draggedSeat = SeatManager.GetSeat(draggedMover.CurrentCoordinate);
        if (draggedSeat != null)
        {
            draggedSeat.AllocatedObject = null;
            draggedSeat.isCollied = false;
        }
        var basePosition = BaseCatObject.transform.position;
        draggedMover.SetNewPositionForMerged(new Vector2(basePosition.X, basePosition.Y));
        // The consumed cat leaves the record now, not when its animation ends: no save from here on may
        // hold it, and its freed seat may take a new object at once.
        DataBox.RemovedDisplayedCat(dragged.Info);
        SeatManager.IsFull = false;

        DataBox.GetExp(CatInfoManager.GetCatInfo(level + 1).MergeExp);
        DataBox.GameData.MergeCount += 1;
        baseCat.CatLevel = level + 1;
        var combo = GetComponent<MergeCombo>();
        if (combo != null) combo.ComboCount = combo.ComboCount + 1;
        if (DataBox.isTutorial) Tutorial.Advance();
    }

    /// <summary>The object on the landing seat and the dragged cat trade seats (a cat or a capsule).</summary>
    public void SwapObjectPosition(GameObject BaseCatObject, GameObject TargetCatObject)
    {
        var baseMover = BaseCatObject.GetComponent<AutoPositionMove>()!;
        var draggedMover = TargetCatObject.GetComponent<AutoPositionMove>()!;
        var a = baseMover.CurrentCoordinate;
        var b = draggedMover.CurrentCoordinate;
        var seatA = SeatManager.GetSeat(a)!;
        var seatB = SeatManager.GetSeat(b)!;
        seatA.AllocatedObject = TargetCatObject;
        seatB.AllocatedObject = BaseCatObject;
        seatA.isCollied = false;
        seatB.isCollied = false;
        baseMover.SetNewPosition(b, SeatPosition(seatB));
        draggedMover.SetNewPosition(a, SeatPosition(seatA));
    }

    static Vector2 SeatPosition(Seat seat)
    {
        var p = seat.transform.position;
        return new Vector2(p.X, p.Y);
    }
}
