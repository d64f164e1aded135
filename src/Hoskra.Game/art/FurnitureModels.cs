/*
 * Turns a furniture box into detailed geometry inside a mesh that the caller is building. Add is
 * the way in: it asks FrontOf which way the piece should face, sets the builder's placement to a
 * frame centred on the box, and passes half sizes to the routine for that kind. Those routines
 * work purely in that frame, where -h.Y is the bottom, h.Y the top, and +z the front. The
 * builder's Placement and Surface are shared state: the routines switch Surface as they go, and
 * Add puts the placement back afterwards.
 */
using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The house's furniture drawn in shape inside its box (the box stays the collider): a table on
/// legs, chairs with backs, a bed with its bedding, cupboards with doors, a stove with its pipe,
/// shelves with books and jars. Each piece turns its front away from the nearest wall.
/// </summary>
public static class FurnitureModels
{
    private static readonly Color Iron = new(0.1f, 0.1f, 0.11f);
    private static readonly Color Brass = new(0.42f, 0.34f, 0.18f);
    private static readonly Color Linen = new(0.42f, 0.4f, 0.36f);
    private static readonly Color Blanket = new(0.25f, 0.07f, 0.06f);
    private static readonly Color[] Books =
    {
        new(0.25f, 0.08f, 0.06f), new(0.1f, 0.14f, 0.1f), new(0.3f, 0.24f, 0.14f), new(0.09f, 0.09f, 0.15f), new(0.2f, 0.17f, 0.15f),
    };

    /// <summary>
    /// Kept as int because the builder's Surface takes a plain number.
    /// </summary>
    private const int Wood = (int)SurfaceKind.Planks, Metal = (int)SurfaceKind.Rust, Fabric = (int)SurfaceKind.Cloth;

    /// <summary>Adds one piece to <paramref name="mb"/>; <paramref name="center"/> has y measured from the floor at <paramref name="floor"/>.</summary>
    public static void Add(MeshBuilder mb, FurnitureKind kind, Vector3 center, Vector3 size, Color wood, float floor)
    {
        // Only the drawing position includes the floor height. FrontOf and the stove keep using
        // the original center, which is measured from the floor.
        var c = center + Vector3.UnitY * floor;
        var front = FrontOf(center, size);
        var old = mb.Placement;
        // Work in the piece's own frame: x across its front, y up, z out of its front.
        float yaw = MathF.Atan2(front.X, front.Z);
        // The front always lies along one axis, so its X is either 0 or 1 in size, and 0.5
        // separates the two cases cleanly.
        bool turned = MathF.Abs(front.X) > 0.5f;
        // A piece facing along x has its width along world z, so the two sizes swap. A box of 0.6
        // x 0.9 x 2 backed against the +x wall becomes 2 wide and 0.6 deep in its own frame.
        var local = turned ? new Vector3(size.Z, size.Y, size.X) : size;
        // System.Numerics applies these from left to right: turn the piece, move it to its spot,
        // then apply whatever placement the caller had set. Another order would swing the piece
        // around the house's origin.
        mb.Placement = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(c) * old;
        var h = local / 2;
        switch (kind)
        {
            case FurnitureKind.Table: Table(mb, h, wood); break;
            case FurnitureKind.Chair: Chair(mb, h, wood); break;
            case FurnitureKind.Bed: Bed(mb, h, wood); break;
            case FurnitureKind.Cupboard:
            case FurnitureKind.Wardrobe: Cupboard(mb, h, wood, kind == FurnitureKind.Wardrobe ? 2 : 2); break;
            case FurnitureKind.Counter: Counter(mb, h, wood); break;
            case FurnitureKind.Stove: Stove(mb, h, center.Y); break;
            case FurnitureKind.Shelf: Shelf(mb, h, wood); break;
            default: Crate(mb, h, wood); break;
        }
        // The placement returns to the caller's value, but the surface is set to wood whatever it
        // was before, so a caller using another surface must set it again.
        mb.Placement = old;
        mb.Surface = Wood;
    }

