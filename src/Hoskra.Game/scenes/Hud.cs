namespace Hoskra.Game;

/// <summary>Handles to the gameplay HUD that the scene's components are wired to.</summary>
public sealed class Hud
{
    public SceneObject Canvas = null!;
    public UIText TaskText = null!;
    public SceneObject PaperCollectedImage = null!;
    public UIText PaperCountText = null!;
    public UIText CoinsText = null!;
    public UIText CashTimer = null!;
    public SceneObject CashAddAnimation = null!;
    public SceneObject HelpButton = null!;
    public SceneObject HandIcon = null!, RedDot = null!, Crosshair = null!, HitMarker = null!;
    public SceneObject HealthText = null!, HealthShadow = null!, HungerText = null!, HungerShadow = null!, ThirstText = null!, ThirstShadow = null!;
    public SceneObject PainFade = null!;
    public SceneObject ScreenFade = null!;
    public UIImage FadeImage = null!;
    public SceneObject GamePaused = null!, NewGameConfirm = null!;
    public SceneObject HelpDialogue = null!, UseButton = null!, WatchVideoButton = null!, HelpTextWithoutAd = null!, HelpWithAdText = null!;
    public SceneObject GameoverPanel = null!, GameCompletePanel = null!, Loading = null!;
    /// <summary>The game-over panel's recap of what hurt the player in the last seconds.</summary>
    public UIText GameoverRecap = null!;
    public SceneObject[] GameoverHintsExterior = Array.Empty<SceneObject>();
    public SceneObject[] GameoverHintsInterior = Array.Empty<SceneObject>();
    public SceneObject MenuPanel = null!;
    /// <summary>The settings screen, opened from the pause panel.</summary>
    public SettingsPanel Settings = null!;
    /// <summary>The journal, opened from the pause panel.</summary>
    public JournalPanel Journal = null!;
    /// <summary>Subtitles and closed captions over the bottom of the view.</summary>
    public Captions Captions = null!;
    public ContrastOutline Outline = null!;
    public SceneObject WaveText = null!, WaveShadow = null!, WarmupText = null!, WarmupShadow = null!;
    /// <summary>Where the item shop's button and bar go: above the play HUD, below its overlays.</summary>
    public Transform ItemLayer = null!;
    public SceneObject BtnPlaceItem = null!, BtnBuyItemToPlace = null!, PlaceItem = null!, DiscardItem = null!;
    public Sprite AimingReticle = null!, HitmarkerReticle = null!, PickupReticle = null!, SwapReticle = null!, NoPickupReticle = null!, WindowReticle = null!, DoorReticle = null!;
    public Sprite PaperHint = null!, ChestHint = null!, HouseHint = null!, WindowHint = null!;

    /// <summary>Buttons by their handler name, for keys and tests: "Resume", "Restart", "NewGame", "NewGameYes", "NewGameNo", "Home", "Help", "HelpUse", "HelpVideo", "HelpNo", "Retry", "GameOverHome", "Continue", "CompleteHome", "MenuBack", "MenuHome".</summary>
    public readonly Dictionary<string, UIButton> Buttons = new(StringComparer.Ordinal);
}
