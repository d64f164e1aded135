using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// Builds the lone house as two root objects: "HouseExterior" (plinth, walls with their openings,
/// window frames and faintly lit panes, pitched roof, porch, the front "Door") and "HouseInterior"
/// (floor, lining walls with the nine window openings, ceiling, rooms, furniture, the "Last Door",
/// the "HouseInteriorCube" volume), inactive until the house phase switches it on. Both halves
/// share the same openings, so they can be shown together.
/// </summary>
public static class HouseBuilder
{
    private static readonly Color Plank = new(0.30f, 0.22f, 0.15f);
    private static readonly Color PlankDark = new(0.20f, 0.14f, 0.10f);
    private static readonly Color Frame = new(0.36f, 0.32f, 0.27f);
    private static readonly Color Shingle = new(0.15f, 0.10f, 0.09f);
    private static readonly Color Stone = new(0.27f, 0.26f, 0.25f);
    private static readonly Color InnerWall = new(0.30f, 0.26f, 0.21f);
    private static readonly Color FloorBoards = new(0.26f, 0.18f, 0.11f);
    private static readonly Color Ceiling = new(0.30f, 0.27f, 0.22f);
    private static readonly Color DoorWood = new(0.24f, 0.15f, 0.09f);
    private static readonly Color[] FurnitureColors =
    {
        new(0.32f, 0.21f, 0.12f), new(0.22f, 0.14f, 0.09f), new(0.36f, 0.31f, 0.29f), new(0.15f, 0.15f, 0.16f),
    };

    private const float H = HouseLayout.WallHeight;

    /// <summary>Openings of a wall as (distance from the wall's start, width, bottom, top) above the floor.</summary>
    private static List<(float, float, float, float)> OpeningsOf(HouseLayout.Wall wall, float start, bool interior)
    {
        var list = new List<(float, float, float, float)>();
        foreach (var w in HouseLayout.Windows)
            if (w.Wall == wall) list.Add((w.Offset - start, HouseLayout.WindowWidth, HouseLayout.WindowSill, HouseLayout.WindowSill + HouseLayout.WindowHeight));
        if (wall == HouseLayout.Wall.Front) list.Add((HouseLayout.FrontDoorOffset - start, HouseLayout.DoorWidth, 0f, HouseLayout.DoorHeight));
        if (wall == HouseLayout.Wall.Back && interior) list.Add((HouseLayout.LastDoorOffset - start, HouseLayout.DoorWidth, 0f, HouseLayout.DoorHeight));
        return list;
    }

    /// <summary>Four walls whose outer faces lie <paramref name="inset"/> inside the footprint.</summary>
    private static void Walls(BlockBuilder b, float inset, float thickness, Color color, bool interior)
    {
        float hw = HouseLayout.HalfWidth - inset, hd = HouseLayout.HalfDepth - inset;
        float f = HouseLayout.FloorHeight + (interior ? 0.02f : 0f);
        float zLine = hd - thickness / 2, xLine = hw - thickness / 2;
        // Front and back run the full width; east and west fit between them.
        b.Wall(new(-hw, -zLine), new(hw, -zLine), f, H, thickness, color, OpeningsOf(HouseLayout.Wall.Front, -hw, interior));
        b.Wall(new(-hw, zLine), new(hw, zLine), f, H, thickness, color, OpeningsOf(HouseLayout.Wall.Back, -hw, interior));
        float zIn = hd - thickness;
        b.Wall(new(xLine, -zIn), new(xLine, zIn), f, H, thickness, color, OpeningsOf(HouseLayout.Wall.East, -zIn, interior));
        b.Wall(new(-xLine, -zIn), new(-xLine, zIn), f, H, thickness, color, OpeningsOf(HouseLayout.Wall.West, -zIn, interior));
    }

