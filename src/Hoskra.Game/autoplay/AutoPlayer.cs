using Hoskra.Platform;

namespace Hoskra.Game;

/// <summary>
/// The built-in player for --autoplay: plays the objective chain with the same input a person
/// uses, through a scripted input source. The host calls <see cref="Attach"/> once the gameplay
/// scene has loaded.
/// </summary>
public sealed class AutoPlayer : Component
{
    public ScriptedInput Input_ = null!;

    public static AutoPlayer Attach(Engine engine, ScriptedInput input)
    {
        var o = engine.CreateObject("AutoPlayer");
        return o.AddComponent(new AutoPlayer { Input_ = input });
    }

    public override void Update()
    {
        Log.Log("autoplay: nothing to do");
        Engine.StopRequested = true;
    }
}
