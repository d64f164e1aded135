namespace Hoskra.Game;

/// <summary>
/// Keyboard and pad for the items in play: "Shop" opens the shop; while an item is being placed,
/// "ItemPlace", "ItemTurn", "ItemTilt" and "ItemDiscard" act on it and the item bar shows (not
/// while a panel is up: the open shop has the same buttons).
/// Nothing here acts while a panel is up, time stands still or the end cut-scene runs.
/// </summary>
public sealed class ItemKeys : Component
{
    public ShopPanel? shop;
    public SceneObject? bar;
    public SceneObject? shopButton;
    public HudKeys? hudKeys;

    public override void Update()
    {
        var control = PlaceItem.instance;
        bool cutScene = hudKeys != null && hudKeys.CutSceneShown;
        bool holding = control != null && control.HoldsUnplaced && !cutScene;
        // The open shop has the same buttons, and over any other panel (pause, death) the bar would
        // only lie on its backdrop.
        bool showBar = holding && Engine.UI.Top == null && !(shop != null && shop.IsOpen);
        if (bar != null && bar.ActiveSelf != showBar) bar.SetActive(showBar);
        // Under a panel (the shop itself, pause, death, settings) the button cannot be pressed, and
        // made after those panels it would be drawn over their backdrops: it goes while they are up.
        bool showButton = !cutScene && Engine.UI.Top == null;
        if (shopButton != null && shopButton.ActiveSelf != showButton) shopButton.SetActive(showButton);
        if (control == null || cutScene || Engine.UI.Top != null || Time.TimeScale <= 0) return;
        if (Input.GetButtonDown("Shop") && shop != null)
        {
            GameManager.instance?.PlayClickSound();
            shop.Open();
            return;
        }
        if (!holding) return;
        if (Input.GetButtonDown("ItemPlace")) control.PlaceItemInEnv();
        else if (Input.GetButtonDown("ItemTurn")) control.RotateItem(ShopBuilder.TurnStep);
        else if (Input.GetButtonDown("ItemTilt")) control.TiltItem(ShopBuilder.TiltStep);
        else if (Input.GetButtonDown("ItemDiscard")) control.DiscardITem();
    }
}
