using System.Numerics;
using Hoskra.Desktop;
using Hoskra.Platform;

namespace Hoskra.Tests.Rendering;

public class FrameLightingTests
{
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
        Assert.Equal(25f, l.SpotShape.W);
        Assert.Equal(new Vector3(0.2f, -0.2f, 0), l.SpotPos);
        Assert.True(l.SpotShape.Y > l.SpotShape.X && l.SpotShape.X > l.SpotShape.Z, "core inside edge inside halo");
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
        torch.SetActive(false);
        Assert.Equal(Vector3.Zero, Gather(e, cam).SpotColor);
    }

    [Fact]
    public void KeepsTheNearestFourPointLightsInView()
    {
        var (e, cam) = Scene((en, camT) =>
        {
            float[] distances = { 30, 6, 18, 3, 12, 24 };
            foreach (var d in distances)
            {
                var o = en.CreateObject("Lamp" + d);
                o.Transform.Position = new Vector3(0, 1, d);
                o.AddComponent(new Light { Type = LightType.Point, Range = 2, Intensity = d });
            }
            var behind = en.CreateObject("Behind");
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
        Assert.Equal(-Vector3.UnitZ, night.DirToLight);
        e.Render.Sky = new SkyMaterial { Moon = false, StarDensity = 0, Horizon = new Color(1f, 0.6f, 0.35f), SunColor = new Color(1f, 0.8f, 0.55f), LightDirection = new Vector3(0, 0.2f, 1) };
        var dawn = Gather(e, cam);
        Assert.Equal(Vector3.Normalize(new Vector3(0, 0.2f, 1)), dawn.DirToLight);
        Assert.True(dawn.FogColor.X > night.FogColor.X * 3, "the haze should take the dawn's colour");
        Assert.True(dawn.AmbientSky.X > night.AmbientSky.X);
    }
}