    // The side facing away from the closest wall or partition.
    private static Vector3 FrontOf(Vector3 c, Vector3 s)
    {
        // Both thicknesses are taken off the outer walls' distance, so a piece standing against
        // the lining counts as touching.
        float t = HouseLayout.WallThickness + HouseLayout.InnerWallThickness;
        float best = float.MaxValue;
        // The result when no gap qualifies: the back is taken to be +z and the piece faces -z.
        var back = Vector3.UnitZ;
        // Keeps the direction with the smallest gap. An overlap of up to 0.05 still counts as
        // touching, while anything more negative means the wall is on the other side. On a tie the
        // direction tested first wins.
        void Gap(Vector3 dir, float gap) { if (gap >= -0.05f && gap < best) { best = gap; back = dir; } }
        Gap(Vector3.UnitX, HouseLayout.HalfWidth - t - (c.X + s.X / 2));
        Gap(-Vector3.UnitX, (c.X - s.X / 2) + HouseLayout.HalfWidth - t);
        Gap(Vector3.UnitZ, HouseLayout.HalfDepth - t - (c.Z + s.Z / 2));
        Gap(-Vector3.UnitZ, (c.Z - s.Z / 2) + HouseLayout.HalfDepth - t);
        // Partition ends are floor-plan points, so their Y is the house's z. The first branch
        // handles walls running along z, the other treats the rest as running along x.
        foreach (var (from, to, _) in HouseLayout.Partitions)
        {
            if (MathF.Abs(from.X - to.X) < 0.01f)
            {
                float z0 = MathF.Min(from.Y, to.Y), z1 = MathF.Max(from.Y, to.Y);
                // A partition that ends before the piece begins, or starts beyond it, is not
                // behind it and is skipped.
                if (c.Z + s.Z / 2 < z0 || c.Z - s.Z / 2 > z1) continue;
                // Both sides are offered and the wrong one rejects itself. With a partition at x =
                // 2 and a piece from 0.5 to 1.5, the +x gap is 0.5 and the -x gap is -1.5, which
                // falls under the limit in Gap.
                Gap(Vector3.UnitX, from.X - (c.X + s.X / 2));
                Gap(-Vector3.UnitX, (c.X - s.X / 2) - from.X);
            }
            else
            {
                float x0 = MathF.Min(from.X, to.X), x1 = MathF.Max(from.X, to.X);
                if (c.X + s.X / 2 < x0 || c.X - s.X / 2 > x1) continue;
                Gap(Vector3.UnitZ, from.Y - (c.Z + s.Z / 2));
                Gap(-Vector3.UnitZ, (c.Z - s.Z / 2) - from.Y);
            }
        }
        return -back;
    }

    private static void Legs(MeshBuilder mb, Vector3 h, float top, float thick, Color wood, float inset = 0.05f)
    {
        // Despite its name, top is the leg's length: each leg starts at the bottom of the box and
        // ends that far above it. The inset is the space left between the leg's outer face and the
        // box's edge.
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                mb.Box(new Vector3(sx * (h.X - inset - thick / 2), -h.Y + top / 2, sz * (h.Z - inset - thick / 2)), new Vector3(thick, top, thick), wood * 0.85f);
    }

    private static void Table(MeshBuilder mb, Vector3 h, Color wood)
    {
        mb.Surface = Wood;
        mb.Box(new Vector3(0, h.Y - 0.03f, 0), new Vector3(2 * h.X, 0.06f, 2 * h.Z), wood * 1.1f);
        // The length is the full height less the 0.06 top, so the legs end exactly at its
        // underside; keep the two numbers in step.
        Legs(mb, h, 2 * h.Y - 0.06f, 0.07f, wood, 0.08f);
        mb.Box(new Vector3(0, h.Y - 0.12f, h.Z - 0.1f), new Vector3(2 * h.X - 0.2f, 0.1f, 0.03f), wood * 0.8f);
        mb.Box(new Vector3(0, h.Y - 0.12f, -h.Z + 0.1f), new Vector3(2 * h.X - 0.2f, 0.1f, 0.03f), wood * 0.8f);
    }

