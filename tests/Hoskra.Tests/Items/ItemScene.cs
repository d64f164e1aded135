using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Items;

/// <summary>
/// The objective content on flat ground with the items, the shop and the item bar: a bare
/// player with a view at eye height, a box of floor tagged as a floor, and a foreign post that
/// is no surface. Registered as the gameplay scene, so a load rebuilds it from the store.
/// </summary>
internal sealed class ItemScene
{
    public Platform.Engine Engine = null!;
    public ScriptedInput Input = null!;
    public ObjectiveContent.Result R = null!;
    public ItemsContent.Result Items = null!;
    public SceneObject PlayerObj = null!;
    public Camera Camera = null!;
    public SceneObject Floor = null!, Post = null!;

    /// <summary>The floor box: 4 x 4 m, its top 0.3 m up, centred 10 m along +X.</summary>
    public static readonly Vector3 FloorTop = new(10, 0.3f, 0);
    public static readonly Vector3 PostAt = new(-10, 0, 0);

    public PlaceItem Control => Items.Control;
    public ItemHolder Holder => Items.Holder;
    public SettingsStore Store => Engine.Store;

    public static ItemScene Load(SettingsStore? store = null)
    {
        var input = new ScriptedInput();
        var engine = new Platform.Engine(new EngineOptions { InputMap = GameInput.CreateDefaultMap(), InputSource = input, Store = store });
        var scene = new ItemScene { Engine = engine, Input = input };
        engine.Scenes.Register(GameScenes.GamePlay, e => scene.Build(e));
        engine.Scenes.LoadNow(GameScenes.GamePlay);
        engine.Step(1f / 60f);
        return scene;
    }

    public void Reload()
    {
        Engine.Scenes.LoadNow(GameScenes.GamePlay);
        Engine.Step(1f / 60f);
    }

    private void Build(Platform.Engine e)
    {
        var ground = new HeightField(new Vector2(-100, -100), 4f, 50, (_, _) => 0f);
        var terrain = e.CreateObject("Terrain");
        terrain.AddComponent(new TerrainCollider { HeightField = ground });
        PlayerObj = e.CreateObject("Player");
        PlayerObj.Tag = "Player";
        PlayerObj.Layer = Layers.Player;
        var cam = e.CreateObject("Main Camera", PlayerObj.Transform);
        cam.Tag = Platform.Camera.MainCameraTag;
        cam.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        Camera = cam.AddComponent<Camera>();
        R = ObjectiveContent.Build(e, Hoskra.Tools.ObjectiveStandIns.Build(e, ground), PlayerObj, Camera);
        Floor = e.CreateObject("Floor");
        Floor.Transform.Position = FloorTop - new Vector3(0, 0.15f, 0);
        Floor.AddComponent(new BoxCollider { Size = new Vector3(4, 0.3f, 4) });
        Post = e.CreateObject("Post");
        Post.Transform.Position = PostAt + new Vector3(0, 1, 0);
        Post.AddComponent(new BoxCollider { Size = new Vector3(0.3f, 2, 0.3f) });
        Items = ItemsContent.Build(e, R, Camera, terrain, new[] { Floor });
    }

    public void Frames(int n = 1) => Engine.StepFrames(n);

    /// <summary>Stands the player 3 m short of a point and looks at it.</summary>
    public void Aim(Vector3 point, float distance = 3f)
    {
        PlayerObj.Transform.Position = new Vector3(point.X, 0, point.Z - distance);
        PlayerObj.Transform.Rotation = Quaternion.Identity;
        Camera.Transform.LookAt(point);
        Frames(2);
    }

    /// <summary>Chooses list entry <paramref name="index"/> and buys it, through the controller the shop's buttons call.</summary>
    public bool Buy(int index)
    {
        var entry = Items.Shop.Shop.entries[index];
        Items.Shop.Shop.Choose(entry);
        bool bought = Control.BuyandSpawnItem();
        Frames(2);
        return bought;
    }

    /// <summary>Buys entry <paramref name="index"/>, aims at <paramref name="at"/> and places it there.</summary>
    public item PlaceAt(int index, Vector3 at)
    {
        Aim(at);
        Assert.True(Buy(index), "could not buy entry " + index);
        var it = Control.Controlled!;
        Frames(2);
        Assert.True(Control.PlaceItemInEnv(), "could not place entry " + index + " at " + at);
        Frames(1);
        return it;
    }

    public int PrefabAt(int slot) => Store.GetInt(PrefKeys.ItemPrefabIndex(slot, 0), int.MinValue);
    public string PositionAt(int slot) => Store.GetString(PrefKeys.ItemPosition(slot, 0), "<absent>");
    public string RotationAt(int slot) => Store.GetString(PrefKeys.ItemRotation(slot, 0), "<absent>");
    public object? Status(string field) => Engine.Status.Read().First(kv => kv.Key == field).Value;
}
