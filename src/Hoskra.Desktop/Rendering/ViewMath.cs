using System.Numerics;

namespace Hoskra.Desktop;

/// <summary>
/// View and projection matrices for OpenGL from the world's left-handed frame (X right, Y up,
/// Z forward). OpenGL's eye space looks down −Z, so the view mirrors Z: +X stays on the right of
/// the screen, and the mirror reverses triangle winding, which is why the scene pass culls GL
/// "front" faces. Matrices here use System.Numerics' row-vector convention; raylib wants them
/// transposed (see <see cref="ForRaylib"/>).
/// </summary>
public static class ViewMath
{
    /// <summary>World to OpenGL eye space for a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
        => Matrix4x4.CreateTranslation(-position)
         * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation))
         * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>OpenGL perspective (depth −1..1) with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>Normalised device coordinates of a world point (x right, y up, z depth).</summary>
    public static Vector3 ProjectToNdc(Vector3 world, in Matrix4x4 viewProjection)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        float w = MathF.Abs(c.W) < 1e-9f ? 1e-9f : c.W;
        return new Vector3(c.X / w, c.Y / w, c.Z / w);
    }

    /// <summary>raylib stores matrices the other way round from System.Numerics.</summary>
    public static Matrix4x4 ForRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