    /// <summary>
    /// Skirting along the foot of every inner wall and a moulding under the ceiling, so no seam
    /// shows where the boards meet the walls; and the pictures hanging in the rooms.
    /// </summary>
    private static void Trim(BlockBuilder b, float f)
    {
        float t = HouseLayout.WallThickness + HouseLayout.InnerWallThickness;
        float hw = HouseLayout.HalfWidth - t, hd = HouseLayout.HalfDepth - t;
        var m = b.Mesh;
        m.Surface = (int)SurfaceKind.Planks;
        var skirt = PlankDark * 0.9f;
        foreach (var (y, height, depth) in new[] { (f + 0.07f, 0.14f, 0.03f), (f + H - 0.05f, 0.1f, 0.05f) })
        {
            m.Box(new Vector3(0, y, -hd + depth / 2), new Vector3(2 * hw, height, depth), skirt);
            m.Box(new Vector3(0, y, hd - depth / 2), new Vector3(2 * hw, height, depth), skirt);
            m.Box(new Vector3(-hw + depth / 2, y, 0), new Vector3(depth, height, 2 * hd), skirt);
            m.Box(new Vector3(hw - depth / 2, y, 0), new Vector3(depth, height, 2 * hd), skirt);
        }
        foreach (var (from, to, _) in HouseLayout.Partitions)
        {
            var mid = (from + to) / 2;
            bool alongX = MathF.Abs(to.X - from.X) > MathF.Abs(to.Y - from.Y);
            float len = (to - from).Length(), w = HouseLayout.InnerWallThickness + 0.05f;
            m.Box(new Vector3(mid.X, f + 0.07f, mid.Y), alongX ? new Vector3(len, 0.14f, w) : new Vector3(w, 0.14f, len), skirt);
        }
        foreach (var (wall, offset, y, width, height) in HouseLayout.Pictures)
        {
            var inward = -HouseLayout.Outward(wall);
            var along = HouseLayout.Along(wall);
            var c = HouseLayout.WallPoint(wall, offset, f + y) + inward * (t + 0.02f);
            Vector3 Size(float a, float h, float d) => along.X != 0 ? new Vector3(a, h, d) : new Vector3(d, h, a);
            m.Surface = (int)SurfaceKind.Planks;
            m.Box(c, Size(width + 0.08f, height + 0.08f, 0.03f), new Color(0.12f, 0.08f, 0.05f));
            // An old, darkened print: a faded face or a landscape, too dim to make out.
            m.Surface = (int)SurfaceKind.Paper;
            m.Box(c + inward * 0.016f, Size(width, height, 0.005f), new Color(0.2f, 0.18f, 0.14f));
            m.Surface = (int)SurfaceKind.Plain;
            m.Box(c + inward * 0.02f + Vector3.UnitY * height * 0.08f, Size(width * 0.35f, height * 0.45f, 0.004f), new Color(0.08f, 0.07f, 0.06f));
        }
        m.Surface = (int)SurfaceKind.Planks;
    }

    public static void Build(Engine engine, ForestWorld world, Vector3 origin)
    {
        BuildExterior(engine, world, origin);
        BuildInterior(engine, world, origin);

        // Window records for the window-defence work, and the witch's places outside them.
        int n = HouseLayout.Windows.Length;
        world.WindowCenters = new Vector3[n];
        world.WindowOutward = new Vector3[n];
        world.WindowSpawnPositions = new SceneObject[n];
        var spawnRoot = engine.CreateObject("WindowsSpawnPositions");
        for (int i = 0; i < n; i++)
        {
            var w = HouseLayout.Windows[i];
            var outward = HouseLayout.Outward(w.Wall);
            world.WindowCenters[i] = origin + HouseLayout.WindowCenter(w) + Vector3.UnitY * HouseLayout.FloorHeight;
            world.WindowOutward[i] = outward;
            var p = origin + HouseLayout.WallPoint(w.Wall, w.Offset, 0f) + outward * HouseLayout.WindowSpawnDistance;
            p.Y = world.GroundHeight(p.X, p.Z);
            var s = engine.CreateObject("WindowSpawn" + i, spawnRoot.Transform);
            s.Transform.Position = p;
            s.Transform.Rotation = GameMath.LookRotation(-outward);
            world.WindowSpawnPositions[i] = s;
        }
    }

