using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The board area of the game scene: the board object with its managers, the cat tables, every seat of
/// the seat list, the cat group with the cat template, and the canvas of the gold pop-ups.
/// Runs right after the world builder (camera and world root) and before the capsule and HUD builders.
/// </summary>
public static class BoardBuilder
{
    // The grid fits the 720x1280 reference screen (camera size 6.4 at the origin, 100 px per unit) between
    // the HUD's top bar and the drop button: six columns (4..9) by eight rows (0..7, row 0 at the top).
    public const float PitchX = 1.12f;
    public const float PitchY = 1.06f;
    public const float GridCentreColumn = 6.5f;
    public const float GridCentreRow = 3.5f;
    public const float BoardCentreY = 0.45f;
    /// <summary>Board objects stand with their feet on the seat's point; the tile is drawn this far above it.</summary>
    public const float SeatTileLift = 0.43f;
    public const float SeatDepth = 1f;
    const float TileScale = 0.74f;
    const float SeatTouchWidth = 1.02f, SeatTouchHeight = 0.96f;
    const int TileOrder = 0, CoverOrder = 1, PointOrder = 2;
    public const int SeatsOpenAtStart = SeatManager.SeatsPerLevel;

    /// <summary>
    /// The seat list in opening order: the 2x3 block in the middle first (it holds the tutorial's seats
    /// (6,2), (6,3) and (7,3)), then ring by ring outwards, each ring clockwise from the top.
    /// 48 seats: level L opens list positions up to L + 4, so the 40 player levels use 45 of them.
    /// </summary>
    public static readonly (int x, int y)[] SeatOrder =
    [
        (6, 2), (7, 2), (6, 3), (7, 3), (6, 4), (7, 4),
        (8, 3), (5, 3), (8, 2), (8, 4), (5, 4), (5, 2),
        (7, 1), (7, 5), (6, 5), (6, 1), (8, 1), (8, 5), (5, 5), (5, 1),
        (9, 3), (4, 3), (9, 2), (9, 4), (4, 4), (4, 2),
        (7, 0), (7, 6), (6, 6), (6, 0), (9, 1), (9, 5), (4, 5), (4, 1),
        (8, 0), (8, 6), (5, 6), (5, 0), (9, 0), (9, 6), (4, 6), (4, 0),
        (7, 7), (6, 7), (8, 7), (5, 7), (9, 7), (4, 7),
    ];

    public static void Build(SceneContext ctx)
    {
        var tables = new GameObject("Cat Tables");
        ctx.Services.Add(tables.AddComponent<CatInfoManager>());
        tables.AddComponent<CatPriceManager>();

        var board = new GameObject("Board");
        var seatManager = ctx.Services.Add(board.AddComponent<SeatManager>());
        var creator = ctx.Services.Add(board.AddComponent<CreateManager>());
        ctx.Services.Add(board.AddComponent<GameManager>());
        seatManager.Maincamera = ctx.MainCamera;
        ctx.BoardObject = board;

        var seats = new GameObject("Seats");
        seats.transform.SetParent(ctx.WorldRoot);
        var sprites = SeatSprites.Load();
        for (int i = 0; i < SeatOrder.Length; i++)
        {
            var seat = BuildSeat(seats.transform, new Vector2Int(SeatOrder[i].x, SeatOrder[i].y), sprites);
            // Seats past the first window stay closed until a level opens them.
            if (i >= SeatsOpenAtStart) seat.gameObject.SetActive(false);
            seatManager.Seats.Add(seat);
        }

        var catGroup = new GameObject("CatGroup");
        catGroup.transform.SetParent(ctx.WorldRoot);
        catGroup.transform.localScale = new Vector3(BoardCatTemplate.BoardObjectScale, BoardCatTemplate.BoardObjectScale, 1);
        creator.CatGroup = catGroup;
        creator.CatTemplate = BoardCatTemplate.Cat();

        ctx.Services.Add(BoardCatTemplate.BuildCoinPopCanvas());
    }

    /// <summary>Where a seat's point (the feet of what stands on it) lies in the world.</summary>
    public static Vector3 SeatPoint(Vector2Int coordinate)
    {
        float x = (coordinate.x - GridCentreColumn) * PitchX;
        float tileY = BoardCentreY + (GridCentreRow - coordinate.y) * PitchY;
        return new Vector3(x, tileY - SeatTileLift, SeatDepth);
    }

    static Seat BuildSeat(Transform parent, Vector2Int coordinate, SeatSprites sprites)
    {
        var go = new GameObject($"Seat ({coordinate.x},{coordinate.y})");
        go.transform.SetParent(parent);
        go.transform.localPosition = SeatPoint(coordinate);

        var tile = new GameObject("Tile");
        tile.transform.SetParent(go.transform);
        tile.transform.localPosition = new Vector3(0, SeatTileLift, 0);
        tile.transform.localScale = new Vector3(TileScale, TileScale, 1);
        var image = tile.AddComponent<SpriteRenderer>();
        image.sprite = sprites.Tile;
        image.sortingOrder = TileOrder;

        var seat = go.AddComponent<Seat>();
        seat.Coordinate = coordinate;
        seat.SeatImage = image;
        seat.Cover = Overlay("Cover", tile.transform, sprites.Cover, CoverOrder);
        seat.PointCover = Overlay("PointCover", tile.transform, sprites.Point, PointOrder);

        var touch = go.AddComponent<BoxCollider2D>();
        touch.isTrigger = true;
        touch.size = new Vector2(SeatTouchWidth, SeatTouchHeight);
        touch.offset = new Vector2(0, SeatTileLift);
        return seat;
    }

    static SpriteRenderer Overlay(string name, Transform tile, Sprite sprite, int order)
    {
        var go = new GameObject(name);
        go.transform.SetParent(tile);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.sortingOrder = order;
        renderer.color = new Color(1, 1, 1, 0);
        return renderer;
    }

    // The seat colours multiply these: the cover is the green sheet, the point the white one (which the
    // colours turn black for the landing seat and leave white after the drop).
    sealed class SeatSprites
    {
        public Sprite Tile = null!, Cover = null!, Point = null!;

        public static SeatSprites Load() => new()
        {
            Tile = Sprites.Get("Board/Seat"),
            Cover = Sprites.Get("Board/SeatCover"),
            Point = Sprites.Get("Board/SeatPointLight"),
        };
    }
}