    private static void Chair(MeshBuilder mb, Vector3 h, Color wood)
    {
        mb.Surface = Wood;
        mb.Box(new Vector3(0, h.Y - 0.025f, 0), new Vector3(2 * h.X, 0.05f, 2 * h.Z), wood);
        Legs(mb, h, 2 * h.Y - 0.05f, 0.045f, wood, 0.02f);
        // The back rises from the rear legs: two posts and three slats.
        float back = -h.Z + 0.04f;
        // The top of the box is the seat, so the posts rise from h.Y to 0.5 above it, outside the
        // box. A chair's size therefore describes the seat height, not the total height.
        for (int sx = -1; sx <= 1; sx += 2) mb.Box(new Vector3(sx * (h.X - 0.045f), h.Y + 0.25f, back), new Vector3(0.045f, 0.5f, 0.045f), wood * 0.9f);
        for (int k = 0; k < 3; k++) mb.Box(new Vector3(0, h.Y + 0.18f + k * 0.14f, back), new Vector3(2 * h.X - 0.1f, 0.05f, 0.025f), wood);
    }

    private static void Bed(MeshBuilder mb, Vector3 h, Color wood)
    {
        mb.Surface = Wood;
        // Frame low on short legs, a tall headboard at the wall end and a low footboard.
        mb.Box(new Vector3(0, -h.Y + 0.22f, 0), new Vector3(2 * h.X, 0.14f, 2 * h.Z), wood * 0.8f);
        // The 0.15 legs end where the frame begins: 0.22 less half of its 0.14 thickness. The
        // bed's heights are fixed distances from the floor, so the box's height does not stretch
        // them.
        Legs(mb, h, 0.15f, 0.08f, wood, 0);
        mb.Box(new Vector3(0, -h.Y + 0.55f, -h.Z + 0.03f), new Vector3(2 * h.X, 1.1f, 0.06f), wood * 0.9f);
        mb.Box(new Vector3(0, -h.Y + 0.35f, h.Z - 0.03f), new Vector3(2 * h.X, 0.55f, 0.06f), wood * 0.9f);
        mb.Surface = Fabric;
        // The mattress is narrower and shorter than the frame, leaving room for the head and foot
        // boards, each 0.06 thick.
        mb.Box(new Vector3(0, -h.Y + 0.36f, 0), new Vector3(2 * h.X - 0.1f, 0.16f, 2 * h.Z - 0.14f), Linen);
        mb.Box(new Vector3(0, -h.Y + 0.47f, -h.Z + 0.3f), new Vector3(2 * h.X - 0.5f, 0.1f, 0.3f), Linen * 1.1f);
        // A heavy blanket thrown back, hanging over the sides.
        mb.Box(new Vector3(0, -h.Y + 0.455f, 0.25f), new Vector3(2 * h.X + 0.04f, 0.05f, 2 * h.Z - 0.7f), Blanket);
        // The side falls sit just outside the frame, under the edge of the blanket. All three
        // parts share the same centre and length along z: for a bed 2 long they run from -0.4 to
        // 0.9, clear of the pillow and the footboard.
        mb.Box(new Vector3(h.X + 0.02f, -h.Y + 0.33f, 0.25f), new Vector3(0.03f, 0.22f, 2 * h.Z - 0.7f), Blanket * 0.85f);
        mb.Box(new Vector3(-h.X - 0.02f, -h.Y + 0.33f, 0.25f), new Vector3(0.03f, 0.22f, 2 * h.Z - 0.7f), Blanket * 0.85f);
    }

    private static void Cupboard(MeshBuilder mb, Vector3 h, Color wood, int doors)
    {
        mb.Surface = Wood;
        mb.Box(new Vector3(0, 0.03f, -0.02f), new Vector3(2 * h.X - 0.04f, 2 * h.Y - 0.14f, 2 * h.Z - 0.04f), wood * 0.85f);
        mb.Box(new Vector3(0, -h.Y + 0.05f, 0), new Vector3(2 * h.X, 0.1f, 2 * h.Z), wood * 0.7f);
        mb.Box(new Vector3(0, h.Y - 0.04f, 0.01f), new Vector3(2 * h.X + 0.06f, 0.08f, 2 * h.Z + 0.04f), wood);
        // The doors share the width left after a 0.04 margin on each side. A cupboard 1 wide with
        // two doors gets w = 0.46 and door centres at -0.23 and 0.23.
        float w = (2 * h.X - 0.08f) / doors;
        for (int d = 0; d < doors; d++)
        {
            float x = -h.X + 0.04f + w * (d + 0.5f);
            // Set again for each door because the handle of the previous one left the surface on
            // metal.
            mb.Surface = Wood;
            mb.Box(new Vector3(x, 0.02f, h.Z - 0.01f), new Vector3(w - 0.02f, 2 * h.Y - 0.22f, 0.025f), wood * (d % 2 == 0 ? 1f : 0.95f));
            mb.Box(new Vector3(x, 0.02f, h.Z + 0.003f), new Vector3(w - 0.14f, 2 * h.Y - 0.4f, 0.01f), wood * 0.8f);
            mb.Surface = Metal;
            // The first door has its handle on the right and the next on the left, so a pair meets
            // in the middle: at x = -0.06 and 0.06 for a cupboard 1 wide.
            mb.Box(new Vector3(x + (d == 0 ? 1 : -1) * (w / 2 - 0.06f), 0.05f, h.Z + 0.015f), new Vector3(0.025f, 0.05f, 0.025f), Brass);
        }
    }

