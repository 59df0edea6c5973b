using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Moves a board object (cat or capsule) across the board: glides it to a seat at a fixed speed, and turns
/// the player's finger into drag-and-drop for cats. On a drop it hands the decision to the game manager;
/// a drop on no seat, or on the cat's own seat, glides the cat back to where it was picked up.
/// </summary>
public sealed class AutoPositionMove : Component
{
    public const float Speed = 25f;
    public const float DragDepth = -0.5f;
    public const float RestDepth = 0f;

    public GameManager GameManager = null!;
    /// <summary>Where the object last arrived; a drop on no seat glides back here.</summary>
    public Vector3 FirstPosition;
    public bool IsMovingUseMouse;
    public bool isGoToBack;
    public bool isMoveToNewPosition;
    /// <summary>The seat position to glide to (x and y are used).</summary>
    public Vector3 MoveTargetPosition;
    /// <summary>Debug switch: log the current seat's position once.</summary>
    public bool printInfo;
    /// <summary>
    /// The collider by which a cat touches seats. It goes on when the cat is picked up and stays on after the
    /// drop, so the cat keeps touching the seat it landed on (which keeps its after-the-drop marker) until it
    /// leaves that seat or another cat is picked up, which ends the touch. Set up with the scene.
    /// </summary>
    public Collider2D? DragProbe;

    SeatPlaceable? _placeable;
    // The cats held under the pointer now (one, with a single pointer), so a panel can put them down.
    static List<AutoPositionMove> s_dragged = new(1);

    internal static void ResetStatics() => s_dragged = new(1);

    /// <summary>Whether the player is carrying a cat now.</summary>
    public static bool AnyDragged
    {
        get
        {
            foreach (var drag in s_dragged)
                if (!drag.IsDestroyed && drag.IsMovingUseMouse) return true;
            return false;
        }
    }

    // The sale at the shop button, found once per scene.

    /// <summary>This is a consumed cat flying onto its merge partner.</summary>
    public bool IsMergedCat { get; set; }

    SeatPlaceable Placeable => _placeable ??= GetComponent<SeatPlaceable>()
        ?? throw new InvalidOperationException($"AutoPositionMove on '{name}': the object has no cat or capsule");

    /// <summary>The seat coordinate of the object (its cat's or capsule's).</summary>
    public Vector2Int CurrentCoordinate
    {
        get => Placeable.Coordinate;
        set => Placeable.Coordinate = value;
    }

    /// <summary>Assigning a new coordinate starts the glide; (0, 0) always does.</summary>
    public Vector2Int NewCoordinate
    {
        get => CurrentCoordinate;
        set
        {
            if (value != CurrentCoordinate || value == default) isMoveToNewPosition = true;
            CurrentCoordinate = value;
            var cat = GetComponent<Cat>();
            if (cat != null) cat.Info.Coordinate = value;
        }
    }

    protected override void OnEnable()
    {
        GameManager = Services.Get<GameManager>();
        isGoToBack = true;
    }

    /// <summary>A new object falls from where it was made onto its seat.</summary>
    public void SetDropPosition(Vector2Int coordinate, Vector3 position)
    {
        CurrentCoordinate = coordinate;
        FirstPosition = transform.position;
        NewCoordinate = coordinate;
        MoveTargetPosition = new Vector3(position.X, position.Y, 0);
        isMoveToNewPosition = true;
    }

    /// <summary>Glides to a seat; a coordinate equal to the present one starts no glide, except (0, 0).</summary>
    public void SetNewPosition(Vector2Int coordinate, Vector2 seatPosition)
    {
        NewCoordinate = coordinate;
        MoveTargetPosition = new Vector3(seatPosition, 0);
    }

    /// <summary>A consumed cat flies onto its partner and plays its merge animation there.</summary>
    public void SetNewPositionForMerged(Vector2 position)
    {
        isMoveToNewPosition = true;
        MoveTargetPosition = new Vector3(position, 0);
        IsMergedCat = true;
    }

    protected override void Update()
    {
        if (printInfo)
        {
            Debug.Log(GameManager.SeatManager.GetSeatPosition(CurrentCoordinate).ToString());
            printInfo = false;
        }
        if (!isGoToBack && !isMoveToNewPosition) return;

        float step = Speed * Time.deltaTime;
        // A glide to a new seat outranks the way back: running both would pull the object two ways at once.
        if (isGoToBack && !isMoveToNewPosition)
        {
            var back = MoveTowards(transform.position, FirstPosition, step);
            transform.position = back;
            if (back == FirstPosition) isGoToBack = false;
        }
        if (isMoveToNewPosition)
        {
            var p = transform.position;
            var target = new Vector2(MoveTargetPosition.X, MoveTargetPosition.Y);
            var xy = MoveTowards(new Vector2(p.X, p.Y), target, step);
            var arrived = new Vector3(xy, RestDepth);
            transform.position = arrived;
            if (xy == target)
            {
                isGoToBack = false;
                isMoveToNewPosition = false;
                FirstPosition = arrived;
                if (IsMergedCat) GetComponent<MergeAnimation>()?.BeMerged();
            }
        }
    }

