using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;
using Hoskra.Tests.EngineCore;

namespace Hoskra.Tests.Rendering;

// Which cameras a frame draws, in which order, and which layers each takes: decided without a window.
public class CameraOrderTests
{
    private static Camera Add(Hoskra.Platform.Engine e, string name, float depth, CameraClearFlags clear, int mask = LayerMask.Everything)
    {
        var o = e.CreateObject(name);
        return o.AddComponent(new Camera { Depth = depth, ClearFlags = clear, CullingMask = mask });
    }

    private static string Order(Hoskra.Platform.Engine e)
    {
        var list = new List<Camera>();
        Camera.GetDrawOrder(e, list);
        return string.Join(",", list.Select(c => c.SceneObject.Name));
    }

    [Theory]
    // Lowest depth first; a depth-only camera lands on top of the world view.
    [InlineData("world:0:Skybox weapon:1:DepthOnly", "world,weapon")]
    [InlineData("weapon:1:DepthOnly world:0:Skybox", "world,weapon")]
    // A camera that clears the colour hides every camera drawn before it: they are not drawn at all.
    [InlineData("world:0:Skybox weapon:1:DepthOnly cut:10:Skybox", "cut")]
    [InlineData("world:0:Skybox cut:10:SolidColor weapon:11:DepthOnly", "cut,weapon")]
    [InlineData("world:0:Skybox overlay:2:Nothing weapon:1:DepthOnly", "world,weapon,overlay")]
    // Equal depths keep the order the cameras were enabled in.
    [InlineData("a:0:DepthOnly b:0:DepthOnly", "a,b")]
    [InlineData("", "")]
    public void CamerasDrawByDepthFromTheLastOneThatClearsTheColour(string cameras, string expected)
    {
        var e = EngineFixture.NewEngine(en =>
        {
            foreach (var camera in cameras.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var p = camera.Split(':');
                Add(en, p[0], float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture), Enum.Parse<CameraClearFlags>(p[2]));
            }
        });
        Assert.Equal(expected, Order(e));
    }

    [Fact]
    public void InactiveCamerasAreLeftOutAndTheOrderFollowsChanges()
    {
        Camera world = null!, weapon = null!, cut = null!;
        var e = EngineFixture.NewEngine(en =>
        {
            world = Add(en, "world", 0, CameraClearFlags.Skybox);
            weapon = Add(en, "weapon", 1, CameraClearFlags.DepthOnly);
            cut = Add(en, "cut", 10, CameraClearFlags.Skybox);
        });
        cut.SceneObject.SetActive(false);
        Assert.Equal("world,weapon", Order(e));
        weapon.Enabled = false;
        Assert.Equal("world", Order(e));
        weapon.Enabled = true;
        weapon.Depth = -1;
        // Drawn first, the weapon view is then painted over by the world view, which clears.
        Assert.Equal("world", Order(e));
        cut.SceneObject.SetActive(true);
        Assert.Equal("cut", Order(e));
    }

    [Fact]
    public void TheDrawOrderAllocatesNothingOnceTheListHasRoom()
    {
        var e = EngineFixture.NewEngine(en =>
        {
            Add(en, "c", 2, CameraClearFlags.DepthOnly);
            Add(en, "b", 1, CameraClearFlags.DepthOnly);
            Add(en, "a", 0, CameraClearFlags.Skybox);
        });
        var list = new List<Camera>(8);
        Camera.GetDrawOrder(e, list);
        Assert.Equal(0, AllocationProbe.LeastPerRound(() =>
        {
            for (int i = 0; i < 100; i++) Camera.GetDrawOrder(e, list);
        }));
    }

    [Fact]
    public void ThePlayersViewLeavesTheWeaponLayerToTheWeaponCamera()
    {
        PlayerRig rig = null!;
        var e = EngineFixture.NewEngine(en => rig = PlayerRig.Build(en, Vector3.Zero, Quaternion.Identity));
        Assert.False(rig.Camera.DrawsLayer(Layers.Weapons));
        Assert.True(rig.Camera.DrawsLayer(Layers.Default) && rig.Camera.DrawsLayer(Layers.Ground) && rig.Camera.DrawsLayer(Layers.NPC));
        Assert.True(rig.WeaponCamera.DrawsLayer(Layers.Weapons));
        Assert.False(rig.WeaponCamera.DrawsLayer(Layers.Default));
        Assert.Equal(CameraClearFlags.DepthOnly, rig.WeaponCamera.ClearFlags);
        Assert.NotEqual(rig.Camera.FieldOfView, rig.WeaponCamera.FieldOfView);
        Assert.Same(rig.Camera.Transform, rig.WeaponCamera.Transform.Parent);
        var list = new List<Camera>();
        Camera.GetDrawOrder(e, list);
        Assert.Equal(new[] { rig.Camera, rig.WeaponCamera }, list);
        // The weapon view is not the main camera the game looks for.
        Assert.Same(rig.Camera, Camera.FindMain(e));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(13, false)]
    public void ARendererIsVisibleOnlyToCamerasThatDrawItsLayer(int layer, bool seen)
    {
        MeshRenderer r = null!;
        var e = EngineFixture.NewEngine(en =>
        {
            Add(en, "world", 0, CameraClearFlags.Skybox, LayerMask.Everything & ~LayerMask.Of(13));
            var o = en.CreateObject("thing");
            o.Layer = layer;
            o.Transform.Position = new Vector3(0, 0, 5);
            var mb = new MeshBuilder();
            mb.Box(Vector3.Zero, Vector3.One, Color.White);
            r = o.AddComponent(new MeshRenderer { Mesh = mb.ToMesh("box") });
        });
        Assert.Equal(seen, r.IsVisible);
        // A second camera that takes the layer sees it, wherever it sits in the draw order.
        var weapon = Add(e, "weapon", 1, CameraClearFlags.DepthOnly, LayerMask.Of(13));
        Assert.True(r.IsVisible);
        // Looking away, nobody sees it.
        foreach (var c in e.Cameras) c.Transform.Rotation = GameMath.Euler(0, 180, 0);
        Assert.False(r.IsVisible);
    }
}
