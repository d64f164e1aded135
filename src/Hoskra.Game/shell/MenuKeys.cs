using Hoskra.Platform;

namespace Hoskra.Game;

/// <summary>Keys of the plain main menu: Enter plays, Escape quits.</summary>
public sealed class MenuKeys : Component
{
    public override void Update()
    {
        if (Input.GetButtonDown("Submit")) Engine.Find("PlayButton")?.GetComponent<UIButton>()?.Click();
        else if (Input.GetKeyDown(Key.Escape)) Engine.Find("QuitButton")?.GetComponent<UIButton>()?.Click();
    }
}
