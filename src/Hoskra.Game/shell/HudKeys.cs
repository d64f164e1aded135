using Hoskra.Platform;

namespace Hoskra.Game;

/// <summary>
/// Keyboard and pad for the HUD: "Help" opens the help dialogue, "Submit" presses the first button
/// of the dialogue on top; the mouse cursor is freed while a dialogue is open so it can be clicked.
/// It also puts the paper counter's line away once the key is taken, when it has nothing left to say.
/// </summary>
public sealed class HudKeys : Component
{
    public Hud? hud;
    private bool _dialogOpen;
    private readonly List<UIButton> _buttons = new();
    private int _shownStage = -1;

    public override void Update()
    {
        var gm = GameManager.instance;
        if (hud == null || gm == null) return;
        int stage = ObjectiveStage.Get(Engine);
        if (stage != _shownStage)
        {
            _shownStage = stage;
            hud.PaperCountText.Enabled = stage <= 1;
        }
        var top = TopDialog();
        if (top == null && Input.GetButtonDown("Help") && hud.HelpButton.ActiveInHierarchy && Time.TimeScale > 0)
        {
            gm.PlayClickSound();
            gm.OnHelp();
            top = TopDialog();
        }
        else if (top != null && top != hud.MenuPanel && Input.GetButtonDown("Submit"))
        {
            _buttons.Clear();
            top.CollectInChildren(_buttons, false);
            foreach (var b in _buttons)
                if (b.Interactable) { b.Click(); break; }
            top = TopDialog();
        }
        bool open = top != null;
        if (open != _dialogOpen)
        {
            _dialogOpen = open;
            Engine.Screen.CursorLocked = !open;
        }
    }

    /// <summary>The dialogue that takes keys now, topmost first.</summary>
    private SceneObject? TopDialog()
    {
        var h = hud!;
        if (h.NewGameConfirm.ActiveInHierarchy) return h.NewGameConfirm;
        if (h.GameCompletePanel.ActiveInHierarchy) return h.GameCompletePanel;
        if (h.GameoverPanel.ActiveInHierarchy) return h.GameoverPanel;
        if (h.HelpDialogue.ActiveInHierarchy) return h.HelpDialogue;
        if (h.GamePaused.ActiveInHierarchy) return h.GamePaused;
        if (h.MenuPanel.ActiveInHierarchy) return h.MenuPanel;
        return null;
    }
}
