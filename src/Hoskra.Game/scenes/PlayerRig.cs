using System.Numerics;
using Hoskra.Platform;

namespace Hoskra.Game;

/// <summary>The player object with its capsule, controller, view camera and flashlight.</summary>
public sealed class PlayerRig
{
    public SceneObject Player { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;

    public static PlayerRig Build(Engine engine, ForestWorld world)
    {
        var rig = new PlayerRig();
        var p = engine.CreateObject("Player");
        p.Tag = "Player";
        p.Transform.Position = world.PlayerStart;
        p.AddComponent<CharacterController>();
        var cam = engine.CreateObject("Main Camera", p.Transform);
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.LocalPosition = new Vector3(0, 1.75f, 0);
        rig.Camera = cam.AddComponent<Camera>();
        rig.Player = p;
        return rig;
    }
}
