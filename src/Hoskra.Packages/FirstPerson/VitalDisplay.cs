namespace Hoskra.Packages;

/// <summary>
/// A HUD text showing one of the player's vitals as a prefix and a whole number ("Hunger : 12").
/// The text is rewritten only when the value changes. <see cref="textColor"/> is the display's own
/// colour, which the player component restores when the value is back in the safe range.
/// </summary>
public class VitalDisplay : Component
{
    public string prefix = "";
    public UIText? text;
    public Color textColor = Color.White;
    private int _value = int.MinValue;
    private bool _written;

    public override void Awake()
    {
        text ??= GetComponent<UIText>();
        if (text != null) textColor = text.Color;
    }

    public int Value => _value;

    /// <summary>The value to show; drawing happens only on change.</summary>
    public virtual void Show(int value)
    {
        if (_written && value == _value) return;
        _written = true;
        _value = value;
        text?.SetNumber(value, prefix);
    }

    public void SetColor(Color c)
    {
        if (text != null) text.Color = c;
    }
}
