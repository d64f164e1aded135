namespace Hoskra.Game;

/// <summary>
/// The player's side of the placeable items: the shop's buy, turn, place and discard buttons
/// call it. It holds at most one item under control. Its own object is the aim handed to bought
/// copies: its parent (the view) is where the placement ray starts, its forward where it goes.
/// </summary>
public sealed class PlaceItem : Component
{
    /// <summary>The template chosen last in the shop.</summary>
    public static SceneObject? itemToPlace;
    /// <summary>The item under control: the copy bought or picked up last; cleared by a discard.</summary>
    public SceneObject? spawnedItem;
    public static PlaceItem? instance;
    public int itemPrice;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
        itemToPlace = null;
    }

    /// <summary>The item under control, placed or not; null when there is none.</summary>
    public item? Controlled => SceneObject.IsAlive(spawnedItem) ? spawnedItem!.GetComponent<item>() : null;

    /// <summary>True while the item under control is still being placed.</summary>
    public bool HoldsUnplaced => Controlled is { IsPlaced: false };

    /// <summary>Chooses a template and its price (a price below 0 counts as 0).</summary>
    public void SetItemToPlace(SceneObject? _itemToplace, bool setSpawnedItem, int price)
    {
        itemToPlace = _itemToplace;
        if (setSpawnedItem) spawnedItem = _itemToplace;
        itemPrice = price < 0 ? 0 : price;
    }

    /// <summary>
    /// Buys a copy of the chosen template and puts it in front of the player to be placed. Nothing
    /// happens with nothing chosen, too few coins, or an unplaced item still under control; the
    /// coins are taken once the copy exists, in the same store transaction that notes the copy as
    /// the one in hand, so a crash never takes the coins without the item.
    /// </summary>
    public bool BuyandSpawnItem()
    {
        var template = itemToPlace;
        if (template == null || HoldsUnplaced) return false;
        int price = itemPrice < 0 ? 0 : itemPrice;
        if (Constants.Coins < price) return false;
        var it = Spawn(template);
        if (it == null) return false;
        using (Engine.Store.BeginBatch())
        {
            Constants.Coins -= price;
            Engine.Store.SetInt(PrefKeys.ItemInHand, it.index);
        }
        return true;
    }

    public override void Start() => GiveBackItemInHand();

    /// <summary>
    /// An item bought and not set down when the scene closed (a death, the menu, a quit, a crash) is
    /// the player's still: it comes back under control at the next load, not charged again.
    /// </summary>
    private void GiveBackItemInHand()
    {
        var store = Engine.Store;
        int index = store.GetInt(PrefKeys.ItemInHand, -1);
        if (index == -1 || HoldsUnplaced) return;
        var templates = ItemHolder.instance?.Items;
        var template = templates != null && index >= 0 && index < templates.Length ? templates[index] : null;
        if (template == null)
        {
            // Kept as stored: the next purchase writes over it.
            Log.LogWarning("items: " + PrefKeys.ItemInHand + " holds " + index + ", which is no placeable item; nothing given back");
            return;
        }
        if (Spawn(template) != null) Log.Log("items: the " + template.Name + " bought and not placed yet is back in hand");
    }

    // A copy of a template under control, following the aim; null (and nothing left) when it is no placeable item.
    private item? Spawn(SceneObject template)
    {
        var copy = template.Instantiate(Transform.Position, GameMath.Euler(template.GetComponent<item>()?.rotation ?? default));
        var it = copy.GetComponent<item>();
        if (it == null)
        {
            Engine.Destroy(copy);
            Log.LogWarning("shop: " + template.Name + " is not a placeable item");
            return null;
        }
        spawnedItem = copy;
        it.SetData(Transform);
        return it;
    }

    /// <summary>Turns the item being placed about its own axis; nothing without one.</summary>
    public void RotateItem(float rotateAngle)
    {
        if (HoldsUnplaced) Controlled!.RotationOnButtonClick(rotateAngle);
    }

    /// <summary>Tilts the item being placed about the X axis; nothing without one.</summary>
    public void TiltItem(float rotateAngle)
    {
        if (HoldsUnplaced) Controlled!.RotateAbout(item.Axis.X, rotateAngle);
    }

    /// <summary>Sets the item being placed down where it stands, if it may stand there.</summary>
    public bool PlaceItemInEnv()
    {
        var it = Controlled;
        if (it == null || it.IsPlaced || !it.CanPlace) return false;
        // The record and the end of the item in hand land together.
        using (Engine.Store.BeginBatch())
        {
            it.PlaceItem(true);
            Engine.Store.DeleteKey(PrefKeys.ItemInHand);
        }
        var gm = GameManager.instance;
        gm?.audio_Placeitem?.PlayOneShot(gm.audio_Placeitem.Clip);
        return true;
    }

    /// <summary>Destroys the item under control, placed or not, and its stored record with it; no coins come back.</summary>
    public bool DiscardITem()
    {
        var it = Controlled;
        if (it == null) { spawnedItem = null; return false; }
        var holder = GameManager.instance?.itemHolder;
        using (Engine.Store.BeginBatch())
        {
            if (holder != null && it.prefsData != null && ItemHolder.itemPrefsData.Contains(it.prefsData))
                holder.RemoveItemsFromEnviroment(it.Transform);
            if (!it.IsPlaced) Engine.Store.DeleteKey(PrefKeys.ItemInHand);
        }
        Engine.Destroy(spawnedItem);
        spawnedItem = null;
        UI_Managger.Instance?.placeItem?.SetActive(false);
        var gm = GameManager.instance;
        gm?.audio_DestroyITem?.PlayOneShot(gm.audio_DestroyITem.Clip);
        return true;
    }

    /// <summary>Takes a placed item back under control, to move, turn or discard it; refused while another is being placed.</summary>
    public bool TakeBack(item it)
    {
        if (!it.IsPlaced || HoldsUnplaced) return false;
        spawnedItem = it.SceneObject;
        it.SelectItemToReset();
        it.SetData(Transform);
        return true;
    }
}