    private static void Counter(MeshBuilder mb, Vector3 h, Color wood)
    {
        mb.Surface = Wood;
        mb.Box(new Vector3(0, -0.04f, -0.02f), new Vector3(2 * h.X - 0.04f, 2 * h.Y - 0.08f, 2 * h.Z - 0.04f), wood * 0.85f);
        mb.Box(new Vector3(0, h.Y - 0.03f, 0.02f), new Vector3(2 * h.X + 0.04f, 0.06f, 2 * h.Z + 0.04f), wood * 1.15f);
        // One column for each full 0.5 of width, but at least two: 1.8 wide gives 3, while 0.8
        // would give 1 and is raised to 2.
        int drawers = Math.Max(2, (int)(2 * h.X / 0.5f));
        float w = (2 * h.X - 0.06f) / drawers;
        for (int d = 0; d < drawers; d++)
        {
            float x = -h.X + 0.03f + w * (d + 0.5f);
            mb.Surface = Wood;
            mb.Box(new Vector3(x, h.Y - 0.16f, h.Z - 0.01f), new Vector3(w - 0.03f, 0.16f, 0.025f), wood);
            // The door below the drawer is the box's height less 0.5, so a counter has to be
            // taller than that for this panel to have a positive height.
            mb.Box(new Vector3(x, -0.15f, h.Z - 0.01f), new Vector3(w - 0.03f, 2 * h.Y - 0.5f, 0.025f), wood * 0.92f);
            mb.Surface = Metal;
            mb.Box(new Vector3(x, h.Y - 0.16f, h.Z + 0.01f), new Vector3(0.08f, 0.02f, 0.02f), Brass);
        }
    }

    private static void Stove(MeshBuilder mb, Vector3 h, float centreY)
    {
        mb.Surface = Metal;
        mb.Box(new Vector3(0, 0.06f, 0), new Vector3(2 * h.X - 0.06f, 2 * h.Y - 0.2f, 2 * h.Z - 0.06f), Iron);
        mb.Box(new Vector3(0, h.Y - 0.03f, 0), new Vector3(2 * h.X, 0.06f, 2 * h.Z), Iron * 1.3f);
        Legs(mb, h, 0.14f, 0.06f, Iron, 0.02f);
        // The firebox door and the hot plates, and the pipe up through the ceiling.
        mb.Box(new Vector3(0, -0.02f, h.Z - 0.02f), new Vector3(2 * h.X - 0.3f, 0.3f, 0.03f), Iron * 0.7f);
        mb.Box(new Vector3(0, -0.02f, h.Z), new Vector3(2 * h.X - 0.4f, 0.04f, 0.02f), new Color(0.25f, 0.09f, 0.03f));
        for (int k = -1; k <= 1; k += 2) mb.Prism(new Vector3(k * h.X * 0.45f, h.Y, 0.05f), 0.015f, 0.12f, 0.12f, 8, Iron * 1.6f);
        // What remains between the stove's top and the wall height. Both are measured from the
        // floor, which is why Add passes center.Y without the floor added: a top at 0.9 under
        // walls of 2.5 gives a pipe of 1.6.
        float pipe = HouseLayout.WallHeight - (centreY + h.Y);
        mb.Prism(new Vector3(0, h.Y, -h.Z + 0.12f), pipe, 0.065f, 0.065f, 8, Iron * 1.2f, caps: false);
    }

