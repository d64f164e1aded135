namespace Hoskra.Platform;

/// <summary>
/// A clickable button over the rectangle of its object. Clicks run the handlers in order; a button
/// that is not interactable, or whose object is inactive, ignores them.
/// </summary>
public sealed class UIButton : Component
{
    public bool Interactable = true;
    public List<Action> OnClick = new();
    /// <summary>Shown dimmer while not interactable.</summary>
    public Color DisabledTint = new(0.6f, 0.6f, 0.6f, 0.6f);
    public int ClickCount { get; private set; }

    public void AddListener(Action handler) => OnClick.Add(handler);

    /// <summary>A pointer click on this button; answers whether it acted.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        ClickCount++;
        foreach (var h in OnClick.ToArray())
        {
            try { h(); }
            catch (Exception e) { Log.LogFault($"button {Name}: {e.GetType().Name}: {e.Message}"); }
        }
        return true;
    }
}
