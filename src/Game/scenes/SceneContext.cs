using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// What the area builders of the game scene share while they build it: the camera, the board object,
/// the HUD canvas and its layers. Each builder fills in what it makes and wires what it needs, and sets up
/// in <see cref="Services"/> the components that others take when they wake.
/// </summary>
public sealed class SceneContext
{
    /// <summary>The scene's one instance of each collaborator by type; asking for one not set up names its type.</summary>
    public SceneServices Services { get; } = World.Current.Services;

    public Camera MainCamera = null!;
    /// <summary>Holds SeatManager, CreateManager, GameManager, MergeCombo (and later TimeChecker).</summary>
    public GameObject BoardObject = null!;
    /// <summary>Parent of the board's seats, cats and capsules in the world.</summary>
    public Transform WorldRoot = null!;

    public Canvas HudCanvas = null!;
    /// <summary>The HUD's full-screen root (inside the safe area).</summary>
    public RectTransform HudRoot = null!;
    /// <summary>Layer for panels, drawn above the HUD and the blackout overlays below them.</summary>
    public RectTransform PanelRoot = null!;
    /// <summary>The advert overlay's full-screen layer (banner and card), once the adverts are built.</summary>
    public RectTransform? AdsRoot;
    /// <summary>Screen areas the board's framing keeps clear of while they show, besides the HUD's controls.</summary>
    public List<RectTransform> BoardKeepOut = new();
}
