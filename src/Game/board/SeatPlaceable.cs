using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The base of every board object (cats and capsules): the coordinate of the seat it stands on, kept in
/// step with the object's record entry so that the save always describes the board.
/// </summary>
public abstract class SeatPlaceable : Component
{
    Vector2Int coordinate;

    protected override void OnReuse() => coordinate = default;

    public Vector2Int Coordinate
    {
        get => coordinate;
        set
        {
            coordinate = value;
            // A capsule's entry wins over a cat's, should an object ever carry both.
            var box = GetComponent<CatBox>();
            if (box != null)
            {
                box.Info.Coordinate = value;
                return;
            }
            var cat = GetComponent<Cat>();
            if (cat != null) cat.Info.Coordinate = value;
        }
    }
}
