namespace Hoskra.Game;

/// <summary>One named popup of the popup service: its panel, its two texts, its sound, its OK button and extra objects.</summary>
public sealed class Popup
{
    /// <summary>The name a popup made in code starts with; it marks a missing popup.</summary>
    public const string MissingName = "null";

    public string popupName = MissingName;
    public SceneObject? panel;
    public UIText? heading;
    public UIText? description;
    public AudioClip? audio;
    public UIButton? btn_ok;
    /// <summary>Not read by the service.</summary>
    public GameManager? GameManager;
    /// <summary>Extra objects shown with the popup; only the first is used.</summary>
    public SceneObject?[] additionalObjs = Array.Empty<SceneObject?>();

    /// <summary>The pending auto-hide of this popup's panel, if any.</summary>
    internal Routine? HideRoutine;
}
