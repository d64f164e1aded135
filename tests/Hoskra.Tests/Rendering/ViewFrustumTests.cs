using System.Numerics;
using Hoskra.Desktop;
using Hoskra.Platform;

namespace Hoskra.Tests.Rendering;

public class ViewFrustumTests
{
    // Camera at the origin looking along +Z, 60 degrees high, 16:9, drawn out to 55 m.
    private static readonly ViewFrustum Frustum = new(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.1f, 55f);

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]      // straight ahead
    [InlineData(0f, 0f, -10f, 0.5f, false)]    // behind the camera
    [InlineData(0f, 0f, -0.3f, 1f, true)]      // behind, but big enough to reach past the eye
    [InlineData(0f, 0f, 60f, 1f, false)]       // past the fog's end
    [InlineData(0f, 0f, 54.5f, 1f, true)]      // reaching back inside it
    [InlineData(30f, 0f, 10f, 1f, false)]      // far off to the right
    [InlineData(-30f, 0f, 10f, 1f, false)]     // far off to the left
    [InlineData(11f, 0f, 10f, 1f, true)]       // centre just past the right edge, sphere crossing it
    [InlineData(0f, 12f, 10f, 1f, false)]      // above the top edge
    [InlineData(0f, -12f, 10f, 1f, false)]     // below the bottom edge
    public void CullsWhatTheCameraCannotSee(float x, float y, float z, float radius, bool visible)
        => Assert.Equal(visible, Frustum.IsVisible(new Vector3(x, y, z), radius));

    [Fact]
    public void FollowsTheCameraTurn()
    {
        var turned = new ViewFrustum(new Vector3(5, 0, 5), GameMath.Euler(new Vector3(0, 90, 0)), 60f, 16f / 9f, 0.1f, 55f);
        Assert.True(turned.IsVisible(new Vector3(15, 0, 5), 0.5f));   // camera now looks along +X
        Assert.False(turned.IsVisible(new Vector3(5, 0, 15), 0.5f));  // +Z is now to its left, outside
        Assert.False(turned.IsVisible(new Vector3(-5, 0, 5), 0.5f));  // and -X is behind it
    }

    [Theory]
    [InlineData(true, 400f, 55f)]
    [InlineData(false, 400f, 400f)]
    [InlineData(true, 30f, 30f)]
    public void DrawsNoFurtherThanTheFogEndOrTheFarPlane(bool fog, float farClip, float expected)
    {
        var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap() });
        engine.LoadScene("Cull", e =>
        {
            var o = e.CreateObject("Cam");
            o.AddComponent(new Camera { FarClip = farClip });
        });
        engine.Render.Fog = fog;
        engine.Render.FogEnd = 55f;
        var cam = Camera.FindRendering(engine)!;
        var f = ViewFrustum.For(cam, engine.Render, 16f / 9f);
        Assert.Equal(expected, f.DrawDistance);
    }
}