    private static void Shelf(MeshBuilder mb, Vector3 h, Color wood)
    {
        mb.Surface = Wood;
        mb.Box(new Vector3(-h.X + 0.02f, 0, 0), new Vector3(0.04f, 2 * h.Y, 2 * h.Z), wood * 0.9f);
        mb.Box(new Vector3(h.X - 0.02f, 0, 0), new Vector3(0.04f, 2 * h.Y, 2 * h.Z), wood * 0.9f);
        mb.Box(new Vector3(0, 0, -h.Z + 0.01f), new Vector3(2 * h.X, 2 * h.Y, 0.02f), wood * 0.6f);
        const int boards = 4;
        // A fixed seed, carried on from board to board, so the boards differ from each other while
        // the same shelf comes out the same in each build.
        uint k = 17;
        for (int b = 0; b < boards; b++)
        {
            // Spreads the boards evenly between 0.05 above the bottom and 0.05 below the top. With
            // h.Y = 0.95 they lie at -0.9, -0.3, 0.3 and 0.9.
            float y = -h.Y + 0.05f + b * (2 * h.Y - 0.1f) / (boards - 1);
            mb.Surface = Wood;
            mb.Box(new Vector3(0, y, 0), new Vector3(2 * h.X - 0.08f, 0.03f, 2 * h.Z), wood);
            // The highest board closes the shelf and carries nothing.
            if (b == boards - 1) break;
            // Books leaning and standing, and a few jars, along each shelf.
            float x = -h.X + 0.07f;
            // Stopping 0.1 short of the side leaves room for the widest book, 0.06, before the
            // upright's inner face at h.X - 0.04.
            while (x < h.X - 0.1f)
            {
                k = TileNoise.Mix(k + 1);
                // The low byte picks what comes next: 0 to 45 leaves a gap, 46 to 76 places a jar,
                // and anything higher a book. Each branch moves x forward, which is what ends the
                // loop.
                float r = (k & 0xFF) / 255f;
                if (r < 0.18f) { x += 0.08f; continue; }
                mb.Surface = r < 0.3f ? (int)SurfaceKind.Plain : (int)SurfaceKind.Paper;
                if (r < 0.3f)
                {
                    mb.Prism(new Vector3(x + 0.03f, y + 0.015f, 0.02f), 0.12f, 0.035f, 0.03f, 6, new Color(0.16f, 0.2f, 0.18f));
                    x += 0.09f;
                    continue;
                }
                // The other three bytes shape the book independently: width from 0.03 to 0.06,
                // height from 0.16 to 0.24, and the top byte for its colour.
                float bw = 0.03f + 0.03f * ((k >> 8 & 0xFF) / 255f), bh = 0.16f + 0.08f * ((k >> 16 & 0xFF) / 255f);
                mb.Box(new Vector3(x + bw / 2, y + 0.015f + bh / 2, 0.02f), new Vector3(bw, bh, 2 * h.Z - 0.12f), Books[(int)(k >> 24) % Books.Length]);
                x += bw + 0.005f;
            }
        }
    }

    private static void Crate(MeshBuilder mb, Vector3 h, Color wood)
    {
        mb.Surface = Wood;
        // The core is 0.02 smaller on each side, so the battens, whose outer faces lie flush with
        // the box, stand out from it.
        mb.Box(Vector3.Zero, new Vector3(2 * h.X - 0.04f, 2 * h.Y - 0.04f, 2 * h.Z - 0.04f), wood * 0.85f);
        // Edge battens all round.
        for (int sy = -1; sy <= 1; sy += 2)
        {
            mb.Box(new Vector3(0, sy * (h.Y - 0.04f), h.Z - 0.02f), new Vector3(2 * h.X, 0.08f, 0.04f), wood);
            mb.Box(new Vector3(0, sy * (h.Y - 0.04f), -h.Z + 0.02f), new Vector3(2 * h.X, 0.08f, 0.04f), wood);
            mb.Box(new Vector3(h.X - 0.02f, sy * (h.Y - 0.04f), 0), new Vector3(0.04f, 0.08f, 2 * h.Z), wood);
            mb.Box(new Vector3(-h.X + 0.02f, sy * (h.Y - 0.04f), 0), new Vector3(0.04f, 0.08f, 2 * h.Z), wood);
        }
        // A single upright on the front reaches 0.01 beyond the battens, so its face does not
        // coincide with theirs where they cross.
        mb.Box(new Vector3(0, 0, h.Z - 0.01f), new Vector3(0.08f, 2 * h.Y, 0.04f), wood);
    }
}
