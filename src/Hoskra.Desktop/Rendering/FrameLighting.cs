using System.Numerics;
using Hoskra.Platform;

namespace Hoskra.Desktop;

/// <summary>
/// The lights of one frame as the shader takes them: the moon (first directional light, or the
/// sun of a dawn sky), the flashlight (the spot light on the rendering camera, else the first
/// spot), and the nearest few point lamps. No raylib here, so it is testable headless.
/// </summary>
public struct FrameLighting
{
    public const int MaxPoints = 4;

    public Vector3 CamPos;
    public Vector3 DirToLight;
    public Vector3 DirColor;
    public Vector3 AmbientSky, AmbientGround;
    public Vector3 FogColor;
    public Vector3 SpotPos, SpotDir, SpotColor;
    /// <summary>cos of the outer edge, cos of the inner core, cos of the faint halo, range.</summary>
    public Vector4 SpotShape;
    public PointLights Points;
    public int PointCount;
    /// <summary>Whether a torch is lit this frame (its light reaches anything at all).</summary>
    public bool HasSpot;
    /// <summary>The torch's turn, for its shadow map's view.</summary>
    public Quaternion SpotRotation;

    [System.Runtime.CompilerServices.InlineArray(MaxPoints)]
    public struct PointLights { private Vector4 _p; }
    [System.Runtime.CompilerServices.InlineArray(MaxPoints)]
    public struct PointColors { private Vector3 _c; }
    public PointColors PointColor;

    /// <summary>The flashlight looks a touch warm whatever colour the scene gives it.</summary>
    public static readonly Vector3 Warmth = new(1f, 0.97f, 0.9f);

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public static FrameLighting Gather(Engine engine, Camera camera, in ViewFrustum frustum)
    {
        var s = engine.Render;
        var sky = s.Sky;
        var f = new FrameLighting { CamPos = frustum.Position };
        var ambient = Rgb(s.AmbientColor);
        bool sunSky = sky != null && !sky.Moon;

        Light? dir = null, spot = null;
        var lights = engine.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled || l.Intensity <= 0) continue;
            if (l.Type == LightType.Directional)
            {
                // The moon is the first; under a sun sky the brightest (the day light) wins.
                if (dir == null || sunSky && l.Intensity > dir.Intensity) dir = l;
                continue;
            }
            if (l.Type == LightType.Spot)
            {
                if (spot == null || (!spot.Transform.IsChildOf(camera.Transform) && l.Transform.IsChildOf(camera.Transform))) spot = l;
                continue;
            }
            // Point lamps: keep the nearest few that can reach into view.
            var p = l.Transform.Position;
            float reach = Vector3.Distance(p, frustum.Position) - l.Range;
            if (reach > frustum.DrawDistance || l.Range <= 0) continue;
            if (!frustum.IsVisible(p, l.Range)) continue;
            f.InsertPoint(new Vector4(p, l.Range), Rgb(l.Color) * l.Intensity, reach);
        }

        if (sunSky && (dir == null || dir.Intensity < 0.5f))
        {
            // A sun sky with no day light of its own still lights the world: warm light from its sun.
            f.DirToLight = GameMath.Normalized(sky!.LightDirection);
            f.DirColor = Rgb(sky.SunColor) * 0.85f;
        }
        else if (dir != null)
        {
            f.DirToLight = -dir.Transform.Forward;
            f.DirColor = Rgb(dir.Color) * dir.Intensity;
        }
        else if (sky != null)
        {
            f.DirToLight = GameMath.Normalized(sky.LightDirection);
            f.DirColor = Rgb(sky.SunColor) * 0.08f;
        }
        else f.DirToLight = Vector3.UnitY;

        // Hemisphere ambient: the scene's ambient colour plus a little light from the sky dome.
        var skyLight = sky != null ? (Rgb(sky.Horizon) + Rgb(sky.Zenith)) * 0.5f : Vector3.Zero;
        f.AmbientSky = ambient + skyLight * (sunSky ? 0.6f : 0.35f);
        f.AmbientGround = ambient * 0.6f + skyLight * 0.12f;

        // Under a sun sky the haze takes the colour of the horizon, so distant trees fade into dawn.
        var fog = Rgb(s.FogColor);
        f.FogColor = sunSky ? Vector3.Lerp(fog, Rgb(sky!.Horizon), 0.85f) : fog;

        if (spot != null)
        {
            float half = Math.Clamp(spot.SpotAngle * 0.5f, 1f, 89f) * GameMath.Deg2Rad;
            f.SpotPos = spot.Transform.Position;
            f.SpotDir = spot.Transform.Forward;
            f.SpotColor = Rgb(spot.Color) * spot.Intensity * Warmth;
            f.SpotShape = new Vector4(MathF.Cos(half), MathF.Cos(half * 0.55f), MathF.Cos(MathF.Min(half * 1.9f, 85f * GameMath.Deg2Rad)), MathF.Max(spot.Range, 0.1f));
            f.SpotRotation = spot.Transform.Rotation;
            f.HasSpot = f.SpotColor.LengthSquared() > 1e-8f;
        }
        else
        {
            f.SpotDir = frustum.Forward;
            f.SpotShape = new Vector4(0.99f, 1f, 0.98f, 1f);
        }
        return f;
    }

    /// <summary>
    /// Whether any of the torch's light (its cone, its halo, within its range) can fall inside the
    /// sphere. False only when none can, so a draw told false may leave the torch out.
    /// </summary>
    public readonly bool SpotReaches(Vector3 center, float radius)
    {
        if (!HasSpot) return false;
        var d = center - SpotPos;
        float dist = d.Length();
        if (dist <= radius) return true;
        if (dist - radius >= SpotShape.W) return false;
        // The sphere seen from the lens spans asin(r / d) either side of its centre.
        float toCentre = MathF.Acos(Math.Clamp(Vector3.Dot(d / dist, SpotDir), -1f, 1f));
        float spread = MathF.Asin(radius / dist);
        return toCentre - spread < MathF.Acos(Math.Clamp(SpotShape.Z, -1f, 1f));
    }

    /// <summary>The point lamps (bits by index) whose light can reach inside the sphere.</summary>
    public readonly int PointsTouching(Vector3 center, float radius)
    {
        int mask = 0;
        for (int i = 0; i < PointCount; i++)
        {
            var p = Points[i];
            float reach = p.W + radius;
            if (Vector3.DistanceSquared(new Vector3(p.X, p.Y, p.Z), center) < reach * reach) mask |= 1 << i;
        }
        return mask;
    }

    private float _r0, _r1, _r2, _r3;

    private void InsertPoint(Vector4 posRange, Vector3 color, float score)
    {
        // Keep the four with the lowest score, in order.
        Span<float> scores = stackalloc float[MaxPoints] { _r0, _r1, _r2, _r3 };
        int at = PointCount;
        while (at > 0 && scores[at - 1] > score) at--;
        if (at >= MaxPoints) return;
        int last = Math.Min(PointCount, MaxPoints - 1);
        for (int i = last; i > at; i--) { Points[i] = Points[i - 1]; PointColor[i] = PointColor[i - 1]; scores[i] = scores[i - 1]; }
        Points[at] = posRange; PointColor[at] = color; scores[at] = score;
        if (PointCount < MaxPoints) PointCount++;
        _r0 = scores[0]; _r1 = scores[1]; _r2 = scores[2]; _r3 = scores[3];
    }
}
