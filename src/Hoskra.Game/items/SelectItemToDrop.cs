namespace Hoskra.Game;

/// <summary>One entry of the shop's list: a template of the registry and its price.</summary>
public sealed class SelectItemToDrop : Component
{
    public int prefabIndex;
    public int price = 10;
    /// <summary>The entry's price label.</summary>
    public UIText? text;
    /// <summary>The entry's picture.</summary>
    public Sprite? picture;

    public override void Start()
    {
        if (text != null) text.Text = PriceLabel(price);
    }

    public static string PriceLabel(int price) => price <= 0 ? "Free" : price.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Chooses this entry: shows the buy button with the price; takes no coins and makes nothing.</summary>
    public void OnPointerClick(object? eventData = null)
    {
        var ui = UI_Managger.Instance;
        var buy = ui?.btnBuyItemToPlace;
        if (buy != null)
        {
            buy.SetActive(true);
            if (buy.Transform.ChildCount > 0)
            {
                var label = buy.Transform.GetChild(0).SceneObject.GetComponent<UIText>();
                if (label != null) label.Text = "Buy : " + (price < 0 ? 0 : price).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        var items = ItemHolder.instance?.Items;
        var template = items != null && (uint)prefabIndex < (uint)items.Length ? items[prefabIndex] : null;
        PlaceItem.instance?.SetItemToPlace(template, false, price);
        GameManager.instance?.PlayClickSound();
    }
}
