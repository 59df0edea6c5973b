using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The sale of a cat dropped on the shop button: the sale itself on the button, and the question asked before
/// the best cat on the board goes. Needs the shop's HUD button built first.
/// </summary>
public static class SellDialogBuilder
{
    static readonly Vector2 Centre = new(0.5f, 0.5f), TopCentre = new(0.5f, 1);

    // Dialog, in canvas units of the 720x1280 reference screen.
    static readonly Vector2 DialogPos = new(0, 20), DialogSize = new(580, 440);
    static readonly Vector2 RibbonPos = new(0, 44), RibbonSize = new(440, 120);
    static readonly Vector2 TextPos = new(0, 70), TextSize = new(500, 110);
    static readonly Vector2 PricePos = new(70, -40), PriceSize = new(260, 64);
    static readonly Vector2 CoinPos = new(-100, -40), CoinSize = new(56, 56);
    static readonly Vector2 KeepPos = new(-126, -146), SellPos = new(126, -146), ButtonSize = new(220, 90);

    static readonly Color SellTint = Color.Hex("#FFB8C2");

    public static void Build(SceneContext ctx)
    {
        var ui = ctx.HudCanvas.gameObject.GetComponent<UIUpdater>()
                 ?? throw new InvalidOperationException("SellDialogBuilder: build the HUD first");
        var shopButton = GameObject.Find(ShopBuilder.HudButtonName)?.rectTransform
                         ?? throw new InvalidOperationException("SellDialogBuilder: build the shop first");

        var back = UiKit.Image("SellDialog", ctx.PanelRoot, "UI/Panel", Centre, DialogPos, DialogSize, sliced: true);
        var go = back.gameObject;
        // Above the general overlay, below the level-up and comeback overlays.
        go.transform.SetSiblingIndex(ui.BlackOutForLvUp.transform.GetSiblingIndex());
        go.AddComponent<CanvasGroup>();
        var pop = go.AddComponent<PanelPopIn>();
        var t = back.transform;

        var ribbon = UiKit.Image("Title", t, "UI/Ribbon", TopCentre, RibbonPos, RibbonSize, sliced: true);
        UiKit.FillLabel("Text", ribbon.transform, "SELL CAT?", 44, Color.white, 3f, UiKit.RibbonOutline);
        var text = UiKit.Label("Text", t, "", 30, UiKit.Ink, Centre, TextPos, TextSize);
        UiKit.Image("Coin", t, "UI/CoinIcon", Centre, CoinPos, CoinSize).raycastTarget = false;
        var price = UiKit.Label("Price", t, "0", 44, UiKit.GoldText, Centre, PricePos, PriceSize, TextAnchor.MiddleLeft, 3f, UiKit.GoldOutline);

        var sale = ctx.Services.Add(shopButton.gameObject.AddComponent<CatSale>());
        sale.DropTarget = shopButton;
        sale.Caption = shopButton.gameObject.GetComponentInChildren<Text>(true);
        if (sale.Caption != null) sale.IdleCaption = sale.Caption.text;
        sale.Dialog = go;
        sale.DialogText = text;
        sale.DialogPrice = price;

        var keep = UiKit.Button("Keep", t, "Keep", Centre, KeepPos, ButtonSize);
        keep.onClick.AddListener(sale.Close);
        // The softer button for the step that cannot be undone.
        var sell = UiKit.Button("Sell", t, "Sell", Centre, SellPos, ButtonSize, sprite: "UI/ButtonDisabled", pressed: "UI/ButtonDisabled");
        sell.targetGraphic!.color = SellTint;
        sell.onClick.AddListener(sale.Confirm);
        pop.CloseButtons = [keep, sell];
        go.AddComponent<CatSaleDialog>().Sale = sale;
        // The back key keeps the cat.
        UiKit.BackKeyCloses(go, keep);

        go.SetActive(false);
    }
}
