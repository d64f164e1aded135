namespace Hoskra.Game;

/// <summary>
/// Keyboard and pad for the HUD: "Help" opens the help dialogue; the mouse cursor is freed while a
/// dialogue is open so it can be clicked.
/// It also puts the paper counter's line away once the key is taken, when it has nothing left to say,
/// and clears the play HUD for the end cut-scene.
/// </summary>
public sealed class HudKeys : Component
{
    public Hud? hud;
    /// <summary>The player's view; once it is switched off the end cut-scene runs and the play HUD goes away.</summary>
    public SceneObject? playerView;
    private bool _dialogOpen;
    private int _shownStage = -1;
    private int _highestStage = -1;
    private bool _cutScene;
    private SceneObject?[] _playHud = Array.Empty<SceneObject?>();

    public bool CutSceneShown => _cutScene;

    public override void Start()
    {
        // Where a click on the world would capture the pointer (a player's own window), entering
        // play captures it at once: the first update with no dialogue up takes it.
        if (Engine.Screen.CaptureOnClick) _dialogOpen = true;
        var h = hud;
        if (h == null) return;
        _playHud = new SceneObject?[]
        {
            h.TaskText.Transform.Parent?.SceneObject, h.PaperCollectedImage, h.PaperCountText.SceneObject,
            h.CoinsText.Transform.Parent?.SceneObject, h.CashAddAnimation, h.HelpButton, h.HealthText.Transform.Parent?.SceneObject,
            h.HandIcon, h.Crosshair, h.RedDot, h.HitMarker, h.WaveText, h.WaveShadow, h.WarmupText, h.WarmupShadow,
        };
    }

    public override void Update()
    {
        var gm = GameManager.instance;
        if (hud == null || gm == null) return;
        int stage = ObjectiveStage.Get(Engine);
        if (stage != _shownStage)
        {
            _shownStage = stage;
            // The highest stage of this visit: the last door erases the store (stage reads 0 again)
            // and the old "find the key" line must not come back over the ending.
            if (stage > _highestStage) _highestStage = stage;
            hud.PaperCountText.Enabled = _highestStage <= 1;
        }
        // The help key opens the help dialogue; once any dialogue is up it has the keys (the UI
        // phase presses its buttons) and the pointer is freed so it can be clicked.
        bool open = Engine.UI.Top != null;
        if (!open && Input.GetButtonDown("Help") && hud.HelpButton.ActiveInHierarchy && Time.TimeScale > 0)
        {
            gm.PlayClickSound();
            gm.OnHelp();
            open = Engine.UI.Top != null;
        }
        if (open != _dialogOpen)
        {
            _dialogOpen = open;
            Engine.Screen.CursorLocked = !open;
        }
    }

    public override void LateUpdate()
    {
        // After the use step, which may show the hand again while the player still faces the door.
        if (!_cutScene && (playerView == null || playerView.ActiveInHierarchy)) return;
        _cutScene = true;
        foreach (var o in _playHud)
            if (o != null && o.ActiveSelf) o.SetActive(false);
    }
}