    // ---- Drag and drop (cats only) ----

    protected override void OnMouseDown()
    {
        if (Util.IsPointerOverUIObject(Input.mousePosition)) return;
        var cat = GetComponent<Cat>();
        // Capsules are never picked up, nor is a cat already merged away.
        if (cat == null || IsMergedCat) return;
        IsMovingUseMouse = true;
        if (!s_dragged.Contains(this)) s_dragged.Add(this);
        var last = GameManager.LastDropped;
        if (last != null && last != this && !last.IsDestroyed && last.DragProbe != null) last.DragProbe.enabled = false;
        GameManager.LastDropped = null;
        if (DragProbe != null) DragProbe.enabled = true;
        cat.SetLifted(true);
    }

    protected override void OnMouseDrag()
    {
        if (!IsMovingUseMouse) return;
        GameManager.FindAndColoringForSameCat(gameObject, true);
        var camera = Camera.main;
        if (camera != null)
        {
            var world = camera.ScreenToWorldPoint(new Vector3(Input.mousePosition, 0));
            transform.position = new Vector3(world.X, world.Y, DragDepth);
        }
        GameManager.FindToNearstSeat(gameObject, true);
    }

    protected override void OnMouseUp()
    {
        // Only a press that picked the cat up ends in a drop.
        bool wasDragging = IsMovingUseMouse;
        IsMovingUseMouse = false;
        s_dragged.Remove(this);
        var cat = GetComponent<Cat>();
        if (cat == null || !wasDragging) return;
        cat.SetLifted(false);
        GameManager.LastDropped = this;

        GameManager.FindAndColoringForSameCat(gameObject, false);
        var seatObject = GameManager.FindToNearstSeat(gameObject, false);
        var seat = seatObject?.GetComponent<Seat>();
        seat?.SetColor(Seat.SeatColorType.DEFAUT);
        // Dropped on the shop button: offered for sale; it goes back to its seat until it is sold.
        var sale = Services.Find<CatSale>();
        if (sale != null && sale.TakesDrop(Input.mousePosition))
        {
            isGoToBack = true;
            sale.Offer(cat);
            return;
        }
        if (seat != null)
        {
            var there = seat.AllocatedObject;
            if (there != gameObject)
            {
                if (there == null) GameManager.MoveCatToNearestEmptySeat(gameObject);
                else
                {
                    var other = there.GetComponent<Cat>();
                    if (other != null && other.CatLevel == cat.CatLevel) GameManager.MergeCat(there, gameObject);
                    else GameManager.SwapObjectPosition(there, gameObject);
                }
                return;
            }
        }
        isGoToBack = true;
    }

    /// <summary>
    /// Puts down every cat being dragged, as a drop on no seat would: it glides back and the board is unmarked.
    /// A panel or dialog that opens calls this, so no drop lands under it.
    /// </summary>
    public static void CancelDrags()
    {
        for (int i = s_dragged.Count - 1; i >= 0; i--)
        {
            var drag = s_dragged[i];
            if (drag.IsDestroyed) s_dragged.RemoveAt(i);
            else drag.CancelDrag();
        }
    }

    /// <summary>Ends this cat's drag without a drop; the release that follows does nothing.</summary>
    public void CancelDrag()
    {
        s_dragged.Remove(this);
        if (!IsMovingUseMouse) return;
        IsMovingUseMouse = false;
        if (DragProbe != null) DragProbe.enabled = false;
        GetComponent<Cat>()?.SetLifted(false);
        GameManager.FindAndColoringForSameCat(gameObject, false);
        GameManager.FindToNearstSeat(gameObject, false)?.GetComponent<Seat>()?.SetColor(Seat.SeatColorType.DEFAUT);
        isGoToBack = true;
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Leaving the game lets go of the cat as well.
        if (paused) CancelDrag();
    }

    protected override void OnDisable() => s_dragged.Remove(this);

    // The last drop's marker must not point at this object in its next life from the pool.
    protected override void OnDestroy()
    {
        if (GameManager != null && GameManager.LastDropped == this) GameManager.LastDropped = null;
    }

    protected override void OnReuse()
    {
        FirstPosition = default;
        IsMovingUseMouse = false;
        isGoToBack = false;
        isMoveToNewPosition = false;
        MoveTargetPosition = default;
        printInfo = false;
        IsMergedCat = false;
    }

    static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        float distance = delta.Length();
        if (distance <= maxDistance || distance == 0) return target;
        return current + delta / distance * maxDistance;
    }

    static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistance)
    {
        var delta = target - current;
        float distance = delta.Length();
        if (distance <= maxDistance || distance == 0) return target;
        return current + delta / distance * maxDistance;
    }
}
