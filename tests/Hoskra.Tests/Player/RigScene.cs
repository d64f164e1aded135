using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.PlayerControl;

/// <summary>
/// The real player as the game builds it (the weapon set's controller beside FPSPlayer, the
/// framework motor, the HUD) with the objective content, on a flat floor. Frames are 1/60 s.
/// </summary>
internal sealed class RigScene : IDisposable
{
    public readonly Hoskra.Platform.Engine Engine;
    public readonly ScriptedInput Input = new();
    public PlayerRig Rig = null!;
    public ObjectiveContent.Result R = null!;

    public RigScene(Vector3 start)
    {
        Engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Seed = 3, InputSource = Input });
        Engine.Scenes.Register(GameScenes.GamePlay, e =>
        {
            var ground = new HeightField(new Vector2(-100, -100), 4f, 50, (_, _) => 0f);
            var t = e.CreateObject("Terrain");
            t.Layer = Layers.Ground;
            t.AddComponent(new TerrainCollider { HeightField = ground });
            Rig = PlayerRig.Build(e, start, Quaternion.Identity);
            R = ObjectiveContent.Build(e, Hoskra.Tools.ObjectiveStandIns.Build(e, ground), Rig);
        });
        Engine.Scenes.Register(GameScenes.MainMenu, MainMenuScene.Build);
        Engine.Scenes.LoadNow(GameScenes.GamePlay);
        Engine.Step(1f / 60f);
    }

    public void Dispose() => Engine.Dispose();
}
