namespace Hoskra.Game;

/// <summary>
/// One slot of a binding row on the settings screen. Pressing it (click, Enter, A) makes the
/// screen wait for the next key, mouse button or pad button to bind there; Esc cancels the wait,
/// Delete or Backspace empties the slot.
/// </summary>
public sealed class BindingSlot : UISelectable
{
    public KeyBindings.Row Row = null!;
    public int Slot;
    public UIText? Label;
    public SettingsPanel Panel = null!;

    public override bool Press()
    {
        if (!CanSelect || !Engine.UI.AcceptsInput(SceneObject)) return false;
        if (Panel.Listening == null) Panel.Listen(this);
        return true;
    }

    /// <summary>Shows the slot's binding as the map has it now.</summary>
    public void Show()
    {
        if (Label == null) return;
        var b = KeyBindings.Current(Engine.Input.Map, Row)[Slot];
        Label.Text = b is { } v ? KeyBindings.Text(v) : "-";
    }
}
