using System.Numerics;

namespace Hoskra.Platform;

/// <summary>
/// A perspective camera looking along its object's +Z. Viewport coordinates run from (0, 0) at the
/// bottom left to (1, 1) at the top right; z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.05f;
    public float FarClip = 400f;
    /// <summary>Cameras draw in order of depth, lowest first, so a higher one lands on top.</summary>
    public float Depth;
    public Color BackgroundColor = new(0.02f, 0.03f, 0.06f);
    public CameraClearFlags ClearFlags = CameraClearFlags.Skybox;
    /// <summary>The layers this camera draws, one bit per layer (see <see cref="LayerMask"/>).</summary>
    public int CullingMask = LayerMask.Everything;

    /// <summary>True when this camera clears the colour, hiding whatever was drawn before it.</summary>
    public bool ClearsColor => ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor;

    public bool DrawsLayer(int layer) => LayerMask.Contains(CullingMask, layer);

    public float Aspect => Engine.Screen.Height > 0 ? Engine.Screen.Width / (float)Engine.Screen.Height : 16f / 9f;

    /// <summary>The active camera tagged "MainCamera" (the first found), or null.</summary>
    public static Camera? FindMain(Engine engine)
    {
        Camera? best = null;
        foreach (var c in engine.Cameras)
            if (c.IsActiveAndEnabled && c.SceneObject.Tag == MainCameraTag) { best = c; break; }
        return best;
    }

    /// <summary>The active camera with the highest depth: the one drawn last, on top.</summary>
    public static Camera? FindRendering(Engine engine)
    {
        Camera? best = null;
        foreach (var c in engine.Cameras)
            if (c.IsActiveAndEnabled && (best == null || c.Depth > best.Depth)) best = c;
        return best;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the cameras to draw this frame, in drawing order: by depth,
    /// lowest first (equal depths in the order they were enabled). Cameras below the highest one
    /// that clears the colour would be painted over, so the list starts at that one. Allocates nothing.
    /// </summary>
    public static void GetDrawOrder(Engine engine, List<Camera> into)
    {
        into.Clear();
        var cameras = engine.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            int at = into.Count;
            into.Add(c);
            while (at > 0 && into[at - 1].Depth > c.Depth) { into[at] = into[at - 1]; at--; }
            into[at] = c;
        }
        int first = 0;
        for (int i = into.Count - 1; i > 0; i--)
            if (into[i].ClearsColor) { first = i; break; }
        if (first > 0) into.RemoveRange(0, first);
    }

    public override void OnEnable() => Engine.Cameras.Add(this);
    public override void OnDisable() => Engine.Cameras.Remove(this);

    public Vector3 WorldToCamera(Vector3 world) => Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = WorldToCamera(world);
        float t = MathF.Tan(FieldOfView * GameMath.Deg2Rad / 2);
        float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
        return new Vector3(0.5f + p.X / (z * t * Aspect) * 0.5f, 0.5f + p.Y / (z * t) * 0.5f, p.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * Engine.Screen.Width, v.Y * Engine.Screen.Height, v.Z);
    }

    /// <summary>World point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float t = MathF.Tan(FieldOfView * GameMath.Deg2Rad / 2);
        var local = new Vector3((viewport.X - 0.5f) * 2 * t * Aspect * viewport.Z, (viewport.Y - 0.5f) * 2 * t * viewport.Z, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>Ray from the camera through viewport point (x, y).</summary>
    public (Vector3 Origin, Vector3 Direction) ViewportPointToRay(Vector2 viewport)
    {
        var far = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, 1f));
        return (Transform.Position, Vector3.Normalize(far - Transform.Position));
    }

    /// <summary>Frustum test of a world box: false only when the box lies wholly outside one side.</summary>
    public bool IsVisible(in Bounds world)
    {
        float t = MathF.Tan(FieldOfView * GameMath.Deg2Rad / 2);
        float ta = t * Aspect;
        var inv = Quaternion.Inverse(Transform.Rotation);
        var pos = Transform.Position;
        int outL = 0, outR = 0, outB = 0, outT = 0, outN = 0, outF = 0;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? world.Min.X : world.Max.X, (i & 2) == 0 ? world.Min.Y : world.Max.Y, (i & 4) == 0 ? world.Min.Z : world.Max.Z);
            var p = Vector3.Transform(corner - pos, inv);
            if (p.X < -p.Z * ta) outL++;
            if (p.X > p.Z * ta) outR++;
            if (p.Y < -p.Z * t) outB++;
            if (p.Y > p.Z * t) outT++;
            if (p.Z < NearClip) outN++;
            if (p.Z > FarClip) outF++;
        }
        return outL < 8 && outR < 8 && outB < 8 && outT < 8 && outN < 8 && outF < 8;
    }

    public bool IsVisible(Vector3 point) => IsVisible(new Bounds(point, point));
}
