using System.Numerics;
using Hoskra.Platform;

namespace Hoskra.Tests.UI;

/// <summary>
/// A small on-screen scene in a 1280x720 window (reference pixels equal window pixels), driven
/// through the scripted input the way a player's mouse and keys reach the engine.
/// </summary>
internal sealed class UiScene
{
    public readonly ScriptedInput Input = new();
    public readonly Hoskra.Platform.Engine Engine;

    public UiScene(Action<Hoskra.Platform.Engine> build)
    {
        Engine = new Hoskra.Platform.Engine(new EngineOptions { InputSource = Input, InputMap = Hoskra.Game.GameInput.CreateDefaultMap() });
        Engine.LoadScene("Ui", build);
        Engine.Step(1f / 60f);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(1f / 60f);
    }

    /// <summary>An instant click at window pixel (x, y) from the top left: pressed and let go within one frame.</summary>
    public void Click(float x, float y)
    {
        Input.Click(new Vector2(x, y));
        Step(2);
    }

    /// <summary>A press held over a frame, then let go.</summary>
    public void SlowClick(float x, float y)
    {
        Input.MousePosition = new Vector2(x, y);
        Input.Hold(MouseButton.Left);
        Step(3);
        Input.Release(MouseButton.Left);
        Step();
    }

    public void Tap(Key k)
    {
        Input.Tap(k);
        Step(2);
    }

    public static SceneObject Canvas(Hoskra.Platform.Engine e, string name, int sortOrder)
    {
        var o = e.CreateObject(name);
        o.AddComponent(new Canvas { SortOrder = sortOrder });
        var r = o.AddComponent<UIRect>();
        r.Stretch();
        r.RaycastTarget = false;
        return o;
    }

    /// <summary>A rectangle anchored at the bottom left with its bottom-left corner at (x, y), bottom-left origin.</summary>
    public static T Place<T>(SceneObject o, float x, float y, float w, float h) where T : UIRect, new()
    {
        var r = o.AddComponent<T>();
        r.SetAnchors(Vector2.Zero, Vector2.Zero);
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(w, h);
        return r;
    }

    public static UIButton Button(Hoskra.Platform.Engine e, Transform parent, string name, float x, float y, float w, float h)
    {
        var o = e.CreateObject(name, parent);
        Place<UIImage>(o, x, y, w, h);
        return o.AddComponent<UIButton>();
    }

    /// <summary>A full-screen modal panel (inactive until shown) with a dim backdrop.</summary>
    public static (SceneObject Panel, UIPanel Modal) Panel(Hoskra.Platform.Engine e, Transform parent, string name, bool freezesTime)
    {
        var o = e.CreateObject(name, parent);
        var back = o.AddComponent<UIImage>();
        back.Stretch();
        back.Color = new Color(0, 0, 0, 0.5f);
        o.SetActive(false);
        var modal = o.AddComponent(new UIPanel { FreezesTime = freezesTime });
        return (o, modal);
    }
}
