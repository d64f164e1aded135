namespace Hoskra.Game;

/// <summary>
/// A short glow on a HUD line when its text changes (a paper found, the counter's next line), so
/// the change is seen out of the corner of the eye. Colour only: the text keeps its size and layout.
/// </summary>
public sealed class HudPulse : Component
{
    public UIText? text;
    /// <summary>Optional panel behind the line, flashed with it.</summary>
    public UIImage? back;
    public Color flash = new(1f, 0.84f, 0.42f);
    public Color backFlash = new(0.32f, 0.22f, 0.08f, 0.85f);
    public float seconds = 0.9f;
    /// <summary>Changes in the first moments after a load are the set-up writing the line, not news.</summary>
    public float settleSeconds = 0.5f;

    private Color _textBase, _backBase;
    private int _version = int.MinValue;
    private float _left;

    public bool Pulsing => _left > 0f;

    public override void Awake()
    {
        if (text != null) _textBase = text.Color;
        if (back != null) _backBase = back.Color;
    }

    public override void Update()
    {
        if (text == null) return;
        int v = text.Version;
        if (v != _version)
        {
            bool first = _version == int.MinValue;
            _version = v;
            if (!first && Time.TimeSinceLevelLoad >= settleSeconds) _left = seconds;
        }
        if (_left <= 0f) return;
        // Real time: a pulse started just before a pause still ends.
        _left -= Time.UnscaledDeltaTime;
        float k = _left > 0f ? _left / seconds : 0f;
        k *= k;
        text.Color = Color.Lerp(_textBase, flash, k);
        if (back != null) back.Color = Color.Lerp(_backBase, backFlash, k);
    }
}
