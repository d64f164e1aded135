/*
 * Builds the shop dialogue and item bar once, and wires their buttons to the game. Build fills the
 * fields of the ShopPanel it is given, while Row makes one clickable line per entry and registers
 * it with that panel. Choosing a row goes to the panel; buying, turning, tilting, placing and
 * discarding go through Control to whichever PlaceItem exists at the moment of the click. The
 * returned Result holds the objects a caller needs later, with the bar still hidden.
 */
using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// Builds the item shop and the item bar of the HUD. The shop is a modal dialogue: a scrolling
/// list of the items with their pictures, names and prices on the left; the chosen item, the coin
/// balance, buy, turn, tilt, place, discard and close on the right. The bar sits at the bottom
/// right while an item is being placed and names its keys.
/// </summary>
public static class ShopBuilder
{
    /// <summary>
    /// One item for sale as the caller describes it. Row copies the index, price and picture into a
    /// SelectItemToDrop, so changing an Entry after Build does not change its row.
    /// </summary>
    public sealed class Entry
    {
        public int PrefabIndex;
        public string Name = "";
        public int Price;
        public Sprite? Picture;
    }

    /// <summary>
    /// The references marked null! are filled in by Build before it returns. Rows follows the order
    /// of the entries and is empty when there are none.
    /// </summary>
    public sealed class Result
    {
        public ShopPanel Shop = null!;
        public SceneObject ShopButton = null!;
        public SceneObject Bar = null!;
        public SceneObject BarPlace = null!, BarDiscard = null!;
        public UIScrollList List = null!;
        public UIButton[] Rows = Array.Empty<UIButton>();
    }

    /// <summary>
    /// Row spacing, content height, wheel step and the list window all derive from this. The window
    /// is 7 rows, or 462 high, so a list of 10 rows (660) has to scroll.
    /// </summary>
    public const float RowHeight = 66f;
    public const float TurnStep = 45f, TiltStep = 90f;
    private static readonly Vector2 Size = new(940, 600);

    /// <summary>
    /// Looks up PlaceItem.instance on each click, not while building, so the buttons can be made
    /// before it exists. Without an instance the click does nothing.
    /// </summary>
    private static Action Control(Action<PlaceItem> a) => () => { var p = PlaceItem.instance; if (p != null) a(p); };

