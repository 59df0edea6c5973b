/*
 * Creates a fixed set of image slots on their own canvas and gives them to a FlightLayer, with the
 * two sprites and the HUD spots to aim at. It also puts a GoldCounter on the gold text and shares
 * that one counter between UIUpdater and the layer.
 */
using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The canvas of the flying coins and sparks, just above the HUD canvas and its panels, and the gold
/// counter on the HUD's gold text. Runs after the HUD builder.
/// </summary>
public static class FlightsBuilder
{
    /// <summary>
    /// One above the HUD canvas's order of 10.
    /// </summary>
    public const int FlightsCanvasOrder = 11;
    public const int SlotCount = 48;
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 CoinSize = new(52, 52), SparkSize = new(44, 44);

    public static void Build(SceneContext ctx)
    {
        var ui = ctx.HudCanvas.GetComponent<UIUpdater>()
                 ?? throw new InvalidOperationException("FlightsBuilder: build the HUD first");

        var canvasObject = new GameObject("Flights", ui: true);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = FlightsCanvasOrder;
        canvas.matchWidthOrHeight = 0.5f;
        var root = UiKit.Stretch("Flights Root", canvasObject.transform);
        var slots = new Image[SlotCount];
        for (int i = 0; i < slots.Length; i++)
        {
            // Even slots get the coin size and odd ones the spark size, 24 of each; the sprite is
            // left null here.
            var image = UiKit.Image("Flight", root, null, Centre, Vector2.Zero, i % 2 == 0 ? CoinSize : SparkSize);
            image.preserveAspect = true;
            image.raycastTarget = false;
            slots[i] = image;
        }

        var counter = ui.Gold.gameObject.AddComponent<GoldCounter>();
        counter.Label = ui.Gold;
        // Looks the icon up by name beside the gold text. If the HUD's "Coin" image is renamed,
        // this gives null without an error, and the counter's icon and the coin target are null
        // too.
        var coin = ui.Gold.transform.parent?.Find("Coin");
        counter.Icon = coin;
        ui.GoldCounter = counter;

        var layer = canvasObject.AddComponent<FlightLayer>();
        layer.Slots = slots;
        layer.CoinSprite = Sprites.Get("UI/CoinIcon");
        layer.SparkSprite = Sprites.Get("Fx/ExpSpark");
        layer.CoinTarget = coin as RectTransform;
        layer.SparkTarget = ui.ExpGuage.LevelIcon;
        layer.Counter = counter;
    }
}
