using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Shell;

/// <summary>The real main menu in a 1280x720 screen, driven by scripted mouse, keys and pad.</summary>
internal sealed class MenuRig : IDisposable
{
    public readonly ScriptedInput Input = new();
    public readonly Hoskra.Platform.Engine Engine;

    /// <param name="fromFirstScene">Start in the first scene (the ad manager, consent answered) and go on to the menu, as a player's run does.</param>
    public MenuRig(bool startPanelSeen = true, Action<Hoskra.Platform.Engine>? before = null, bool fromFirstScene = false)
    {
        Engine = new Hoskra.Platform.Engine(new EngineOptions { InputSource = Input, InputMap = GameInput.CreateDefaultMap() });
        GameScenes.RegisterAll(Engine);
        before?.Invoke(Engine);
        LoadingGame_Manager.isDisplayed = startPanelSeen;
        if (fromFirstScene)
        {
            Engine.Store.SetInt(PrefKeys.IsConsentYes, 1);
            Engine.Scenes.LoadNow(GameScenes.Start);
            for (int i = 0; i < 600 && Engine.ActiveScene!.Name != GameScenes.MainMenu; i++) Step();
        }
        else Engine.Scenes.LoadNow(GameScenes.MainMenu);
        Step(2);
    }

    public void Dispose() => Engine.Dispose();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(1f / 60f);
    }

    public SceneObject Object(string path) =>
        Engine.AllObjects(true).FirstOrDefault(o => o.Name == path || FullName(o) == path || FullName(o).EndsWith("/" + path, StringComparison.Ordinal))
        ?? throw new InvalidOperationException("no object " + path);

    public bool Active(string path) => Object(path).ActiveInHierarchy;

    /// <summary>A click with the mouse on the middle of the object's rectangle.</summary>
    public void Click(string path)
    {
        var rect = Object(path).GetComponent<UIRect>()!.GetScreenRect();
        Input.Click(new Vector2(rect.Center.X, Engine.Screen.Height - rect.Center.Y));
        Step(2);
    }

    public void Tap(Key k)
    {
        Input.Tap(k);
        Step(2);
    }

    public void Tap(GamepadButton b)
    {
        Input.Tap(b);
        Step(2);
    }

    /// <summary>Whether each of the five menu buttons takes presses.</summary>
    public bool[] MenuButtonsOn() =>
        Engine.FindObjectOfType<MainMenuButton>()!.GameplayButtons.Select(b => b!.GetComponent<UIButton>()!.Interactable).ToArray();

    private static string FullName(SceneObject o)
    {
        var name = o.Name;
        for (var t = o.Transform.Parent; t != null; t = t.Parent) name = t.SceneObject.Name + "/" + name;
        return name;
    }
}
