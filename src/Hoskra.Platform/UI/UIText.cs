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

    /// <summary>
    /// Writes prefix + number, only when either changed; a count from 0 to 999 on its own (ammunition,
    /// health, seconds) takes a text made once for the whole run, so counting leaves no garbage.
    /// </summary>
    public void SetNumber(int number, string prefix = "")
    {
        if (_numberValid && number == _number && ReferenceEquals(prefix, _prefix)) return;
        _number = number; _prefix = prefix; _numberValid = true;
        if (prefix.Length == 0) _text = (uint)number < (uint)Counts.Length ? Counts[number] : number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        else _text = prefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Version++;
    }

    private static readonly string[] Counts = MakeCounts(1000);

    private static string[] MakeCounts(int n)
    {
        var texts = new string[n];
        for (int i = 0; i < n; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }
}
