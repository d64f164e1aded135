using System.Collections;

namespace Hoskra.Game;

/// <summary>
/// The gameplay HUD hub: the paper counter, the game-complete panel and the item-placement
/// buttons that other components write to; restarting from a HUD button; the coin payout timer.
/// </summary>
public sealed class UI_Managger : Component
{
    /// <summary>Seconds left to the next payout.</summary>
    public UIText? cashTimmer;
    public int cashToAdd = 10;
    public int timeToAdCash = 60;
    /// <summary>Payout animation; its first child carries a text with the amount.</summary>
    public SceneObject? cashAddAnimation;
    public SceneObject? btnPlaceitem, btnBuyItemToPlace, placeItem, discardItem;
    public SceneObject? popupGameComplete;
    public UIText? paperCountText;
    /// <summary>Shows the coin balance; rewritten only when it changes.</summary>
    public UIText? coinsText;
    public static UI_Managger? Instance;

    private static readonly WaitForSeconds OneSecond = new(1f);
    private int _shownCoins = int.MinValue;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The first payout timer starts with the scene; each payout then starts the next.</summary>
    public override void Start() => StartRoutine(TimeCounter());

    public override void Update()
    {
        if (coinsText == null) return;
        int c = Constants.Coins;
        if (c == _shownCoins) return;
        _shownCoins = c;
        coinsText.SetNumber(c);
    }

    /// <summary>Reloads the active scene; with clearPrefs the whole store is erased first.</summary>
    public void RestartGame(bool clearPrefs)
    {
        if (clearPrefs)
        {
            Engine.Store.DeleteAll();
            Log.LogError("prefs Cleard");
        }
        Time.TimeScale = 1;
        var scene = Engine.ActiveScene;
        if (scene != null) Engine.Scenes.LoadScene(scene.Name);
    }

    public IEnumerator TimeCounter()
    {
        int t = timeToAdCash;
        while (true)
        {
            cashTimmer?.SetNumber(t);
            t -= 1;
            yield return OneSecond;
            if (t > 0) continue;
            Constants.Coins += cashToAdd;
            if (cashAddAnimation != null)
            {
                cashAddAnimation.SetActive(false);
                cashAddAnimation.SetActive(true);
                if (cashAddAnimation.Transform.ChildCount > 0)
                    cashAddAnimation.Transform.GetChild(0).SceneObject.GetComponent<UIText>()?.SetNumber(cashToAdd);
            }
            t = timeToAdCash;
        }
    }
}
