using System.Numerics;
using Hoskra.Platform;

namespace Hoskra.Tests.Navigation;

/// <summary>Small walkable worlds built in code for the navigation tests.</summary>
internal static class NavScene
{
    /// <summary>A 40 m square of ground centred on the origin, at height(x, z) (flat by default).</summary>
    public static HeightField Ground(Func<float, float, float>? height = null, float size = 40f)
        => new(new Vector2(-size / 2, -size / 2), 1f, (int)size, height ?? ((_, _) => 0f));

    /// <summary>A fresh engine with one scene: the ground plus whatever <paramref name="build"/> adds.</summary>
    public static Platform.Engine New(Action<Platform.Engine>? build = null, HeightField? ground = null)
    {
        var engine = new Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Seed = 1 });
        engine.LoadScene("NavTest", e =>
        {
            e.Navigation.SetGround(ground ?? Ground());
            build?.Invoke(e);
        });
        return engine;
    }

    public static BoxCollider Box(Platform.Engine e, Vector3 center, Vector3 size, float yaw = 0f, string name = "Box")
    {
        var o = e.CreateObject(name);
        o.Transform.Position = center;
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        return o.AddComponent<BoxCollider>(b => b.Size = size);
    }

    public static CylinderCollider Cylinder(Platform.Engine e, Vector3 center, float radius, float height)
    {
        var o = e.CreateObject("Trunk");
        o.Transform.Position = center;
        return o.AddComponent<CylinderCollider>(c => { c.Radius = radius; c.Height = height; });
    }

    /// <summary>A closed ring of four walls around (cx, cz), inner half-width <paramref name="half"/>.</summary>
    public static List<SceneObject> Pen(Platform.Engine e, float cx, float cz, float half, float height = 2f)
    {
        float t = 0.4f, len = 2 * half + 2 * t;
        return new List<SceneObject>
        {
            Box(e, new Vector3(cx, height / 2, cz + half + t / 2), new Vector3(len, height, t), name: "PenN").SceneObject,
            Box(e, new Vector3(cx, height / 2, cz - half - t / 2), new Vector3(len, height, t), name: "PenS").SceneObject,
            Box(e, new Vector3(cx + half + t / 2, height / 2, cz), new Vector3(t, height, len), name: "PenE").SceneObject,
            Box(e, new Vector3(cx - half - t / 2, height / 2, cz), new Vector3(t, height, len), name: "PenW").SceneObject,
        };
    }

    /// <summary>True when (x, z) lies inside the box's footprint grown by <paramref name="margin"/>.</summary>
    public static bool InsideFootprint(BoxCollider b, Vector3 p, float margin)
    {
        var local = b.Transform.InverseTransformPoint(new Vector3(p.X, b.Transform.Position.Y, p.Z)) - b.Center;
        return MathF.Abs(local.X) < b.Size.X / 2 + margin && MathF.Abs(local.Z) < b.Size.Z / 2 + margin;
    }

    public static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>Points every <paramref name="step"/> metres along the corner path.</summary>
    public static IEnumerable<Vector3> Along(IReadOnlyList<Vector3> corners, float step = 0.05f)
    {
        for (int i = 1; i < corners.Count; i++)
        {
            var a = corners[i - 1]; var b = corners[i];
            int n = Math.Max(1, (int)(Vector3.Distance(a, b) / step));
            for (int k = 0; k <= n; k++) yield return Vector3.Lerp(a, b, k / (float)n);
        }
    }
}
