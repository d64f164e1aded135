namespace Hoskra.Game;

/// <summary>The exit popup's cross-promotion: one tile of <see cref="Games"/>, drawn afresh each time it shows.</summary>
public sealed class QuitGame_Manager : Component
{
    public SceneObject?[] Games = Array.Empty<SceneObject?>();

    public override void OnEnable()
    {
        foreach (var g in Games) if (SceneObject.IsAlive(g)) g!.SetActive(false);
        if (Games.Length == 0) return;
        var pick = Games[Random.Range(0, Games.Length)];
        if (SceneObject.IsAlive(pick)) pick!.SetActive(true);
    }

    public void OpenLink(string url) => Engine.Device.OpenUrl(url);
}
