using System.Numerics;
using Hoskra.Platform;

namespace Hoskra.Desktop;

/// <summary>
/// The visible volume of the rendering camera: its view cone cut at the near plane and at the
/// draw distance (the far plane or the fog's end, whichever is nearer). Tests bounding spheres;
/// built once per frame, no allocation.
/// </summary>
public readonly struct ViewFrustum
{
    public readonly Vector3 Position, Right, Up, Forward;
    public readonly float Near, DrawDistance;
    private readonly float _cosX, _sinX, _cosY, _sinY;

    public ViewFrustum(Vector3 position, Quaternion rotation, float fovYDegrees, float aspect, float near, float drawDistance)
    {
        Position = position;
        Right = Vector3.Transform(Vector3.UnitX, rotation);
        Up = Vector3.Transform(Vector3.UnitY, rotation);
        Forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Near = near;
        DrawDistance = drawDistance;
        float ty = MathF.Tan(fovYDegrees * MathF.PI / 360f);
        float hy = MathF.Atan(ty), hx = MathF.Atan(ty * aspect);
        _cosX = MathF.Cos(hx); _sinX = MathF.Sin(hx);
        _cosY = MathF.Cos(hy); _sinY = MathF.Sin(hy);
    }

    /// <summary>The frustum of a camera; nothing past the fog's end is drawn when fog is on.</summary>
    public static ViewFrustum For(Camera camera, RenderSettings settings, float aspect)
    {
        float far = camera.FarClip;
        if (settings.Fog && settings.FogEnd > 0) far = MathF.Min(far, settings.FogEnd);
        var t = camera.Transform;
        return new ViewFrustum(t.Position, t.Rotation, camera.FieldOfView, aspect, camera.NearClip, far);
    }

    /// <summary>True when any part of the sphere may be seen.</summary>
    public bool IsVisible(Vector3 center, float radius)
    {
        var d = center - Position;
        float dist2 = d.LengthSquared();
        float reach = DrawDistance + radius;
        if (dist2 > reach * reach) return false;
        float x = Vector3.Dot(d, Right), y = Vector3.Dot(d, Up), z = Vector3.Dot(d, Forward);
        if (z < Near - radius) return false;
        // Side planes through the eye, normals pointing out of the cone.
        if (x * _cosX - z * _sinX > radius) return false;
        if (-x * _cosX - z * _sinX > radius) return false;
        if (y * _cosY - z * _sinY > radius) return false;
        if (-y * _cosY - z * _sinY > radius) return false;
        return true;
    }

    public bool IsVisible(in Bounds bounds) => IsVisible(bounds.Center, bounds.Extents.Length());

    /// <summary>Distance from the eye along the view direction (for back-to-front sorting).</summary>
    public float Depth(Vector3 point) => Vector3.Dot(point - Position, Forward);
}
