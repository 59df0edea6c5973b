using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// A capsule on a seat: it stands in place of a cat until the player taps it. Its <see cref="Info"/> is
/// the very entry of the record's DisplayedBoxes, so a move or an opening acts on the record directly.
/// The kinds differ only in how they are made and what a tap opens.
/// </summary>
public abstract class CatBox : SeatPlaceable
{
    public const string NullSeatError = "Seat에 null 넣는 바보가 요기있네?";

    public DisplayedBoxInfo Info = new();

    OpenMe? _openMe;

    OpenMe Effect => _openMe ??= GetComponent<OpenMe>()
        ?? throw new InvalidOperationException($"{GetType().Name} on '{name}': the capsule object has no OpenMe");

    /// <summary>The capsule picture; assigning points both the OpenMe's Original and its Mask at it.</summary>
    public SpriteRenderer Image
    {
        get => Effect.Original;
        set
        {
            Effect.Original = value;
            Effect.Mask = value;
        }
    }

    /// <summary>What a tap does.</summary>
    public abstract void OnOpen();

    protected override void OnEnable()
    {
        base.OnEnable();
        // From here on the mask is the picture itself, so showing it on opening keeps the picture up.
        Image = Image;
    }

    protected override void OnMouseDown()
    {
        base.OnMouseDown();
        if (Util.IsPointerOverUIObject(Input.mousePosition)) return;
        OnOpen();
        SFXManager.PlayOpenSound();
        // Opened once: a second tap during the opening finds no collider.
        var circle = GetComponent<CircleCollider2D>();
        if (circle != null) circle.enabled = false;
    }

    /// <summary>Takes the capsule off the board and out of the record, and plays its opening.</summary>
    public void SelfDestroy()
    {
        var collider = GetComponent<Collider2D>();
        if (collider != null) collider.enabled = false;
        DataBox.RemoveDisplayedBox(Coordinate);
        Effect.BoxOpen();
    }

    /// <summary>The steps every kind shares: make the object, fill its entry, drop it on the seat, record it.</summary>
    protected static T Place<T>(Seat seat, bool isDrop, float lift, BoxType type, int catLevel, Sprite sprite, Color burstTint)
        where T : CatBox, new()
    {
        var creator = Services.Get<CreateManager>();
        var go = Instantiate(creator.CapsuleTemplate, creator.CatGroup.transform);
        var seatPosition = seat.transform.position;
        go.transform.position = new Vector3(seatPosition.X, seatPosition.Y + (isDrop ? lift : 0), -10);

        var box = go.GetComponent<T>() ?? go.AddComponent<T>();
        box.Info.BoxType = type;
        if (type != BoxType.MYSTERY) box.Info.CatLevel = catLevel;
        box.Coordinate = seat.Coordinate;
        box.Image.sprite = sprite;
        var burst = box.Effect.OpenParticle.GetComponent<ParticleBurst>();
        if (burst != null) burst.Tint = burstTint;

        go.GetComponent<AutoPositionMove>()!.SetDropPosition(seat.Coordinate, seatPosition);
        seat.AllocatedObject = go;

        if (isDrop)
        {
            Services.Get<DataBox>().AddDisplayedBox(box.Info);
            DataManager.SaveDataNonSecret(DataBox.GameData);
        }
        return box;
    }

    /// <summary>The seat under this capsule, which every opening needs.</summary>
    protected Seat SeatHere()
    {
        return Services.Get<SeatManager>().GetSeat(Coordinate) ?? throw new InvalidOperationException(NullSeatError);
    }
}
