using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// One seat of the board. It holds at most one board object, shows the marks of a drag (green for a cat of
/// the dragged level, black for the landing seat, white after the drop) and notes when a dragged object
/// other than its own touches it.
/// </summary>
public sealed class Seat : Component
{
    public enum SeatColorType { NONE = 0, DEFAUT = 1, SAME = 2, NEARST = 3 }

    static readonly Color ClearCover = new(1, 1, 1, 0);
    static readonly Color LightPoint = new(1, 1, 1, 0.5f);
    static readonly Color SameCover = new(0, 1, 0, 0.5f);
    static readonly Color NearstPoint = new(0, 0, 0, 0.5f);
    static readonly Color ClosedSeat = new(0.5f, 0.5f, 0.5f, 0.5f);

    bool isActivated;
    GameObject? allocatedObject;
    int allocatedLife;

    /// <summary>The seat's own picture (white when open, grey when closed); set up with the scene.</summary>
    public SpriteRenderer? SeatImage;

    /// <summary>Overlay over the seat: green while it holds a cat of the dragged cat's level.</summary>
    public SpriteRenderer Cover = null!;
    /// <summary>Marker overlay: black for a drag's landing seat, white after the drop.</summary>
    public SpriteRenderer PointCover = null!;
    public Vector2Int Coordinate;
    /// <summary>Debug switch: the next frame logs what stands on the seat.</summary>
    public bool PrintInfo;

    /// <summary>A dragged board object other than this seat's own is touching it.</summary>
    public bool isCollied { get; set; }

    /// <summary>Part of the board. Opens once, the first time the seat's object is activated.</summary>
    public bool IsActivated
    {
        get => isActivated;
        set
        {
            if (value == isActivated) return;
            SetActivate(value);
            isActivated = value;
        }
    }

    /// <summary>
    /// The cat or capsule on the seat, or null. A destroyed object counts as none, and so does one that came
    /// back from its pool as another seat's since it was put here.
    /// </summary>
    public GameObject? AllocatedObject
    {
        get => allocatedObject is { IsDestroyed: false } live && live.Life == allocatedLife ? live : null;
        set
        {
            allocatedObject = value;
            allocatedLife = value?.Life ?? 0;
        }
    }

    protected override void OnEnable()
    {
        IsActivated = true;
        isCollied = false;
    }

    protected override void Update()
    {
        if (!PrintInfo) return;
        Util.DebugLog(string.Format("{0}- cat : {1}", name, AllocatedObject));
        PrintInfo = false;
    }

    /// <summary>The look of an open (white) or closed (half-transparent grey) seat.</summary>
    public void SetActivate(bool isActivated)
    {
        if (isActivated)
        {
            if (SeatImage != null) SeatImage.color = Color.white;
            SetColor(SeatColorType.NONE);
        }
        else if (SeatImage != null) SeatImage.color = ClosedSeat;
    }

    public void SetColor(SeatColorType colortype)
    {
        if (!isActivated) return;
        switch (colortype)
        {
            case SeatColorType.NONE:
                Cover.color = ClearCover;
                PointCover.color = ClearCover;
                break;
            case SeatColorType.DEFAUT:
                Cover.color = ClearCover;
                PointCover.color = LightPoint;
                break;
            case SeatColorType.SAME:
                Cover.color = SameCover;
                break;
            case SeatColorType.NEARST:
                PointCover.color = NearstPoint;
                break;
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!isActivated) return;
        if (BoardObjectOf(other) == AllocatedObject) return;
        isCollied = true;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        isCollied = false;
        SetColor(SeatColorType.NONE);
    }

    // A board object touches seats through a collider that may sit on one of its children.
    static GameObject BoardObjectOf(Collider2D other) =>
        other.GetComponentInParent<SeatPlaceable>()?.gameObject ?? other.gameObject;
}
