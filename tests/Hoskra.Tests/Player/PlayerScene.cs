using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.PlayerControl;

/// <summary>
/// A small test level: a flat floor (top at y = 0) and optional pieces, with the real player rig
/// standing on it, driven by scripted input at 60 frames a second. Movement clips are tiny
/// placeholders named like the real ones, so the audio history can be read by name.
/// </summary>
public sealed class PlayerScene : IDisposable
{
    public readonly Hoskra.Platform.Engine Engine;
    public readonly ScriptedInput Input = new();
    public PlayerRig Rig = null!;
    public playercontroller Controller => Rig.Controller;

    public static AudioClip Clip(string name) => new(name, new float[2205]);

    public PlayerScene(Vector3 start, Action<Hoskra.Platform.Engine>? extra = null, int seed = 7, bool floor = true)
    {
        Engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Seed = seed, InputSource = Input });
        Engine.LoadScene("player test", e =>
        {
            if (floor) Box(e, "Floor", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400), Layers.Ground);
            extra?.Invoke(e);
            Rig = PlayerRig.Build(e, start, Quaternion.Identity);
            var c = Rig.Controller;
            c.walkloop = Clip("walkloop"); c.runloop = Clip("runloop"); c.crouchloop = Clip("crouchloop"); c.climbloop = Clip("climbloop");
            c.jumpclip = Clip("jumpclip"); c.landclip = Clip("landclip");
            c.hurtsounds = new AudioClip?[] { Clip("hurt1"), Clip("hurt2"), Clip("hurt3"), Clip("hurt4") };
        });
    }

    public static SceneObject Box(Hoskra.Platform.Engine e, string name, Vector3 center, Vector3 size, int layer = Layers.Default)
    {
        var o = e.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = center;
        o.AddComponent(new BoxCollider { Size = size });
        return o;
    }

    public void Frames(int n) => Engine.StepFrames(n);
    public void Seconds(float s) => Engine.StepSeconds(s);

    /// <summary>Presses a key for exactly one frame.</summary>
    public void Tap(Key k) { Input.Hold(k); Frames(1); Input.Release(k); }

    public Vector3 Position => Rig.Player.Transform.Position;

    public int Plays(string clip) => Engine.Audio.PlayCount(clip);

    public void Dispose() => Engine.Dispose();
}
