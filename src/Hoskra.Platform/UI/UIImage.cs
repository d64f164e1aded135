namespace Hoskra.Platform;

public enum ImageFill { None, Horizontal, Vertical, Radial }

/// <summary>An image on screen: a sprite (or a plain rectangle) tinted by a colour, optionally filled.</summary>
public sealed class UIImage : UIRect
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public ImageFill Fill = ImageFill.None;
    /// <summary>0 to 1: the part of the image shown when filled.</summary>
    public float FillAmount = 1f;
    public bool PreserveAspect;

    private Color _fadeFrom, _fadeTo;
    private float _fadeTime = -1, _fadeDuration;

    /// <summary>Eases the alpha to <paramref name="alpha"/> over seconds of unscaled... scaled time (0: at once).</summary>
    public void CrossFadeAlpha(float alpha, float seconds)
    {
        if (seconds <= 0) { Color = Color.WithAlpha(alpha); _fadeTime = -1; return; }
        _fadeFrom = Color; _fadeTo = Color.WithAlpha(alpha); _fadeDuration = seconds; _fadeTime = 0;
    }

    /// <summary>Eases the colour to <paramref name="target"/> over seconds of game time.</summary>
    public void CrossFadeColor(Color target, float seconds)
    {
        if (seconds <= 0) { Color = target; _fadeTime = -1; return; }
        _fadeFrom = Color; _fadeTo = target; _fadeDuration = seconds; _fadeTime = 0;
    }

    public bool IsFading => _fadeTime >= 0;

    public override void Update()
    {
        if (_fadeTime < 0) return;
        _fadeTime += Time.DeltaTime;
        float t = _fadeTime / _fadeDuration;
        Color = Color.Lerp(_fadeFrom, _fadeTo, t);
        if (t >= 1) _fadeTime = -1;
    }
}
