/*
 * Pins down the conventions of ViewMath: which way the camera looks, which side of the screen is
 * right, the depth range and the winding of front faces. The tests build a combined matrix with
 * ViewProjection and project known points, mostly through ProjectToNdc, then check signs or
 * depths.
 */
using System.Numerics;
using Hoskra.Desktop;
using Hoskra.Platform;

namespace Hoskra.Tests.Rendering;

public class ViewMathTests
{
    /// <summary>
    /// View comes first in the product because System.Numerics multiplies row vectors from the
    /// left. The near plane is at 0.1 and the far plane at 100.
    /// </summary>
    private static Matrix4x4 ViewProjection(Vector3 pos, Quaternion rot)
        => ViewMath.View(pos, rot) * ViewMath.Perspective(60f, 16f / 9f, 0.1f, 100f);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 0f)]
    [InlineData(180f, 0f)]
    [InlineData(-135f, 20f)]
    [InlineData(37f, -40f)]
    public void CameraRightAndUpLandOnTheRightAndTopOfTheScreen(float yaw, float pitch)
    {
        var rot = GameMath.Euler(new Vector3(pitch, yaw, 0));
        var pos = new Vector3(3, 1.7f, -8);
        var vp = ViewProjection(pos, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);

        // All points lie 10 m ahead, and the others are shifted 2 m along the camera's own axes,
        // so the expected screen side is the same for every yaw and pitch.
        var ahead = ViewMath.ProjectToNdc(pos + fwd * 10, vp);
        var toRight = ViewMath.ProjectToNdc(pos + fwd * 10 + right * 2, vp);
        var toLeft = ViewMath.ProjectToNdc(pos + fwd * 10 - right * 2, vp);
        var above = ViewMath.ProjectToNdc(pos + fwd * 10 + up * 2, vp);

        Assert.Equal(0f, ahead.X, 3);
        Assert.Equal(0f, ahead.Y, 3);
        Assert.True(toRight.X > 0.05f, $"camera +X went to x={toRight.X}");
        Assert.True(toLeft.X < -0.05f);
        Assert.True(above.Y > 0.05f);
        Assert.InRange(ahead.Z, -1f, 1f);
    }

    [Fact]
    public void WorldPlusXIsOnTheRightWhenLookingAlongPlusZ()
    {
        // A right-handed view towards +Z with +Y up would put +X on the left, so this fails if the
        // view loses its mirroring.
        var vp = ViewProjection(Vector3.Zero, Quaternion.Identity);
        Assert.True(ViewMath.ProjectToNdc(new Vector3(1, 0, 5), vp).X > 0);
        Assert.True(ViewMath.ProjectToNdc(new Vector3(-1, 0, 5), vp).X < 0);
    }

    [Theory]
    [InlineData(0.1f, -1f)]
    [InlineData(100f, 1f)]
    public void NearAndFarPlanesMapToTheEndsOfTheDepthRange(float distance, float ndcZ)
    {
        var vp = ViewProjection(Vector3.Zero, Quaternion.Identity);
        Assert.Equal(ndcZ, ViewMath.ProjectToNdc(new Vector3(0, 0, distance), vp).Z, 3);
    }

    [Fact]
    public void PointsBehindTheCameraGetNegativeClipW()
    {
        var vp = ViewProjection(Vector3.Zero, Quaternion.Identity);
        // Transformed by hand because the sign of W is lost once a point has been divided by it.
        var c = Vector4.Transform(new Vector4(0, 0, -5, 1), vp);
        Assert.True(c.W < 0);
    }

    // MeshBuilder's front faces (cross(b - a, c - a) towards the viewer) come out clockwise on
    // screen through the mirrored view, i.e. GL back faces: the scene pass must cull GL front faces.
    [Theory]
    [InlineData(0f)]
    [InlineData(75f)]
    [InlineData(200f)]
    public void FrontFacesTurnClockwiseOnScreen(float yaw)
    {
        var rot = GameMath.Euler(new Vector3(0, yaw, 0));
        var vp = ViewProjection(Vector3.Zero, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var centre = fwd * 6;
        var mb = new MeshBuilder();
        // A quad facing back at the camera.
        mb.Quad(centre - right + Vector3.UnitY, centre + right + Vector3.UnitY, centre + right - Vector3.UnitY, centre - right - Vector3.UnitY, Color.White);
        var mesh = mb.ToMesh();
        Assert.True(Vector3.Dot(mesh.Normals[0], fwd) < 0, "the test quad should face the camera");
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = ViewMath.ProjectToNdc(mesh.Vertices[mesh.Indices[t]], vp);
            var b = ViewMath.ProjectToNdc(mesh.Vertices[mesh.Indices[t + 1]], vp);
            var c = ViewMath.ProjectToNdc(mesh.Vertices[mesh.Indices[t + 2]], vp);
            // Twice the triangle's area, negative when the corners turn clockwise with y up. For
            // the first three corners the x step is positive, the y step negative and the second
            // product 0, so the result is below zero.
            float signedArea = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
            Assert.True(signedArea < 0, $"triangle {t / 3} is counter-clockwise on screen");
        }
    }
}
