namespace Hoskra.Game;

/// <summary>
/// The controls menu's list: a line per action with every binding it has now (its two slots and
/// what stays), written each time the menu opens, so a rebinding shows there at once.
/// </summary>
public sealed class ControlsList : Component
{
    /// <summary>The bindings' texts, one per row of <see cref="KeyBindings.Rows"/>.</summary>
    public UIText?[] Keys = Array.Empty<UIText?>();

    public override void OnEnable() => Show();

    public void Show()
    {
        var map = Engine.Input.Map;
        for (int i = 0; i < Keys.Length && i < KeyBindings.Rows.Length; i++)
            if (Keys[i] is { } t) t.Text = KeyBindings.AllText(map, KeyBindings.Rows[i]);
    }
}
