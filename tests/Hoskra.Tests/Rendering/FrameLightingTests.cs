/*
 * Checks the light values gathered for one frame from the scene's lights, camera and sky. Scene
 * builds an engine with a main camera and lets the case add its lights, and Gather turns them into
 * a FrameLighting for a 16:9 view. The first cases look at what is gathered: the camera's spot,
 * the nearest point lights and the colours taken from a dawn sky. The later ones ask that result
 * which spheres the torch or the lamps can reach, which decides the lights a draw has to take.
 */
using System.Numerics;
using Hoskra.Desktop;
using Hoskra.Platform;

namespace Hoskra.Tests.Rendering;

public class FrameLightingTests
{
    /// <summary>
    /// The camera exists before build runs, so a case can parent a torch to its transform. It is
    /// left at the origin looking along +Z, which lets the cases write positions as distances in
    /// front of the eye.
    /// </summary>
    private static (Hoskra.Platform.Engine, Camera) Scene(Action<Hoskra.Platform.Engine, Transform> build)
    {
        Camera cam = null!;
        var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap() });
        engine.LoadScene("Lights", e =>
        {
            var o = e.CreateObject("Main Camera");
            o.Tag = Camera.MainCameraTag;
            cam = o.AddComponent<Camera>();
            build(e, o.Transform);
        });
        return (engine, cam);
    }

    /// <summary>
    /// The frustum is made from the same camera, because point lights outside the view are dropped
    /// while gathering.
    /// </summary>
    private static FrameLighting Gather(Hoskra.Platform.Engine e, Camera cam)
        => FrameLighting.Gather(e, cam, ViewFrustum.For(cam, e.Render, 16f / 9f));

    [Fact]
    public void TheFlashlightIsTheSpotOnTheCameraEvenIfAnotherComesFirst()
    {
        var (e, cam) = Scene((en, camT) =>
        {
            var street = en.CreateObject("Street");
            street.Transform.Position = new Vector3(0, 5, 30);
            street.AddComponent(new Light { Type = LightType.Spot, Intensity = 1, Range = 9 });
            var torch = en.CreateObject("FlashLight", camT);
            torch.Transform.LocalPosition = new Vector3(0.2f, -0.2f, 0);
            torch.AddComponent(new Light { Type = LightType.Spot, Intensity = 2, Range = 25, SpotAngle = 50 });
        });
        var l = Gather(e, cam);
        // The ranges differ, 9 for the street light and 25 for the torch, so W tells which spot
        // was chosen.
        Assert.Equal(25f, l.SpotShape.W);
        Assert.Equal(new Vector3(0.2f, -0.2f, 0), l.SpotPos);
        // The shape holds cosines, which shrink as the angle widens, so the narrow core has the
        // largest value and the wide halo the smallest.
        Assert.True(l.SpotShape.Y > l.SpotShape.X && l.SpotShape.X > l.SpotShape.Z, "core inside edge inside halo");
        // SpotAngle is the full width of the cone: 50 degrees gives an edge 25 degrees off the
        // axis, a cosine of about 0.906.
        Assert.Equal(MathF.Cos(25f * MathF.PI / 180f), l.SpotShape.X, 4);
        // Slightly warm: less blue than red.
        Assert.True(l.SpotColor.X > l.SpotColor.Z);
    }

    [Fact]
    public void WithTheFlashlightOffThereIsNoSpotLight()
    {
        SceneObject torch = null!;
        var (e, cam) = Scene((en, camT) =>
        {
            torch = en.CreateObject("FlashLight", camT);
            torch.AddComponent(new Light { Type = LightType.Spot, Intensity = 2 });
        });
        // Switched off only after the scene has loaded, so gathering has to look at the active
        // state in the current frame.
        torch.SetActive(false);
        Assert.Equal(Vector3.Zero, Gather(e, cam).SpotColor);
    }

    [Fact]
    public void KeepsTheNearestFourPointLightsInView()
    {
        var (e, cam) = Scene((en, camT) =>
        {
            // The lamps are created out of order, so the ascending result must come from sorting
            // by distance.
            float[] distances = { 30, 6, 18, 3, 12, 24 };
            foreach (var d in distances)
            {
                var o = en.CreateObject("Lamp" + d);
                o.Transform.Position = new Vector3(0, 1, d);
                // The intensity equals the distance, so a colour of (3, 3, 3) belongs to the lamp
                // at 3 m and shows that colours stay paired with positions.
                o.AddComponent(new Light { Type = LightType.Point, Range = 2, Intensity = d });
            }
            var behind = en.CreateObject("Behind");
            // At about 10 m this lamp is nearer than those at 12 and 18, so it would take a place
            // if only distance counted. Its range of 2 ends well behind the eye.
            behind.Transform.Position = new Vector3(0, 1, -10);
            behind.AddComponent(new Light { Type = LightType.Point, Range = 2, Intensity = 99 });
        });
        var l = Gather(e, cam);
        Assert.Equal(4, l.PointCount);
        var zs = Enumerable.Range(0, 4).Select(i => l.Points[i].Z).ToArray();
        Assert.Equal(new[] { 3f, 6f, 12f, 18f }, zs);
        Assert.Equal(new Vector3(3, 3, 3), l.PointColor[0]);
    }

    [Fact]
    public void ADawnSkyLightsTheWorldFromItsSunAndWarmsTheHaze()
    {
        var (e, cam) = Scene((en, camT) =>
        {
            var moon = en.CreateObject("Moon");
            moon.AddComponent(new Light { Type = LightType.Directional, Color = new Color(0.5f, 0.6f, 0.9f), Intensity = 0.3f });
        });
        var night = Gather(e, cam);
        // An unrotated light shines along +Z, and the stored direction points back towards it.
        Assert.Equal(-Vector3.UnitZ, night.DirToLight);
        // The moon's light stays in the scene, so the new direction must come from the sky. It is
        // deliberately not of unit length, to check that gathering normalises it.
        e.Render.Sky = new SkyMaterial { Moon = false, StarDensity = 0, Horizon = new Color(1f, 0.6f, 0.35f), SunColor = new Color(1f, 0.8f, 0.55f), LightDirection = new Vector3(0, 0.2f, 1) };
        var dawn = Gather(e, cam);
        Assert.Equal(Vector3.Normalize(new Vector3(0, 0.2f, 1)), dawn.DirToLight);
        Assert.True(dawn.FogColor.X > night.FogColor.X * 3, "the haze should take the dawn's colour");
        Assert.True(dawn.AmbientSky.X > night.AmbientSky.X);
    }

    // A torch at the eye looking down +Z, 60 degrees across, reaching 20 m (its halo to about 57 degrees off the axis).
    private static FrameLighting Torch(bool lit = true)
    {
        var (e, cam) = Scene((en, camT) =>
        {
            var torch = en.CreateObject("FlashLight", camT);
            torch.AddComponent(new Light { Type = LightType.Spot, Intensity = lit ? 1.5f : 0f, Range = 20, SpotAngle = 60 });
        });
        return Gather(e, cam);
    }

    /// <summary>
    /// The distance from a centre to the halo's edge settles the sideways cases. At (10, 0, 5) the
    /// centre is 11.2 m away and about 6 degrees outside, a gap of roughly 1.2 m, so a radius of
    /// 0.5 misses and 2 reaches. On the axis the range decides: at 21 m a radius of 0.5 comes no
    /// nearer than 20.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]      // in the beam
    [InlineData(0f, 0f, 19.8f, 0.5f, true)]    // its far end just inside the range
    [InlineData(0f, 0f, 21f, 0.5f, false)]     // past the range
    [InlineData(0f, 0f, -3f, 1f, false)]       // behind the lens
    [InlineData(0f, 0f, 0.2f, 0.5f, true)]     // round the lens itself
    [InlineData(10f, 0f, 7f, 0.5f, true)]      // 55 degrees off the axis: in the faint halo
    [InlineData(10f, 0f, 5f, 0.5f, false)]     // 63 degrees off the axis: past the halo
    [InlineData(10f, 0f, 5f, 2f, true)]        // the same centre, big enough to reach into the halo
    [InlineData(10f, 0f, 3f, 0.5f, false)]     // 73 degrees off the axis: outside the halo
    [InlineData(10f, 0f, 3f, 8f, true)]        // the same centre, a sphere that reaches into the beam
    public void TheTorchReachesASphereOnlyWhereItsLightCanFall(float x, float y, float z, float radius, bool reaches)
    {
        Assert.Equal(reaches, Torch().SpotReaches(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void AnUnlitTorchReachesNothing()
    {
        var l = Torch(lit: false);
        Assert.False(l.HasSpot);
        // The sphere lies in the middle of the beam, so only the zero intensity can rule it out.
        Assert.False(l.SpotReaches(new Vector3(0, 0, 5), 1f));
    }

    [Fact]
    public void ADrawTakesOnlyTheLampsWhoseLightTouchesIt()
    {
        var (e, cam) = Scene((en, camT) =>
        {
            foreach (var (name, at) in new[] { ("near", new Vector3(0, 0, 6)), ("far", new Vector3(0, 0, 30)) })
            {
                var lamp = en.CreateObject(name);
                lamp.Transform.Position = at;
                lamp.AddComponent(new Light { Type = LightType.Point, Intensity = 1, Range = 4 });
            }
        });
        var l = Gather(e, cam);
        Assert.Equal(2, l.PointCount);
        // The result is a bit mask with bit 1 for the first gathered point and bit 2 for the
        // second. Finding the near lamp by its depth keeps the case independent of the gathered
        // order.
        int near = l.Points[0].Z < 10 ? 1 : 2, far = 3 - near;
        // A lamp touches when the distance between centres is within its range plus the sphere's
        // radius: here 2 against 4 + 1, while the far lamp is 22 away.
        Assert.Equal(near, l.PointsTouching(new Vector3(0, 0, 8), 1f));
        Assert.Equal(far, l.PointsTouching(new Vector3(0, 0, 27), 0.5f));
        // Halfway between the lamps each is 12 away, so a radius of 9 reaches both (13) and a
        // radius of 1 reaches neither (5).
        Assert.Equal(near | far, l.PointsTouching(new Vector3(0, 0, 18), 9f));
        Assert.Equal(0, l.PointsTouching(new Vector3(0, 0, 18), 1f));
    }
}
