namespace Hoskra.Platform;

public enum TextAlign { Left, Center, Right }

/// <summary>A text on screen. Numbers written through <see cref="SetNumber"/> format only on change.</summary>
public sealed class UIText : UIRect
{
    private string _text = "";
    private string _prefix = "";
    private int _number = int.MinValue;
    private bool _numberValid;

    public Color Color = Color.White;
    public float FontSize = 24f;
    public TextAlign Align = TextAlign.Left;
    public bool Shadow = true;
    /// <summary>Bumped on every change of the text; drawing caches by it.</summary>
    public int Version { get; private set; }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            _numberValid = false;
            Version++;
        }
    }

    /// <summary>Writes prefix + number, allocating only when either changed.</summary>
    public void SetNumber(int number, string prefix = "")
    {
        if (_numberValid && number == _number && ReferenceEquals(prefix, _prefix)) return;
        _number = number; _prefix = prefix; _numberValid = true;
        _text = prefix.Length == 0 ? number.ToString(System.Globalization.CultureInfo.InvariantCulture) : prefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Version++;
    }
}
