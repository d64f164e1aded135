/*
 * Checks how three marker components, ArrowIndicat, ArrowIndicator and Indicator, add and remove
 * entries in a shared OffScreenIndicator. Build makes a bare scene with a camera, the arrow drawer
 * and a marker template, and each test then attaches a component to an owner. Markers appear and
 * follow their owner as frames are stepped, so each change is followed by a step before the count,
 * position or draw state is read.
 */
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Objectives;

public class IndicatorTests
{
    private sealed class Scene
    {
        public Platform.Engine Engine = null!;
        public OffScreenIndicator Arrows = null!;
        public SceneObject Template = null!;
        public Camera Camera = null!;
    }

    private static Scene Build()
    {
        var s = new Scene();
        s.Engine = new Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap() });
        // The callback has to run before LoadScene returns, because tests hand s.Arrows and
        // s.Template to their components before stepping any frame.
        s.Engine.LoadScene("T", e =>
        {
            var cam = e.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            s.Camera = cam.AddComponent<Camera>();
            s.Arrows = e.CreateObject("Logic").AddComponent<OffScreenIndicator>();
            // The only style, so tests find its sprites at indicators[0]. It has 16 arrow frames,
            // 22.5 degrees apart if spread evenly over a full turn.
            s.Arrows.indicators.Add(new IndicatorStyle { arrowSprites = IndicatorStyle.MakeArrowFrames("a", 16), onScreenSprite = new Sprite("on", 2, 2) });
            s.Template = e.CreateTemplate("Marker");
        });
        return s;
    }

    private static SceneObject Owner<T>(Scene s, Vector3 at, Action<T> init) where T : Component, new()
    {
        var o = s.Engine.CreateObject("Owner");
        o.Transform.Position = at;
        // The fields are filled through the init callback, so they are set before the first
        // stepped frame, by which the marker must exist.
        o.AddComponent<T>(c => init(c));
        return o;
    }

    [Fact]
    public void Reactivating_an_ArrowIndicat_owner_yields_one_marker_and_one_arrow()
    {
        var s = Build();
        // The marker's name is "Player" plus playerId, and Hight is added to the owner's Y: (0, 0,
        // 10) becomes (0, 2, 10).
        var o = Owner<ArrowIndicat>(s, new(0, 0, 10), c => { c.offScreenArrow = s.Arrows; c.cube = s.Template; c.playerId = 7; c.Hight = 2; });
        s.Engine.StepFrames(1);
        var ai = o.GetComponent<ArrowIndicat>()!;
        Assert.Equal("Player7", ai.Marker!.Name);
        Assert.Equal(new Vector3(0, 2, 10), ai.Marker.Transform.Position);
        o.SetActive(false);
        s.Engine.StepFrames(1);
        Assert.Equal(0, s.Arrows.Count);
        o.SetActive(true);
        // Asks for the marker again by hand on top of the reactivation; the two together must
        // still leave a single entry and a single "Player7".
        ai.AddIndicator();
        s.Engine.StepFrames(1);
        Assert.Equal(1, s.Arrows.Count);
        Assert.Single(s.Engine.AllObjects(false), x => x.Name == "Player7");
    }

    [Fact]
    public void The_package_draws_a_sprite_on_screen_and_an_edge_arrow_off_screen()
    {
        var s = Build();
        var o = Owner<ArrowIndicat>(s, new(0, 0, 10), c => { c.offScreenArrow = s.Arrows; c.cube = s.Template; c.Hight = 0; });
        s.Engine.StepFrames(1);
        var marker = o.GetComponent<ArrowIndicat>()!.Marker!.Transform;
        Assert.Equal(1, s.Arrows.DrawState(marker));
        // Only the owner is moved. The marker follows it in the next frame, which takes the draw
        // state from 1 (sprite on screen) to 2 (arrow at the edge).
        o.Transform.Position = new Vector3(0, 0, -10);
        s.Engine.StepFrames(1);
        Assert.Equal(2, s.Arrows.DrawState(marker));
        var arrow = s.Engine.AllObjects(false).First(x => x.Name == "Arrow").GetComponent<UIImage>()!;
        // Behind the camera: the arrow sits on the bottom edge, pointing down.
        Assert.True(arrow.AnchorMin.Y < 0.2f);
        // Frame 12 of 16 is three quarters of a turn, 270 degrees, which is down when counted
        // anticlockwise from the right.
        Assert.Same(s.Arrows.indicators[0].arrowSprites[12], arrow.Sprite);
    }

    [Fact]
    public void An_ArrowIndicator_loses_its_arrow_when_its_character_dies_and_it_does_not_come_back()
    {
        var s = Build();
        var o = s.Engine.CreateObject("Zombie");
        o.Transform.Position = new Vector3(3, 0, 10);
        var dmg = o.AddComponent<CharacterDamage>();
        o.AddComponent(new ArrowIndicator { offScreenArrow = s.Arrows, cube = s.Template });
        s.Engine.StepFrames(1);
        Assert.Equal(1, s.Arrows.Count);
        dmg.hitPoints = 0;
        s.Engine.StepFrames(1);
        Assert.Equal(0, s.Arrows.Count);
        // The zombie object is still there after its hit points reach 0, so these extra frames
        // would show an arrow being added again.
        s.Engine.StepFrames(5);
        Assert.Equal(0, s.Arrows.Count);
    }

    [Fact]
    public void Re_enabling_an_ArrowIndicator_adds_a_second_marker()
    {
        var s = Build();
        var o = s.Engine.CreateObject("Zombie");
        o.AddComponent<CharacterDamage>();
        var ai = o.AddComponent(new ArrowIndicator { offScreenArrow = s.Arrows, cube = s.Template });
        s.Engine.StepFrames(1);
        // Kept before the toggle, because ai.Marker refers to the new marker afterwards.
        var first = ai.Marker!;
        ai.Enabled = false;
        ai.Enabled = true;
        o.Transform.Position = new Vector3(5, 0, 5);
        s.Engine.StepFrames(1);
        Assert.Equal(2, s.Arrows.Count);
        // Unlike ArrowIndicat, the earlier marker stays registered. It remains 3 above the origin,
        // where the zombie first stood, while the new one follows to (5, 3, 5).
        Assert.Equal(Vector3.UnitY * 3, first.Transform.Position);
        Assert.Equal(new Vector3(5, 3, 5), ai.Marker!.Transform.Position);
    }

    [Theory]
    [InlineData(2.5f, 1)]
    [InlineData(2f, 0)]
    public void An_Indicator_ends_when_its_explosive_is_down_to_2_hit_points(float hp, int arrows)
    {
        var s = Build();
        var barrel = s.Engine.CreateObject("Barrel");
        var ex = barrel.AddComponent<ExplosiveObject>();
        barrel.AddComponent(new Indicator { offScreenArrow = s.Arrows, cube = s.Template, Parent = barrel });
        s.Engine.StepFrames(1);
        // The limit is inclusive: 2.5 keeps the arrow and exactly 2 removes it. The "Indicator"
        // log entry must appear only in the second case.
        ex.hitPoints = hp;
        s.Engine.StepFrames(1);
        Assert.Equal(arrows, s.Arrows.Count);
        Assert.Equal(arrows == 0, s.Engine.Log.Contains("Indicator"));
    }
}