    private static void BuildExterior(Engine engine, ForestWorld world, Vector3 origin)
    {
        var root = engine.CreateObject("HouseExterior");
        root.Transform.Position = origin;
        world.HouseExterior = root;
        var b = new BlockBuilder(engine, root);
        float f = HouseLayout.FloorHeight;
        float hw = HouseLayout.HalfWidth, hd = HouseLayout.HalfDepth;

        // Stone plinth, which is also the floor while only the outside is shown.
        b.Mesh.Surface = (int)SurfaceKind.Rock;
        b.Box(new(0, f / 2 - 0.3f, 0), new(2 * hw + 0.1f, f + 0.6f, 2 * hd + 0.1f), Stone, name: "Plinth");
        b.Mesh.Surface = (int)SurfaceKind.Planks;
        Walls(b, 0f, HouseLayout.WallThickness, Plank, interior: false);

        // Corner posts and a band under the eaves break up the walls.
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                b.Box(new(sx * (hw - 0.1f), f + H / 2, sz * (hd - 0.1f)), new(0.3f, H, 0.3f), PlankDark, solid: false);
        b.Box(new(0, f + H - 0.1f, -hd - 0.02f), new(2 * hw, 0.2f, 0.06f), PlankDark, solid: false);
        b.Box(new(0, f + H - 0.1f, hd + 0.02f), new(2 * hw, 0.2f, 0.06f), PlankDark, solid: false);

        // Window frames around each opening; panes are a separate, faintly lit mesh.
        var panes = new MeshBuilder { Surface = (int)SurfaceKind.Glass };
        foreach (var w in HouseLayout.Windows)
        {
            var outward = HouseLayout.Outward(w.Wall);
            var along = HouseLayout.Along(w.Wall);
            var c = HouseLayout.WindowCenter(w) + Vector3.UnitY * f + outward * 0.03f;
            float ww = HouseLayout.WindowWidth, wh = HouseLayout.WindowHeight, t = 0.1f;
            Vector3 Size(float a, float y) => along.X != 0 ? new Vector3(a, y, 0.08f) : new Vector3(0.08f, y, a);
            b.Box(c + Vector3.UnitY * (wh / 2 + t / 2), Size(ww + 2 * t, t), Frame, solid: false);
            b.Box(c - Vector3.UnitY * (wh / 2 + t / 2), Size(ww + 2 * t + 0.1f, t), Frame, solid: false);
            b.Box(c + along * (ww / 2 + t / 2), Size(t, wh), Frame, solid: false);
            b.Box(c - along * (ww / 2 + t / 2), Size(t, wh), Frame, solid: false);
            b.Box(c, Size(0.05f, wh), Frame, solid: false);
            // The pane sits in the wall's middle, facing out.
            var pc = HouseLayout.WindowCenter(w) + Vector3.UnitY * f - outward * (HouseLayout.WallThickness / 2);
            var r = along * (ww / 2); var u = Vector3.UnitY * (wh / 2);
            var glow = new Color(0.45f, 0.35f, 0.2f);
            // Front face = cross(b - a, c - a) must point outward.
            var a0 = pc - r - u; var a1 = pc - r + u; var a2 = pc + r + u; var a3 = pc + r - u;
            if (Vector3.Dot(Vector3.Cross(a1 - a0, a2 - a0), outward) > 0) panes.Quad(a0, a1, a2, a3, glow);
            else panes.Quad(a0, a3, a2, a1, glow);
        }
        var paneObj = engine.CreateObject("WindowPanes", root.Transform);
        paneObj.AddComponent(new MeshRenderer
        {
            Mesh = panes.ToMesh("window panes"),
            Static = true,
            Material = new Material { Name = "pane", Color = new Color(0.5f, 0.45f, 0.35f), Emission = new Color(0.11f, 0.075f, 0.035f) },
        });

        // Pitched roof along x with gables, and a chimney.
        float ye = f + H, yr = ye + HouseLayout.RidgeHeight, ox = hw + HouseLayout.RoofOverhang, oz = hd + HouseLayout.RoofOverhang;
        var m = b.Mesh;
        m.Quad(new(-ox, ye, -oz), new(-ox, yr, 0), new(ox, yr, 0), new(ox, ye, -oz), Shingle);
        m.Quad(new(-ox, ye, -oz), new(ox, ye, -oz), new(ox, yr, 0), new(-ox, yr, 0), Shingle * 0.6f);
        m.Quad(new(ox, ye, oz), new(ox, yr, 0), new(-ox, yr, 0), new(-ox, ye, oz), Shingle * 0.9f);
        m.Quad(new(ox, ye, oz), new(-ox, ye, oz), new(-ox, yr, 0), new(ox, yr, 0), Shingle * 0.6f);
        m.Triangle(new(hw, ye, -hd), new(hw, yr, 0), new(hw, ye, hd), Plank * 0.9f);
        m.Triangle(new(-hw, ye, hd), new(-hw, yr, 0), new(-hw, ye, -hd), Plank * 0.9f);
        b.Mesh.Surface = (int)SurfaceKind.Rock;
        b.Box(new(-4.2f, yr - 0.2f, 2.2f), new(0.7f, 2.2f, 0.7f), Stone, solid: false);
        b.Mesh.Surface = (int)SurfaceKind.Planks;

        // Porch: deck, one step, two posts and a small roof.
        float pd = HouseLayout.PorchDepth, pw = HouseLayout.PorchHalfWidth;
        b.Box(new(0, f / 2 - 0.2f, -hd - pd / 2), new(2 * pw, f + 0.4f, pd), Plank * 0.8f, name: "Porch");
        b.Box(new(0, 0f, -hd - pd - 0.3f), new(2 * pw * 0.6f, 0.3f, 0.6f), PlankDark, name: "Step");
        for (int s = -1; s <= 1; s += 2)
            b.Box(new(s * (pw - 0.2f), f + 1.3f, -hd - pd + 0.2f), new(0.18f, 2.6f, 0.18f), PlankDark, name: "PorchPost");
        b.Box(new(0, f + 2.65f, -hd - pd / 2), new(2 * pw + 0.4f, 0.1f, pd + 0.4f), Shingle, solid: false);

        // The front door, its own object: the use step looks for it by name.
        var door = engine.CreateObject("Door", root.Transform);
        door.Transform.LocalPosition = new Vector3(HouseLayout.FrontDoorOffset, f + HouseLayout.DoorHeight / 2, -hd + HouseLayout.WallThickness / 2);
        var dm = new MeshBuilder { Surface = (int)SurfaceKind.Planks };
        dm.Box(Vector3.Zero, new(HouseLayout.DoorWidth - 0.05f, HouseLayout.DoorHeight - 0.03f, 0.08f), DoorWood);
        dm.Surface = (int)SurfaceKind.Rust;
        dm.Box(new(0.4f, -0.05f, -0.06f), new(0.08f, 0.08f, 0.06f), new Color(0.5f, 0.45f, 0.3f));
        door.AddComponent(new MeshRenderer { Mesh = dm.ToMesh("door"), Static = true });
        door.AddComponent(new BoxCollider { Size = new(HouseLayout.DoorWidth, HouseLayout.DoorHeight, 0.2f) });
        world.Door = door;

        b.Finish("house exterior");
        world.HouseExteriorColliders = b.ColliderCount + 1;
    }

