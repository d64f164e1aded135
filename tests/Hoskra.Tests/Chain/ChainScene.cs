using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Chain;

/// <summary>
/// The objective chain on a small flat ground: the real HUD and objective content wired to
/// stand-in house parts and a bare player, registered under the gameplay scene's name so reloads
/// and restarts work. Frames are 1/60 s.
/// </summary>
internal sealed class ChainScene
{
    public Platform.Engine Engine = null!;
    public ScriptedInput Input = null!;
    public ObjectiveContent.Result R = null!;
    public SceneObject PlayerObj = null!;
    public Camera Camera = null!;

    public FPSPlayer Player => R.Player;
    public GameManager Manager => R.Manager;
    public Hud Hud => R.Hud;

    public static ChainScene Load(int seed = 1, Action<Platform.Engine>? beforeLoad = null)
    {
        var input = new ScriptedInput();
        var engine = new Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Seed = seed, InputSource = input });
        var scene = new ChainScene { Engine = engine, Input = input };
        engine.Scenes.Register(GameScenes.GamePlay, e => scene.Build(e));
        engine.Scenes.Register(GameScenes.MainMenu, MainMenuScene.Build);
        beforeLoad?.Invoke(engine);
        engine.Scenes.LoadNow(GameScenes.GamePlay);
        engine.Step(1f / 60f);
        return scene;
    }

    private void Build(Platform.Engine e)
    {
        var ground = new HeightField(new Vector2(-100, -100), 4f, 50, (_, _) => 0f);
        e.CreateObject("Terrain").AddComponent(new TerrainCollider { HeightField = ground });
        PlayerObj = e.CreateObject("Player");
        PlayerObj.Tag = "Player";
        PlayerObj.Layer = Layers.Player;
        var cam = e.CreateObject("Main Camera", PlayerObj.Transform);
        cam.Tag = Platform.Camera.MainCameraTag;
        cam.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        Camera = cam.AddComponent<Camera>();
        R = ObjectiveContent.Build(e, Hoskra.Tools.ObjectiveStandIns.Build(e, ground), PlayerObj, Camera);
    }

    public void Frames(int n) => Engine.StepFrames(n);
    public void Seconds(float s) => Engine.StepSeconds(s);

    /// <summary>Puts a usable last door 3 m ahead of the player and turns the view on it.</summary>
    public SceneObject FaceNewLastDoor()
    {
        var door = Engine.CreateObject("Last Door");
        door.Tag = "Usable";
        door.Transform.Position = PlayerObj.Transform.Position + new Vector3(0, 1.4f, 3f);
        door.AddComponent(new BoxCollider { Size = new Vector3(1.2f, 2.2f, 0.2f) });
        Frames(1);
        LookAt(door);
        Frames(2);
        return door;
    }

    /// <summary>Stands the player 1.2 m in front of a target, the view on it.</summary>
    public void LookAt(SceneObject target, float distance = 1.2f)
    {
        var t = target.Transform.Position;
        // Papers hang on posts: stand on the side they face.
        var away = target.Name == "Paper" ? target.Transform.Forward : -Vector3.UnitZ;
        var from = t + away * distance;
        PlayerObj.Transform.Position = new Vector3(from.X, t.Y - 1.6f, from.Z);
        PlayerObj.Transform.Rotation = Quaternion.Identity;
        Camera.Transform.LookAt(t);
    }

    /// <summary>Holds use for the given frames, then releases it and steps one more frame.</summary>
    public void Tap(int holdFrames = 6)
    {
        Input.Hold(Key.E);
        Frames(holdFrames);
        Input.Release(Key.E);
        Frames(2);
    }

    public void Press(Key k)
    {
        Input.Hold(k);
        Frames(1);
        Input.Release(k);
        Frames(1);
    }

    public int Stage => ObjectiveStage.Get(Engine);
}
