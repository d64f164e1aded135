using System.Collections;

namespace Hoskra.Packages;

/// <summary>
/// The framework's screen fade: the scene opens from black. Its routines are stopped on death and
/// restarts so a fade never covers the game-over screen.
/// </summary>
public sealed class ScreenFade : Component
{
    public UIImage? image;
    public float fadeSeconds = 1.2f;

    public override void Awake() => image ??= GetComponent<UIImage>();

    public override void Start()
    {
        if (image != null) StartRoutine(FadeFromBlack());
    }

    private IEnumerator FadeFromBlack()
    {
        image!.Enabled = true;
        image.Color = Color.Black;
        image.CrossFadeAlpha(0f, fadeSeconds);
        while (image.IsFading) yield return null;
        image.Enabled = false;
    }
}
