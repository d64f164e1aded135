namespace Hoskra.Platform;

/// <summary>
/// A modal panel: while it is up and on top of the panel stack it takes all input (pointer, keys,
/// pad) and the game gets none. Esc, the back key and B press its <see cref="SafeButton"/> (the
/// choice that loses nothing); with none, they do nothing. A panel that <see cref="FreezesTime"/>
/// stops the clock when it opens, and while it is up only its own buttons may start it again.
/// </summary>
public sealed class UIPanel : Component
{
    public bool FreezesTime;
    /// <summary>Pressed by Esc, the back key and B: Resume, No, Cancel. Null: they do nothing.</summary>
    public UIButton? SafeButton;
    /// <summary>The control that has the focus when the panel opens; else the first in focus order.</summary>
    public UISelectable? FirstFocus;
    /// <summary>A named input that also backs out of the panel (the key that opened it), or null.</summary>
    public string? BackInput;

    /// <summary>The control with the keyboard and pad focus (null until the panel's first frame).</summary>
    public UISelectable? Focused { get; internal set; }

    public override void OnEnable() => Engine.UI.Open(this);
    public override void OnDisable() => Engine.UI.Close(this);
}
