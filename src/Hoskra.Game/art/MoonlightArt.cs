using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// Cool moonlight falling in through the house's windows, drawn as faint added light: where the
/// moon shines straight in, a patch on the floor in the shape of the window (its two panes split
/// by the mullion's shadow) and a faint shaft from the opening down to it; under every window a
/// dim glow of sky light on the floor and the wall below the sill. All of it is kept inside the
/// room of its window: the house's inner walls and partitions cut it off. House coordinates.
/// </summary>
public static class MoonlightArt
{
    /// <summary>How bright the light is where it lands (added to what is there, before the picture's lift).</summary>
    public static readonly Vector3 PatchLight = new(0.07f, 0.085f, 0.13f);
    public static readonly Vector3 ShaftLight = new(0.014f, 0.017f, 0.027f);
    public static readonly Vector3 SkyGlow = new(0.022f, 0.027f, 0.042f);
    /// <summary>The soft rim of a patch, as a fraction of its size.</summary>
    public const float Rim = 0.18f;
    /// <summary>The top of the floor boards.</summary>
    public const float FloorTop = HouseLayout.FloorHeight + 0.02f;
    public const float MullionWidth = 0.05f;

    private static float InnerHalfX => HouseLayout.HalfWidth - HouseLayout.WallThickness - HouseLayout.InnerWallThickness;
    private static float InnerHalfZ => HouseLayout.HalfDepth - HouseLayout.WallThickness - HouseLayout.InnerWallThickness;

    private readonly struct V
    {
        public readonly Vector3 P;
        public readonly Vector3 C;
        public V(Vector3 p, Vector3 c) { P = p; C = c; }
        public static V Lerp(V a, V b, float t) => new(Vector3.Lerp(a.P, b.P, t), Vector3.Lerp(a.C, b.C, t));
    }

    /// <summary>The light of every window for a moon in direction <paramref name="toMoon"/> (from the house towards it).</summary>
    public static Mesh Build(Vector3 toMoon) => Build(toMoon, HouseLayout.Windows);

    /// <summary>The light of the given windows only.</summary>
    public static Mesh Build(Vector3 toMoon, IEnumerable<HouseLayout.WindowPlace> windows)
    {
        var d = -GameMath.Normalized(toMoon);
        var verts = new List<Vector3>();
        var colors = new List<uint>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        void Emit(List<V> poly, bool bothSides)
        {
            if (poly.Count < 3) return;
            var n = GameMath.Normalized(Vector3.Cross(poly[1].P - poly[0].P, poly[2].P - poly[0].P));
            for (int side = 0; side < (bothSides ? 2 : 1); side++)
            {
                int start = verts.Count;
                foreach (var v in poly)
                {
                    verts.Add(v.P);
                    normals.Add(side == 0 ? n : -n);
                    colors.Add(new Color(v.C.X, v.C.Y, v.C.Z).ToRgba32());
                }
                for (int i = 1; i + 1 < poly.Count; i++)
                {
                    indices.Add(start);
                    if (side == 0) { indices.Add(start + i); indices.Add(start + i + 1); }
                    else { indices.Add(start + i + 1); indices.Add(start + i); }
                }
            }
        }

        foreach (var w in windows)
        {
            var outward = HouseLayout.Outward(w.Wall);
            var along = HouseLayout.Along(w.Wall);
            var inward = -outward;
            float wallIn = HouseLayout.WallThickness + HouseLayout.InnerWallThickness;
            // The opening on the room's side of the wall, at floor height.
            var foot = HouseLayout.WallPoint(w.Wall, w.Offset, 0f) + inward * wallIn + Vector3.UnitY * FloorTop;
            float sill = HouseLayout.WindowSill + (HouseLayout.FloorHeight - FloorTop) + 0.02f, top = sill + HouseLayout.WindowHeight;
            float half = HouseLayout.WindowWidth / 2f;
            var inside = foot + inward * 0.5f + Vector3.UnitY;

            // Sky light under every window: the floor just inside and the wall under the sill.
            var onFloor = foot + Vector3.UnitY * 0.006f + inward * 0.004f;
            var a0 = new V(onFloor - along * (half + 0.25f), SkyGlow);
            var a1 = new V(onFloor + along * (half + 0.25f), SkyGlow);
            var b1 = new V(onFloor + along * (half + 0.5f) + inward * 0.9f, Vector3.Zero);
            var b0 = new V(onFloor - along * (half + 0.5f) + inward * 0.9f, Vector3.Zero);
            Emit(Clip(Facing(new List<V> { a0, a1, b1, b0 }, Vector3.UnitY), inside), bothSides: false);
            var onWall = foot + inward * 0.004f;
            var c0 = new V(onWall - along * half + Vector3.UnitY * sill, SkyGlow * 0.8f);
            var c1 = new V(onWall + along * half + Vector3.UnitY * sill, SkyGlow * 0.8f);
            var c2 = new V(onWall + along * (half + 0.2f), Vector3.Zero);
            var c3 = new V(onWall - along * (half + 0.2f), Vector3.Zero);
            Emit(Clip(Facing(new List<V> { c0, c1, c2, c3 }, inward), inside), bothSides: false);

            // Straight moonlight only comes in where the window faces the moon, and down onto the floor.
            if (Vector3.Dot(outward, -d) <= 0.05f || d.Y > -0.05f) continue;
            for (int pane = -1; pane <= 1; pane += 2)
            {
                float from = pane < 0 ? -half : MullionWidth / 2, to = pane < 0 ? -MullionWidth / 2 : half;
                var wl = foot + along * from; var wr = foot + along * to;
                // The opening's corners and where each lands on the floor.
                Vector3 Land(Vector3 p) => p + d * ((p.Y - FloorTop - 0.006f) / -d.Y);
                Vector3 lb = wl + Vector3.UnitY * sill, rb = wr + Vector3.UnitY * sill, rt = wr + Vector3.UnitY * top, lt = wl + Vector3.UnitY * top;
                Vector3 flb = Land(lb), frb = Land(rb), frt = Land(rt), flt = Land(lt);
                foreach (var piece in Patch(flb, frb, frt, flt)) Emit(Clip(Facing(piece, Vector3.UnitY), inside), bothSides: false);
                // The shaft: the four faces of the light's volume, brightest at the window.
                var s = ShaftLight;
                var fade = ShaftLight * 0.25f;
                Emit(Clip(new List<V> { new(lt, s), new(rt, s), new(frt, fade), new(flt, fade) }, inside), bothSides: true);
                Emit(Clip(new List<V> { new(lb, s), new(rb, s), new(frb, fade), new(flb, fade) }, inside), bothSides: true);
                Emit(Clip(new List<V> { new(lb, s), new(lt, s), new(flt, fade), new(flb, fade) }, inside), bothSides: true);
                Emit(Clip(new List<V> { new(rb, s), new(rt, s), new(frt, fade), new(frb, fade) }, inside), bothSides: true);
            }
        }
        var mesh = new Mesh { Name = "moonlight", Vertices = verts.ToArray(), Normals = normals.ToArray(), Colors = colors.ToArray(), Indices = indices.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    // A patch with a soft rim: a bright core and four strips round it that fade to nothing.
    private static IEnumerable<List<V>> Patch(Vector3 a, Vector3 b, Vector3 c, Vector3 dd)
    {
        var centre = (a + b + c + dd) / 4f;
        var corners = new[] { a, b, c, dd };
        var core = new V[4];
        var edge = new V[4];
        for (int i = 0; i < 4; i++)
        {
            core[i] = new V(Vector3.Lerp(corners[i], centre, Rim), PatchLight);
            edge[i] = new V(corners[i] + (corners[i] - centre) * (Rim * 0.5f), Vector3.Zero);
        }
        yield return new List<V>(core);
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) % 4;
            yield return new List<V> { edge[i], edge[j], core[j], core[i] };
        }
    }

