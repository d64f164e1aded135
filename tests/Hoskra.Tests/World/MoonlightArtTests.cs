/*
 * Tests the moonlight mesh that lies on the house floor and the component that fades it with the
 * shutters. The geometry tests build the mesh for one window at a time, pick out its bright floor
 * vertices and trace them back towards the moon, so the mesh is checked by separate arithmetic.
 * The shutter test runs a small scene with one window's animator and light, stepping the engine
 * through part or all of a swing before each check.
 */
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.WorldScene;

/// <summary>The moonlight through the windows lands where the moon's rays through an opening fall, and stays in its room.</summary>
public sealed class MoonlightArtTests
{
    /// <summary>
    /// Used throughout as the direction from the house towards the moon, not the way the light
    /// travels.
    /// </summary>
    private static readonly Vector3 Moon = Skies.Night().LightDirection;

    /// <summary>
    /// Unpacks a colour with red in the lowest byte: 0xFF8040 gives red 64/255, green 128/255 and
    /// blue 1.
    /// </summary>
    private static Vector3 Colour(uint c) => new((c & 0xFF) / 255f, ((c >> 8) & 0xFF) / 255f, ((c >> 16) & 0xFF) / 255f);

    // The bright cores of the floor patches.
    private static List<Vector3> PatchCores(Mesh mesh)
    {
        var list = new List<Vector3>();
        // Blue alone decides what is bright: a vertex needs more than 90% of the patch light's
        // blue, which leaves out the dimmer edges. The height test then keeps only vertices within
        // 5 cm of the floor top.
        float bright = MoonlightArt.PatchLight.Z * 0.9f;
        for (int i = 0; i < mesh.Vertices.Length; i++)
            if (Colour(mesh.Colors[i]).Z > bright && MathF.Abs(mesh.Vertices[i].Y - MoonlightArt.FloorTop) < 0.05f) list.Add(mesh.Vertices[i]);
        return list;
    }

    // Whether a ray from p towards the moon leaves the house through window w's opening.
    private static bool ThroughWindow(Vector3 p, HouseLayout.WindowPlace w, Vector3 toMoon)
    {
        var outward = HouseLayout.Outward(w.Wall);
        // The wall point is moved inwards by both wall thicknesses, so the opening is tested at
        // the room side of the wall.
        var face = HouseLayout.WallPoint(w.Wall, w.Offset, 0f) - outward * (HouseLayout.WallThickness + HouseLayout.InnerWallThickness);
        float denom = Vector3.Dot(toMoon, outward);
        // At zero or below, the ray runs along the wall or away from it and cannot leave there;
        // returning here also avoids dividing by zero.
        if (denom <= 0) return false;
        // Distance to the wall plane over the speed of approach: a face 2 m away with a
        // denominator of 0.5 is met at t = 4.
        float t = Vector3.Dot(face - p, outward) / denom;
        var hit = p + toMoon * t;
        float along = Vector3.Dot(hit - face, HouseLayout.Along(w.Wall));
        float height = hit.Y - HouseLayout.FloorHeight;
        // The small margins, 5 cm along the wall and 10 cm in height, keep vertices on the very
        // edge of the opening from failing.
        return t > 0 && MathF.Abs(along) <= HouseLayout.WindowWidth / 2 + 0.05f
            && height >= HouseLayout.WindowSill - 0.1f && height <= HouseLayout.WindowSill + HouseLayout.WindowHeight + 0.1f;
    }

    [Fact]
    public void EveryPatchLiesWhereTheMoonShinesInThroughAWindowFacingIt()
    {
        foreach (var w in HouseLayout.Windows)
        {
            var cores = PatchCores(MoonlightArt.Build(Moon, new[] { w }));
            bool facing = Vector3.Dot(HouseLayout.Outward(w.Wall), Moon) > 0.05f;
            // A window turned away from the moon must give no patch at all, so an empty result is
            // required here and not merely allowed.
            if (!facing) { Assert.Empty(cores); continue; }
            Assert.NotEmpty(cores);
            Assert.All(cores, p => Assert.True(ThroughWindow(p, w, GameMath.Normalized(Moon)), w + ": light at " + p + " does not come through the window"));
        }
    }

