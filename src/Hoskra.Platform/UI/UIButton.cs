namespace Hoskra.Platform;

/// <summary>
/// A clickable button over the rectangle of its object. Clicks run the handlers in order; a button
/// that is not interactable, whose object is inactive, or that sits behind the modal panel on top,
/// ignores them.
/// </summary>
public sealed class UIButton : UISelectable
{
    public List<Action> OnClick = new();
    public int ClickCount { get; private set; }

    public void AddListener(Action handler) => OnClick.Add(handler);

    /// <summary>A click on this button; answers whether it acted.</summary>
    public bool Click()
    {
        if (!CanSelect) return false;
        var ui = Engine.UI;
        if (!ui.AcceptsInput(SceneObject)) return false;
        ClickCount++;
        // The buttons of a panel that froze time are the only thing that may start it again.
        ui.BeginPanelAction();
        try { Run(OnClick); }
        finally { ui.EndPanelAction(); }
        return true;
    }

    public override bool Press() => Click();
}
