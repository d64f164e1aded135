namespace Hoskra.Game;

/// <summary>The start panel: shown the first time its scene is entered in a run, never again in that run.</summary>
public sealed class LoadingGame_Manager : Component
{
    /// <summary>A start panel has been shown in this run.</summary>
    public static bool isDisplayed;

    public override void Start()
    {
        if (isDisplayed) SceneObject.SetActive(false);
        isDisplayed = true;
    }

    public void OpenLink(string url)
    {
        Engine.Device.OpenUrl(url);
        SceneObject.SetActive(false);
    }

    public void btnPlayClick() => SceneObject.SetActive(false);

    public override void Update()
    {
        if (Input.GetKeyUp(Key.Escape)) btnPlayClick();
    }
}