    // Turns a polygon so its front faces the given side (the renderer culls the back of added light).
    private static List<V> Facing(List<V> poly, Vector3 towards)
    {
        if (poly.Count < 3) return poly;
        var n = Vector3.Cross(poly[1].P - poly[0].P, poly[2].P - poly[0].P);
        if (Vector3.Dot(n, towards) < 0) poly.Reverse();
        return poly;
    }

    /// <summary>Cuts a polygon to the inside of the house and to the side of each partition where <paramref name="inside"/> lies.</summary>
    private static List<V> Clip(List<V> poly, Vector3 inside)
    {
        float hx = InnerHalfX, hz = InnerHalfZ;
        poly = ClipPlane(poly, new Vector3(1, 0, 0), hx);
        poly = ClipPlane(poly, new Vector3(-1, 0, 0), hx);
        poly = ClipPlane(poly, new Vector3(0, 0, 1), hz);
        poly = ClipPlane(poly, new Vector3(0, 0, -1), hz);
        foreach (var (from, to, _) in HouseLayout.Partitions)
        {
            if (poly.Count == 0) break;
            bool alongX = MathF.Abs(to.Y - from.Y) < 1e-3f;
            float lo = alongX ? MathF.Min(from.X, to.X) : MathF.Min(from.Y, to.Y), hi = alongX ? MathF.Max(from.X, to.X) : MathF.Max(from.Y, to.Y);
            float plo = float.MaxValue, phi = float.MinValue;
            foreach (var v in poly) { float k = alongX ? v.P.X : v.P.Z; plo = MathF.Min(plo, k); phi = MathF.Max(phi, k); }
            if (phi <= lo || plo >= hi) continue;
            float at = alongX ? from.Y : from.X;
            var normal = alongX ? Vector3.UnitZ : Vector3.UnitX;
            float side = Vector3.Dot(inside, normal) >= at ? 1f : -1f;
            // The partition has thickness: stop at its near face.
            poly = ClipPlane(poly, normal * side, -(at * side + HouseLayout.InnerWallThickness / 2f));
        }
        return poly;
    }

    // Keeps the part of the polygon where dot(normal, p) + offset >= 0.
    private static List<V> ClipPlane(List<V> poly, Vector3 normal, float offset)
    {
        if (poly.Count == 0) return poly;
        var result = new List<V>(poly.Count + 2);
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            float da = Vector3.Dot(normal, a.P) + offset, db = Vector3.Dot(normal, b.P) + offset;
            if (da >= 0) result.Add(a);
            if ((da >= 0) != (db >= 0)) result.Add(V.Lerp(a, b, da / (da - db)));
        }
        return result;
    }
}
