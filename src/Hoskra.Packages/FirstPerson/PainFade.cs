namespace Hoskra.Packages;

/// <summary>The framework's pain flash: a full-screen image that flashes a colour and fades out.</summary>
public sealed class PainFade : Component
{
    public UIImage? image;

    public override void Awake() => image ??= GetComponent<UIImage>();

    /// <summary>Shows <paramref name="color"/> at once and fades it to clear over the given seconds.</summary>
    public void FadeIn(Color color, float seconds)
    {
        if (image == null) return;
        image.CrossFadeColor(color, 0);
        image.CrossFadeAlpha(0f, seconds);
    }
}
