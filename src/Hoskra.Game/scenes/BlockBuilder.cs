using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// Gathers the boxes of one built structure (house half, tower) into a single static mesh, and
/// gives each solid box its own collider object under the structure's root. Coordinates are local
/// to the root, which never moves.
/// </summary>
public sealed class BlockBuilder
{
    private readonly Engine _engine;
    private readonly SceneObject _root;
    private readonly MeshBuilder _mesh = new();
    private int _colliders;

    public BlockBuilder(Engine engine, SceneObject root) { _engine = engine; _root = root; }

    public MeshBuilder Mesh => _mesh;
    public int ColliderCount => _colliders;

    /// <summary>A box drawn into the merged mesh and, when <paramref name="solid"/>, blocking.</summary>
    public void Box(Vector3 center, Vector3 size, Color color, bool solid = true, int layer = Layers.Default, string name = "Block")
    {
        _mesh.Box(center, size, color);
        if (solid) Collider(center, size, layer, name);
    }

    /// <summary>A box drawn turned about Y by <paramref name="yawDegrees"/>, with a matching collider.</summary>
    public void TurnedBox(Vector3 center, Vector3 size, float yawDegrees, Color color, bool solid = true, string name = "Block")
    {
        var old = _mesh.Placement;
        _mesh.Placement = Matrix4x4.CreateRotationY(yawDegrees * GameMath.Deg2Rad) * Matrix4x4.CreateTranslation(center);
        _mesh.Box(Vector3.Zero, size, color);
        _mesh.Placement = old;
        if (solid)
        {
            var o = Collider(center, size, Layers.Default, name);
            o.Transform.LocalRotation = GameMath.Euler(0, yawDegrees, 0);
        }
    }

    /// <summary>A collider only (invisible), as its own child object.</summary>
    public SceneObject Collider(Vector3 center, Vector3 size, int layer = Layers.Default, string name = "Block")
    {
        var o = _engine.CreateObject(name, _root.Transform);
        o.Layer = layer;
        o.Transform.LocalPosition = center;
        o.AddComponent(new BoxCollider { Size = size });
        _colliders++;
        return o;
    }

    /// <summary>
    /// A straight wall from <paramref name="from"/> to <paramref name="to"/> (x, z; floor at
    /// <paramref name="floorY"/>) with rectangular openings given as (distance along, width, bottom, top).
    /// Each solid piece is a box with its own collider.
    /// </summary>
    public void Wall(Vector2 from, Vector2 to, float floorY, float height, float thickness, Color color,
                     IReadOnlyList<(float Along, float Width, float Bottom, float Top)> openings, string name = "Wall")
    {
        var dir2 = to - from;
        float length = dir2.Length();
        if (length < 1e-3f) return;
        var dir = dir2 / length;
        var sorted = new List<(float Along, float Width, float Bottom, float Top)>(openings);
        sorted.Sort((a, b) => a.Along.CompareTo(b.Along));
        float cursor = 0f;
        foreach (var o in sorted)
        {
            float o0 = Math.Clamp(o.Along - o.Width / 2, 0, length), o1 = Math.Clamp(o.Along + o.Width / 2, 0, length);
            Piece(from, dir, cursor, o0, floorY, 0, height, thickness, color, name);
            if (o.Bottom > 0.01f) Piece(from, dir, o0, o1, floorY, 0, o.Bottom, thickness, color, name);
            if (o.Top < height - 0.01f) Piece(from, dir, o0, o1, floorY, o.Top, height, thickness, color, name);
            cursor = o1;
        }
        Piece(from, dir, cursor, length, floorY, 0, height, thickness, color, name);
    }

    private void Piece(Vector2 from, Vector2 dir, float a0, float a1, float floorY, float y0, float y1, float thickness, Color color, string name)
    {
        if (a1 - a0 < 0.01f || y1 - y0 < 0.01f) return;
        var mid = from + dir * ((a0 + a1) / 2);
        var center = new Vector3(mid.X, floorY + (y0 + y1) / 2, mid.Y);
        bool alongX = MathF.Abs(dir.X) >= MathF.Abs(dir.Y);
        var size = alongX ? new Vector3(a1 - a0, y1 - y0, thickness) : new Vector3(thickness, y1 - y0, a1 - a0);
        Box(center, size, color, solid: true, name: name);
    }

    /// <summary>Puts the merged mesh on the root as one static renderer.</summary>
    public MeshRenderer Finish(string meshName, Material? material = null)
    {
        var r = _root.AddComponent(new MeshRenderer { Mesh = _mesh.ToMesh(meshName), Static = true });
        if (material != null) r.Material = material;
        return r;
    }
}