    public static Result Build(Engine e, Hud hud, IReadOnlyList<Entry> entries, ShopPanel shop)
    {
        var r = new Result { Shop = shop };
        var root = hud.Canvas.Transform;
        var dialog = HudBuilder.Dialog(e, "ShopPanel", root, Size, "Shop", true, out var body);
        shop.panel = dialog;
        var c = new Vector2(0.5f, 0.5f);

        shop.coinsText = HudBuilder.Text(e, "ShopCoins", body, new(1, 1), new(1, 1), new(-HudBuilder.Margin, -HudBuilder.Margin - 10), new(220, 36), "Coins : 100", 24f, TextAlign.Right, new Color(1f, 0.85f, 0.3f));

        // The list: a window on the left, its rows inside a taller content rectangle.
        var view = HudBuilder.Image(e, "ShopList", body, new(0, 1), new(0, 1), new(HudBuilder.Margin, -96), new(440, RowHeight * 7), new Color(0, 0, 0, 0.35f), HudBuilder.Blank);
        // Anchors and pivot are all at the top left, so the content grows downwards from the
        // window's top and row 0 starts at offset 0.
        var content = e.CreateObject("Content", view.Transform).AddComponent<UIRect>();
        content.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(440, RowHeight * entries.Count);
        content.RaycastTarget = false;
        r.List = view.SceneObject.AddComponent(new UIScrollList { Content = content, WheelStep = RowHeight });
        r.Rows = new UIButton[entries.Count];
        // Row also appends to shop.entries, so that list must be empty beforehand if its indices
        // are to match Rows.
        for (int i = 0; i < entries.Count; i++) r.Rows[i] = Row(e, hud, shop, content.Transform, i, entries[i]);

        // The chosen item.
        float rx = 250;
        shop.chosenPicture = HudBuilder.Image(e, "ChosenPicture", body, c, c, new(rx, 150), new(128, 128), Color.White, null);
        // There is no sprite yet, so the image is disabled until an item has been chosen.
        shop.chosenPicture.Enabled = false;
        shop.chosenName = HudBuilder.Text(e, "ChosenName", body, c, c, new(rx, 62), new(400, 34), "Choose an item", 26f, TextAlign.Center);
        shop.buyButton = HudBuilder.Button(e, hud, "ShopBuy", body, new(rx, 8), new(260, 54), "Buy", Control(p => p.BuyandSpawnItem()), HudBuilder.AccentColor);
        shop.buyButton.SceneObject.SetActive(false);
        shop.statusText = HudBuilder.Text(e, "ShopStatus", body, c, c, new(rx, -40), new(420, 30), "", 18f, TextAlign.Center, HudBuilder.DimText);

        // The three buttons are centred at 110, 250 and 390 and are 130 wide, which leaves 10
        // between neighbours. Left and right share TurnStep and differ only in sign.
        shop.turnLeftButton = HudBuilder.Button(e, hud, "ShopTurnLeft", body, new(rx - 140, -94), new(130, 48), "Turn <", Control(p => p.RotateItem(-TurnStep)));
        shop.turnRightButton = HudBuilder.Button(e, hud, "ShopTurnRight", body, new(rx, -94), new(130, 48), "Turn >", Control(p => p.RotateItem(TurnStep)));
        shop.tiltButton = HudBuilder.Button(e, hud, "ShopTilt", body, new(rx + 140, -94), new(130, 48), "Tilt", Control(p => p.TiltItem(TiltStep)));
        shop.placeButton = HudBuilder.Button(e, hud, "ShopPlace", body, new(rx - 70, -152), new(200, 50), "Place", Control(p => p.PlaceItemInEnv()), HudBuilder.AccentColor);
        shop.discardButton = HudBuilder.Button(e, hud, "ShopDiscard", body, new(rx + 140, -152), new(130, 50), "Discard", Control(p => p.DiscardITem()));
        // The caption is left empty because Hint sets it on the next line, with the key named in
        // braces. The other buttons that show a key follow the same pattern.
        var close = HudBuilder.Button(e, hud, "ShopClose", body, new(rx, -224), new(260, 50), "", shop.Close);
        HudBuilder.Hint(close.GetComponentInChildren<UIText>(true)!, "Close  [{Shop}]");
        HudBuilder.Hint(HudBuilder.Text(e, "ShopKeys", body, new(0.5f, 0), new(0.5f, 0), new(0, 12), new(880, 22), "", 15f, TextAlign.Center, HudBuilder.DimText),
            "Arrows / pad: move   Enter / A: choose   Esc / B: close   In play: {ItemPlace} place, {ItemTurn} turn, {ItemTilt} tilt, {ItemDiscard} discard");
        // With no entries there is no Rows[0], so the close button takes its place.
        HudBuilder.Choices(dialog, close, r.Rows.Length > 0 ? r.Rows[0] : close, "Shop");

        // The HUD's shop button, under the help button.
        var tr = new Vector2(1, 1);
        var layer = hud.ItemLayer;
        // Hangs on the HUD's item layer and not on the dialogue, so it does not depend on the
        // dialogue being shown.
        var shopButton = HudBuilder.Image(e, "btnPlaceitem", layer, tr, new(1, 1), new(-HudBuilder.Margin, -HudBuilder.Margin - 120), new(150, 44), HudBuilder.ButtonColor, null);
        shopButton.RaycastTarget = true;
        var sb = shopButton.SceneObject.AddComponent<UIButton>();
        // The sound and the opening are separate listeners: without a GameManager the click is
        // silent, but the shop still opens.
        sb.AddListener(() => GameManager.instance?.PlayClickSound());
        sb.AddListener(() => shop.Open());
        HudBuilder.Hint(HudBuilder.Text(e, "Label", shopButton.Transform, c, c, Vector2.Zero, new(150, 44), "", 22f, TextAlign.Center), "Shop  [{Shop}]");
        hud.Buttons["Shop"] = sb;
        r.ShopButton = shopButton.SceneObject;

        // The item bar, shown while an item is being placed.
        var bar = HudBuilder.Panel(e, "ItemBar", layer, new(1, 0), new(1, 0), new(-HudBuilder.Margin, HudBuilder.Margin + 140), new(330, 120));
        r.Bar = bar.SceneObject;
        HudBuilder.Hint(HudBuilder.Text(e, "Keys", bar.Transform, new(0.5f, 1), new(0.5f, 1), new(0, -8), new(310, 24), "", 18f, TextAlign.Center, HudBuilder.DimText), "{ItemTurn} turn   {ItemTilt} tilt   {Shop} shop");
        var barPlace = HudBuilder.Button(e, hud, "BarPlace", bar.Transform, new(-80, -14), new(150, 48), "", Control(p => p.PlaceItemInEnv()), HudBuilder.AccentColor);
        HudBuilder.Hint(barPlace.GetComponentInChildren<UIText>(true)!, "Place [{ItemPlace}]");
        r.BarPlace = barPlace.SceneObject;
        var barDiscard = HudBuilder.Button(e, hud, "BarDiscard", bar.Transform, new(80, -14), new(150, 48), "", Control(p => p.DiscardITem()));
        HudBuilder.Hint(barDiscard.GetComponentInChildren<UIText>(true)!, "Discard [{ItemDiscard}]");
        r.BarDiscard = barDiscard.SceneObject;
        // The place button is hidden separately from the bar, so activating the bar alone does not
        // bring it up; whoever shows it must activate BarPlace as well.
        r.BarPlace.SetActive(false);
        r.Bar.SetActive(false);
        return r;
    }

