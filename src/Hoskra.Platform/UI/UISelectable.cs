namespace Hoskra.Platform;

/// <summary>
/// A control the player can work with the pointer and reach with the keyboard or pad focus:
/// buttons, toggles and sliders. It sits on an object with a rectangle.
/// </summary>
public abstract class UISelectable : Component
{
    public bool Interactable = true;
    /// <summary>
    /// Where left and right take the focus from this control, when that is not simply the nearest
    /// control that way (a column of tabs leads into its page's first row, and a row back to its tab).
    /// </summary>
    public UISelectable? NavigateLeft, NavigateRight;
    /// <summary>Shown dimmer while not interactable.</summary>
    public Color DisabledTint = new(0.6f, 0.6f, 0.6f, 0.6f);

    /// <summary>Whether the control can take a press or the focus now.</summary>
    public bool CanSelect => Interactable && IsActiveAndEnabled;

    /// <summary>A click, or Enter / A on the focused control; answers whether it acted.</summary>
    public abstract bool Press();

    /// <summary>Left or right on the focused control (-1 or +1); answers whether the control used it.</summary>
    public virtual bool Nudge(int direction) => false;

    /// <summary>The pointer held down on the control moved to <paramref name="x"/> (window pixels, left origin).</summary>
    public virtual void Drag(float x) { }

    /// <summary>Runs handlers so that one that throws is logged and the rest still run.</summary>
    protected void Run(List<Action> handlers)
    {
        if (handlers.Count == 0) return;
        // Handlers may add or remove handlers; walk a copy only when there is more than one.
        if (handlers.Count == 1) { Guard(handlers[0]); return; }
        foreach (var h in handlers.ToArray()) Guard(h);
    }

    private void Guard(Action h)
    {
        try { h(); }
        catch (Exception e) { Log.LogFault($"{GetType().Name} {Name}: {e.GetType().Name}: {e.Message}"); }
    }
}