    [Fact]
    public void NoLightCrossesThePartitionOrTheWallsOfItsWindowsRoom()
    {
        // The west window of the bedroom: the moon would throw its patch across the partition at z 0.5.
        var bedroom = new HouseLayout.WindowPlace(HouseLayout.Wall.West, 2.5f);
        var mesh = MoonlightArt.Build(Moon, new[] { bedroom });
        Assert.NotEmpty(PatchCores(mesh));
        // These are the half sizes of the house inside both wall layers, the furthest that light
        // may reach on the floor.
        float hx = HouseLayout.HalfWidth - HouseLayout.WallThickness - HouseLayout.InnerWallThickness;
        float hz = HouseLayout.HalfDepth - HouseLayout.WallThickness - HouseLayout.InnerWallThickness;
        // Every vertex is checked, not only the bright cores, so a faint edge spilling past a wall
        // or the partition also fails.
        foreach (var v in mesh.Vertices)
        {
            Assert.InRange(v.X, -hx - 1e-3f, hx + 1e-3f);
            Assert.InRange(v.Z, -hz - 1e-3f, hz + 1e-3f);
            Assert.True(v.Z >= 0.5f, "light at " + v + " is on the far side of the bedroom's partition");
        }
    }

    [Fact]
    public void WithTheMoonOnTheOtherSideTheLightComesInThroughTheOtherWalls()
    {
        // Negating x and z turns the moon half round the house at the same height, so walls that
        // faced it now face away.
        var opposite = new Vector3(-Moon.X, Moon.Y, -Moon.Z);
        foreach (var w in HouseLayout.Windows)
        {
            bool facing = Vector3.Dot(HouseLayout.Outward(w.Wall), opposite) > 0.05f;
            Assert.Equal(facing, PatchCores(MoonlightArt.Build(opposite, new[] { w })).Count > 0);
        }
    }
}

/// <summary>A window's moonlight goes out as its shutters close and comes back as they open.</summary>
public sealed class WindowMoonlightTests
{
    [Fact]
    public void TheLightFollowsTheShuttersOverTheirSwing()
    {
        using var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = GameInput.CreateDefaultMap(), InputSource = new ScriptedInput() });
        Animator shutters = null!;
        MeshRenderer light = null!;
        WindowMoonlight moonlight = null!;
        engine.LoadScene("window", e =>
        {
            // The shutters and the light are joined only by the window number: this object carries
            // the name for window 3, and the component below is given index 3.
            shutters = e.CreateObject(WindowMoonlight.WindowName(3)).AddComponent<Animator>();
            var o = e.CreateObject("Moonlight3");
            light = o.AddComponent(new MeshRenderer { Mesh = MoonlightArt.Build(Skies.Night().LightDirection, new[] { HouseLayout.Windows[3] }), Material = new Material { Transparent = true, Additive = true } });
            moonlight = o.AddComponent(new WindowMoonlight { WindowIndex = 3 });
        });
        void Run(float seconds) { for (float t = 0; t < seconds; t += 1f / 60f) engine.Step(1f / 60f); }
        Run(0.2f);
        Assert.True(light.Enabled);
        Assert.Equal(1f, moonlight.Open);
        shutters.SetBool("Close", true);
        // Half a swing should leave the light about half open; the wide band allows for the shape
        // of the swing and for whole frames.
        Run(SiegeLayout.ShutterSwingSeconds * 0.5f);
        Assert.InRange(moonlight.Open, 0.2f, 0.8f);
        Assert.True(light.Enabled);
        // With the half swing before it, this makes one and a half swings, so the shutters are
        // fully closed with time to spare.
        Run(SiegeLayout.ShutterSwingSeconds);
        Assert.Equal(0f, moonlight.Open);
        Assert.False(light.Enabled);
        shutters.SetBool("Close", false);
        Run(SiegeLayout.ShutterSwingSeconds * 1.5f);
        Assert.Equal(1f, moonlight.Open);
        Assert.True(light.Enabled);
        // Being enabled does not show that the light is back at full strength, so the material's
        // colour is checked as well.
        Assert.Equal(1f, light.Material.Color.R);
    }
}