    /// <summary>
    /// Rows are laid out by index from the top of the content: row 2 starts at -132. Each is 4
    /// lower than RowHeight, which leaves a gap between neighbours.
    /// </summary>
    private static UIButton Row(Engine e, Hud hud, ShopPanel shop, Transform content, int i, Entry entry)
    {
        var row = HudBuilder.Image(e, "Row" + i, content, new(0, 1), new(0, 1), new(0, -RowHeight * i), new(440, RowHeight - 4), HudBuilder.ButtonColor, HudBuilder.Blank);
        row.RaycastTarget = true;
        var pick = row.SceneObject.AddComponent(new SelectItemToDrop { prefabIndex = entry.PrefabIndex, price = entry.Price, picture = entry.Picture });
        var b = row.SceneObject.AddComponent<UIButton>();
        // The listener captures this row's own component, so the click passes on the right item
        // without looking up an index.
        b.AddListener(() => shop.Choose(pick));
        HudBuilder.Image(e, "Picture", row.Transform, new(0, 0.5f), new(0, 0.5f), new(6, 0), new(56, 56), Color.White, entry.Picture);
        HudBuilder.Text(e, "Name", row.Transform, new(0, 0.5f), new(0, 0.5f), new(74, 0), new(250, 34), entry.Name, 22f);
        // The price text is created after the component, so the reference is set here and not in
        // the initializer above.
        pick.text = HudBuilder.Text(e, "Price", row.Transform, new(1, 0.5f), new(1, 0.5f), new(-12, 0), new(100, 34), SelectItemToDrop.PriceLabel(entry.Price), 22f, TextAlign.Right, new Color(1f, 0.85f, 0.3f));
        hud.Buttons["ShopRow" + i] = b;
        shop.entries.Add(pick);
        return b;
    }
}