    private static void BuildInterior(Engine engine, ForestWorld world, Vector3 origin)
    {
        var root = engine.CreateObject("HouseInterior");
        root.Transform.Position = origin;
        world.HouseInterior = root;
        var b = new BlockBuilder(engine, root);
        float f = HouseLayout.FloorHeight + 0.02f;
        float hw = HouseLayout.HalfWidth, hd = HouseLayout.HalfDepth, t = HouseLayout.WallThickness;

        b.Mesh.Surface = (int)SurfaceKind.Planks;
        b.Box(new(0, f / 2, 0), new(2 * (hw - t), f, 2 * (hd - t)), FloorBoards, name: "Floor");
        b.Mesh.Surface = (int)SurfaceKind.Wallpaper;
        Walls(b, t, HouseLayout.InnerWallThickness, InnerWall, interior: true);
        b.Mesh.Surface = (int)SurfaceKind.Plaster;
        b.Box(new(0, f + H + 0.05f, 0), new(2 * (hw - t), 0.1f, 2 * (hd - t)), Ceiling, name: "Ceiling");
        b.Mesh.Surface = (int)SurfaceKind.Planks;

        // Sills on the inside of every window opening.
        foreach (var w in HouseLayout.Windows)
        {
            var inward = -HouseLayout.Outward(w.Wall);
            var along = HouseLayout.Along(w.Wall);
            var c = HouseLayout.WallPoint(w.Wall, w.Offset, f + HouseLayout.WindowSill - 0.03f) + inward * (t + HouseLayout.InnerWallThickness + 0.06f);
            var size = along.X != 0 ? new Vector3(HouseLayout.WindowWidth + 0.2f, 0.06f, 0.14f) : new Vector3(0.14f, 0.06f, HouseLayout.WindowWidth + 0.2f);
            b.Box(c, size, Frame, solid: false);
        }

        b.Mesh.Surface = (int)SurfaceKind.Plaster;
        foreach (var (from, to, doorway) in HouseLayout.Partitions)
            b.Wall(from, to, f, H, HouseLayout.InnerWallThickness, InnerWall * 0.9f,
                   new List<(float, float, float, float)> { (doorway, 1.0f, 0f, 2.1f) }, "Partition");

        b.Mesh.Surface = (int)SurfaceKind.Planks;
        for (int i = 0; i < HouseLayout.Furniture.Length; i++)
        {
            var (center, size, color) = HouseLayout.Furniture[i];
            var kind = i < HouseLayout.FurnitureKinds.Length ? HouseLayout.FurnitureKinds[i] : FurnitureKind.Crate;
            // The iron stove rings under a shot; the rest is wood.
            b.Collider(center + Vector3.UnitY * f, size, name: kind == FurnitureKind.Stove ? "Stove" : "Furniture");
            FurnitureModels.Add(b.Mesh, kind, center, size, FurnitureColors[Math.Clamp(color, 0, FurnitureColors.Length - 1)], f);
        }
        Trim(b, f);
        // A rug in the hall, flat on the floor.
        b.Mesh.Surface = (int)SurfaceKind.Cloth;
        b.Box(new(0.7f, f + 0.005f, -1.2f), new(2.2f, 0.01f, 3.2f), new Color(0.30f, 0.08f, 0.07f), solid: false);

        // The back door out, used at the very end.
        var last = engine.CreateObject("Last Door", root.Transform);
        last.Transform.LocalPosition = new Vector3(HouseLayout.LastDoorOffset, f + HouseLayout.DoorHeight / 2, hd - t - 0.04f);
        var lm = new MeshBuilder { Surface = (int)SurfaceKind.Planks };
        lm.Box(Vector3.Zero, new(HouseLayout.DoorWidth - 0.05f, HouseLayout.DoorHeight - 0.03f, 0.08f), DoorWood * 0.9f);
        lm.Surface = (int)SurfaceKind.Rust;
        lm.Box(new(-0.4f, -0.05f, -0.06f), new(0.08f, 0.08f, 0.06f), new Color(0.5f, 0.45f, 0.3f));
        last.AddComponent(new MeshRenderer { Mesh = lm.ToMesh("last door"), Static = true });
        last.AddComponent(new BoxCollider { Size = new(HouseLayout.DoorWidth, HouseLayout.DoorHeight, 0.2f) });
        world.LastDoor = last;

        // The volume that counts as inside the house.
        var cube = engine.CreateObject("HouseInteriorCube", root.Transform);
        cube.Tag = "HouseInterior";
        cube.Layer = Layers.Triggers;
        cube.Transform.LocalPosition = new Vector3(0, f + H / 2, 0);
        cube.AddComponent(new BoxCollider { IsTrigger = true, Size = new(2 * (hw - t) - 0.4f, H, 2 * (hd - t) - 0.4f) });
        world.HouseInteriorCube = cube;

        // Dim oil-lamp glows, one per room, so the rooms read in the dark beyond the torch.
        foreach (var (at, intensity, range) in HouseLayout.Lamps)
        {
            var lamp = engine.CreateObject("HouseLamp", root.Transform);
            lamp.Transform.LocalPosition = new Vector3(at.X, f + H - 0.4f, at.Y);
            lamp.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.7f, 0.4f), Intensity = intensity, Range = range });
            // Oil flames waver a little about their glow.
            lamp.AddComponent(new Lightflicker { minFlickerIntensity = intensity * HouseLayout.LampFlickerLow, maxFlickerIntensity = intensity * HouseLayout.LampFlickerHigh });
        }

        // Moonlight falling in through each window, as faint added light that the shutters shut out.
        var toMoon = Skies.Night().LightDirection;
        for (int i = 0; i < HouseLayout.Windows.Length; i++)
        {
            var moonlight = engine.CreateObject("Moonlight" + i, root.Transform);
            moonlight.AddComponent(new MeshRenderer
            {
                Mesh = MoonlightArt.Build(toMoon, new[] { HouseLayout.Windows[i] }),
                CastShadows = false,
                Material = new Material { Name = "moonlight", Unlit = true, Transparent = true, Additive = true },
            });
            moonlight.AddComponent(new WindowMoonlight { WindowIndex = i });
        }

        b.Finish("house interior");
        root.SetActive(false);
    }
}
