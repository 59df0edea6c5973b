using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The first-run tutorial: its root at the bottom of the panel layer (under every panel, above the HUD),
/// the four step masks, the message bubble, the hand over the seats and the arrow over the drop button.
/// Built inactive; the hub activates it on a first run. Needs the board and the drop button built first.
/// </summary>
public static class TutorialBuilder
{
    static readonly Vector2 Centre = new(0.5f, 0.5f), BottomCentre = new(0.5f, 0), Left = new(0, 0.5f), Right = new(1, 0.5f);

    // Canvas units of the 720x1280 reference screen. On a tall screen the bubble sits between the first seats
    // and the drop button (its bottom edge centred at the position); on a wide one right of the board.
    static readonly Vector2 BubblePos = new(0, 263), BubbleSize = new(620, 158);
    static readonly Vector2 WideBubblePos = new(-30, 40), WideBubbleSize = new(470, 158);
    static readonly Vector2 PortraitPos = new(84, 0), PortraitSize = new(116, 116);
    /// <summary>The message fills the bubble right of the portrait, inside these margins.</summary>
    const float MessageLeft = 150f, MessageRight = 24f, MessageVertical = 20f;
    const int MessageFontSize = 32;
    /// <summary>
    /// The hand's point lies below and right of a seat's point; board objects stand on that point and rise
    /// above it, so the picture is drawn up and left of the point, its fingertips on the object's lower right.
    /// </summary>
    static readonly Vector2 HandPictureOffset = new(-0.38f, 0.61f);
    static readonly Vector2 ArrowSize = new(96, 96);
    /// <summary>The arrow's tip stands this far above the drop button's centre.</summary>
    const float ArrowAboveButton = 106f;
    const float ButtonMargin = 14f;
    /// <summary>The corner radius of a seat's opening, in world units: the seat tile's own corners, a little wider.</summary>
    const float SeatOpeningRadius = 0.31f;
    /// <summary>The soft edge round an opening, as a share of its corner radius.</summary>
    const float OpeningFeather = 0.3f;
    /// <summary>Each mask reaches past the screen on every side, so safe-area insets never show an edge.</summary>
    static readonly Vector2 MaskOverscan = new(400, 400);
    static readonly Color Dim = new(0.12f, 0.06f, 0.1f, 0.62f);
    static readonly Color BubbleTint = Color.Hex("#FFF8EF");

    public static void Build(SceneContext ctx)
    {
        var seats = ctx.BoardObject.GetComponent<SeatManager>()
                    ?? throw new InvalidOperationException("TutorialBuilder: build the board first");
        var dropButton = ctx.BoardObject.GetComponent<CreateManager>()?.CallButton?.gameObject.rectTransform
                         ?? throw new InvalidOperationException("TutorialBuilder: build the drop button first");

        var root = UiKit.Stretch("Tutorial", ctx.PanelRoot);
        // Below the panels' overlay: a panel that opens during the tutorial stays usable above the masks.
        root.SetAsFirstSibling();
        var tutorial = ctx.Services.Add(root.gameObject.AddComponent<Tutorial>());
        tutorial.seatManager = seats;

        var group = UiKit.Stretch("BlackoutGroup", root);
        tutorial.BlackoutGroup = group.gameObject;
        tutorial.Blackouts =
        [
            Mask("Blackout 0", group, seats, [Tutorial.FirstSeat], null),
            Mask("Blackout 1", group, seats, [Tutorial.SecondSeat], null),
            Mask("Blackout 2", group, seats, [Tutorial.FirstSeat, Tutorial.SecondSeat], null),
            Mask("Blackout 3", group, seats, [], dropButton),
        ];

        tutorial.text = Bubble(root);
        // The board makes room for the message while it shows.
        ctx.BoardKeepOut.Add((RectTransform)tutorial.text.transform.parent!);

        var hand = new GameObject("Tutorial Hand");
        hand.transform.SetParent(ctx.WorldRoot);
        hand.SetActive(false);
        tutorial.HandObject = hand;
        HandPicture(root, hand.transform);

        tutorial.HandObjectUI = Arrow(root, dropButton);
        tutorial.text.GetComponentInParent<TutorialBubble>()!.KeepClearOf = tutorial.HandObjectUI.rectTransform;

        root.gameObject.SetActive(false);
    }

