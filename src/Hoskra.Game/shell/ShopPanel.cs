namespace Hoskra.Game;

/// <summary>
/// The shop: a modal panel over the game that stops the clock while it is open, so nothing can
/// hurt the player while they choose, and starts it again at the pace it had (bullet time
/// stays slowed) when it closes. It keeps its coin balance, buy and place buttons and status
/// line up to date while it is open.
/// </summary>
public sealed class ShopPanel : Component
{
    public SceneObject? panel;
    public UIText? coinsText;
    public UIText? statusText;
    public UIText? chosenName;
    public UIImage? chosenPicture;
    public UIButton? buyButton, placeButton, discardButton, turnLeftButton, turnRightButton, tiltButton;
    /// <summary>The list's entries, top first.</summary>
    public List<SelectItemToDrop> entries = new();

    public const string NotEnoughCoins = "Not enough coins";
    /// <summary>Said when the player chooses another item while one bought is still to be set down.</summary>
    public const string HoldingItem = "Place or discard the item you hold first";
    public const string ReadyToPlace = "Place it here, or turn, tilt or discard it";
    /// <summary>Said while the item bought or picked up has nowhere to stand: the player aims with the shop closed.</summary>
    public const string CannotStand = "Close the shop and aim it at open ground or a floor";

    private float _resumeScale = 1f;
    private int _shownCoins = int.MinValue;
    // The item in hand when the player chose another to buy: the buy was refused for it.
    private item? _refusedFor;

    public bool IsOpen => panel != null && panel.ActiveSelf;

    /// <summary>Opens the shop over the game; only while nothing else is up and the game runs.</summary>
    public bool Open()
    {
        if (panel == null || IsOpen || Engine.UI.Top != null || Time.TimeScale <= 0) return false;
        _resumeScale = Time.TimeScale;
        panel.SetActive(true);
        _shownCoins = int.MinValue;
        Refresh();
        return true;
    }

    /// <summary>Closes the shop and lets the game run on at the pace it had.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        panel!.SetActive(false);
        Time.TimeScale = _resumeScale;
    }

    public void Choose(SelectItemToDrop entry)
    {
        var control = PlaceItem.instance;
        if (control != null && control.HoldsUnplaced) _refusedFor = control.Controlled;
        entry.OnPointerClick();
        var template = PlaceItem.itemToPlace;
        var it = template?.GetComponent<item>();
        if (chosenName != null) chosenName.Text = it?.displayName ?? "";
        if (chosenPicture != null)
        {
            chosenPicture.Sprite = entry.picture;
            chosenPicture.Enabled = entry.picture != null;
        }
        Refresh();
    }

    public override void Update()
    {
        if (IsOpen) Refresh();
    }

    /// <summary>
    /// A button that goes dead under the keyboard or pad focus (Buy once the item is bought, Place
    /// once it is set down) hands the focus to what comes next, instead of dropping it back to the
    /// top of the list where nothing shows it.
    /// </summary>
    private void KeepFocusAlive(bool holding, bool canPlace)
    {
        var panelUi = panel?.GetComponent<UIPanel>();
        if (panelUi == null || Engine.UI.Top != panelUi || panelUi.Focused is not UIButton focused || focused.CanSelect) return;
        if (focused != buyButton && focused != placeButton && focused != discardButton
            && focused != turnLeftButton && focused != turnRightButton && focused != tiltButton) return;
        UISelectable? next = holding ? (canPlace ? placeButton : turnRightButton) : buyButton;
        if (next == null || !next.CanSelect) next = ChosenEntry();
        if (next != null) Engine.UI.Focus(next);
    }

    // The list entry of the template chosen last, if it is still up.
    private UISelectable? ChosenEntry()
    {
        var chosen = PlaceItem.itemToPlace;
        var templates = ItemHolder.instance?.Items;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (templates != null && (uint)e.prefabIndex < (uint)templates.Length && templates[e.prefabIndex] == chosen)
                return e.GetComponent<UIButton>();
        }
        return entries.Count > 0 ? entries[0].GetComponent<UIButton>() : null;
    }

    private void Refresh()
    {
        int coins = Constants.Coins;
        if (coinsText != null && coins != _shownCoins)
        {
            _shownCoins = coins;
            coinsText.Text = "Coins : " + coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        var control = PlaceItem.instance;
        bool holding = control != null && control.HoldsUnplaced;
        bool chosen = PlaceItem.itemToPlace != null;
        bool affordable = control != null && coins >= control.itemPrice;
        if (buyButton != null) buyButton.Interactable = chosen && !holding && affordable;
        bool canPlace = holding && control!.Controlled!.CanPlace;
        if (placeButton != null) placeButton.Interactable = canPlace;
        if (discardButton != null) discardButton.Interactable = control?.Controlled != null;
        if (turnLeftButton != null) turnLeftButton.Interactable = holding;
        if (turnRightButton != null) turnRightButton.Interactable = holding;
        if (tiltButton != null) tiltButton.Interactable = holding;
        KeepFocusAlive(holding, canPlace);
        if (!holding) _refusedFor = null;
        if (statusText == null) return;
        string status;
        if (!holding) status = chosen && !affordable ? NotEnoughCoins : "";
        else if (_refusedFor != null && ReferenceEquals(_refusedFor, control!.Controlled)) status = HoldingItem;
        else status = canPlace ? ReadyToPlace : CannotStand;
        if (statusText.Text != status) statusText.Text = status;
    }
}