    /// <summary>The hub's tutorial root; run once the hub exists.</summary>
    public static void WireHub(DataBox hub)
    {
        hub.TutorialBox = Component.Services.Get<Tutorial>().gameObject;
    }

    static GameObject Mask(string name, RectTransform group, SeatManager seats, Vector2Int[] open, RectTransform? target)
    {
        var rt = UiKit.Stretch(name, group);
        rt.sizeDelta = MaskOverscan;
        var mask = rt.gameObject.AddComponent<TutorialMask>();
        mask.SeatManager = seats;
        mask.Seats = open;
        mask.Target = target;
        mask.SeatCentreOffset = new Vector2(0, BoardBuilder.SeatTileLift);
        mask.SeatHalfSize = new Vector2(BoardBuilder.PitchX / 2, BoardBuilder.PitchY / 2);
        mask.SeatCornerRadius = SeatOpeningRadius;
        mask.TargetMargin = ButtonMargin;
        mask.TargetIsRound = true;
        mask.FeatherShare = OpeningFeather;
        // One flat image, dark but for its cut-out: the mask is a single layer.
        var shade = rt.gameObject.AddComponent<Image>();
        shade.color = Dim;
        mask.Shade = shade;
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    static Text Bubble(RectTransform root)
    {
        var bubble = UiKit.Image("Message", root, "UI/Panel", BottomCentre, BubblePos, BubbleSize, sliced: true);
        bubble.rectTransform.pivot = BottomCentre;
        bubble.color = BubbleTint;
        bubble.raycastTarget = false;
        var placement = bubble.gameObject.AddComponent<TutorialBubble>();
        placement.TallAnchor = BottomCentre;
        placement.TallPosition = BubblePos;
        placement.TallSize = BubbleSize;
        placement.WideAnchor = Right;
        placement.WidePosition = WideBubblePos;
        placement.WideSize = WideBubbleSize;
        var guide = CatInfoTable.Load().GetCatInfo(1);
        var portrait = UiKit.Image("Guide", bubble.transform, CatInfoTable.ProfileSpriteName(guide.NameEng), Left, PortraitPos, PortraitSize);
        portrait.preserveAspect = true;
        portrait.raycastTarget = false;
        var message = UiKit.FillLabel("Text", bubble.transform, Tutorial.WelcomeText, MessageFontSize, UiKit.Ink);
        var area = message.rectTransform;
        area.sizeDelta = new Vector2(-(MessageLeft + MessageRight), -MessageVertical);
        area.anchoredPosition = new Vector2((MessageLeft - MessageRight) / 2, 0);
        message.raycastTarget = false;
        return message;
    }

    static void HandPicture(RectTransform root, Transform hand)
    {
        var sprite = Sprites.Get("UI/Hand");
        var image = UiKit.Image("Hand Picture", root, "UI/Hand", Centre, Vector2.Zero, new Vector2(sprite.width, sprite.height));
        // The fingertips are the sprite's pivot: they touch the hand's point.
        image.rectTransform.pivot = sprite.pivot;
        image.raycastTarget = false;
        image.enabled = false;
        var picture = image.gameObject.AddComponent<HandPicture>();
        picture.Target = hand;
        picture.WorldSize = sprite.worldSize;
        picture.WorldOffset = HandPictureOffset;
    }

    static GameObject Arrow(RectTransform root, RectTransform dropButton)
    {
        var sprite = Sprites.Get("UI/Arrow");
        var image = UiKit.Image("Hand UI", root, "UI/Arrow", Centre, Vector2.Zero, ArrowSize);
        // The tip is the pivot, so the press hint squeezes the arrow towards the button.
        image.rectTransform.pivot = sprite.pivot;
        image.raycastTarget = false;
        var pin = image.gameObject.AddComponent<PinToElement>();
        pin.Target = dropButton;
        pin.Offset = new Vector2(0, ArrowAboveButton);
        image.gameObject.SetActive(false);
        return image.gameObject;
    }
}
