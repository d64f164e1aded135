using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The lone house, in plain numbers: footprint, wall and opening sizes, the nine windows, the
/// doors, the interior's partitions and furniture. Local coordinates: the house's centre on its
/// floor level is the origin, +z is the back (north), the front door is on the -z wall.
/// </summary>
public static class HouseLayout
{
    /// <summary>Half extents of the footprint (outer faces of the walls).</summary>
    public const float HalfWidth = 7f;   // x
    public const float HalfDepth = 5f;   // z
    public const float WallHeight = 3f;
    public const float WallThickness = 0.25f;
    public const float InnerWallThickness = 0.14f;
    /// <summary>The floor stands this high above the clearing.</summary>
    public const float FloorHeight = 0.3f;
    public const float RidgeHeight = 2.3f;
    public const float RoofOverhang = 0.5f;

    public const float WindowWidth = 1.2f;
    public const float WindowHeight = 1.2f;
    public const float WindowSill = 0.9f;
    public const float DoorWidth = 1.2f;
    public const float DoorHeight = 2.2f;

    /// <summary>Porch in front of the door: half width (x) and depth (z).</summary>
    public const float PorchHalfWidth = 3f;
    public const float PorchDepth = 3f;

    /// <summary>How far outside a window the witch is placed, facing in.</summary>
    public const float WindowSpawnDistance = 2.5f;

    /// <summary>Walls: 0 front (-z), 1 back (+z), 2 east (+x), 3 west (-x).</summary>
    public enum Wall { Front, Back, East, West }

    /// <summary>One window: its wall and its offset along the wall (x for front/back, z for east/west).</summary>
    public readonly record struct WindowPlace(Wall Wall, float Offset);

    /// <summary>The nine windows, by index (the window-defence work numbers them the same way).</summary>
    public static readonly WindowPlace[] Windows =
    {
        new(Wall.Front, -4.5f),
        new(Wall.Front, 4.5f),
        new(Wall.East, -2.5f),
        new(Wall.East, 2.5f),
        new(Wall.Back, 4.5f),
        new(Wall.Back, -1.0f),
        new(Wall.Back, -4.5f),
        new(Wall.West, 2.5f),
        new(Wall.West, -2.5f),
    };

    /// <summary>Front door offset along the front wall; the last door's along the back wall.</summary>
    public const float FrontDoorOffset = 0f;
    public const float LastDoorOffset = 2f;

    /// <summary>Inner partitions: from (x, z) to (x, z) with one doorway at the given distance along it (1 m wide).</summary>
    public static readonly (Vector2 From, Vector2 To, float Doorway)[] Partitions =
    {
        (new(-6.61f, 0.5f), new(-1.5f, 0.5f), 2.55f),
        (new(3f, -4.61f), new(3f, 4.61f), 4.61f),
        (new(3.07f, 0.5f), new(6.61f, 0.5f), 1.93f),
    };

    /// <summary>
    /// Dim oil-lamp glows hung under the ceiling: position (x, z), intensity and range. One over the
    /// table, one in the bedroom, one in the hall and one over the east partition (it reaches the
    /// kitchen and the store room); the renderer mixes at most four lamps, so this is the budget.
    /// </summary>
    /// <summary>How far the lamps' flicker dips below and rises above their glow.</summary>
    public const float LampFlickerLow = 0.8f, LampFlickerHigh = 1.12f;

    public static readonly (Vector2 At, float Intensity, float Range)[] Lamps =
    {
        (new(-4f, -1.9f), 0.55f, 6f),
        (new(-3f, 3f), 0.45f, 5.5f),
        (new(0.7f, 0f), 0.6f, 7f),
        (new(4.8f, 0.5f), 0.5f, 6.5f),
    };

    /// <summary>Furniture boxes inside: centre (x, y above the floor, z) and size.</summary>
    public static readonly (Vector3 Center, Vector3 Size, int Color)[] Furniture =
    {
        (new(-4f, 0.375f, -1.9f), new(1.4f, 0.75f, 0.9f), 0),   // table
        (new(-4f, 0.225f, -2.9f), new(0.45f, 0.45f, 0.45f), 0), // chair
        (new(-4f, 0.225f, -0.9f), new(0.45f, 0.45f, 0.45f), 0), // chair
        (new(-6.2f, 0.9f, 0.1f), new(1.0f, 1.8f, 0.5f), 1),     // cupboard
        (new(-2.7f, 0.25f, 3.6f), new(1.4f, 0.5f, 2.0f), 2),    // bed
        (new(-6.5f, 1.0f, 1.0f), new(0.6f, 2.0f, 0.8f), 1),     // wardrobe
        (new(3.36f, 0.45f, -3.2f), new(0.6f, 0.9f, 2.0f), 1),   // kitchen counter
        (new(6.45f, 0.45f, -0.6f), new(0.7f, 0.9f, 0.7f), 3),   // stove
        (new(3.3f, 0.8f, 3.5f), new(0.45f, 1.6f, 1.2f), 1),     // shelf
        (new(6.2f, 0.3f, 4.2f), new(1.0f, 0.6f, 0.8f), 0),      // crate
    };

    /// <summary>What each furniture box is, in the order of <see cref="Furniture"/>: the art builds its shape inside the box.</summary>
    public static readonly FurnitureKind[] FurnitureKinds =
    {
        FurnitureKind.Table, FurnitureKind.Chair, FurnitureKind.Chair, FurnitureKind.Cupboard, FurnitureKind.Bed,
        FurnitureKind.Wardrobe, FurnitureKind.Counter, FurnitureKind.Stove, FurnitureKind.Shelf, FurnitureKind.Crate,
    };

    /// <summary>Pictures on the inner walls: wall, offset along it (as the windows'), height of the middle, width and height.</summary>
    public static readonly (Wall Wall, float Offset, float Y, float Width, float Height)[] Pictures =
    {
        (Wall.West, -1.2f, 1.6f, 0.5f, 0.65f),
        (Wall.Back, -2.8f, 1.55f, 0.7f, 0.5f),
        (Wall.Front, -2.4f, 1.65f, 0.42f, 0.55f),
    };

    /// <summary>Centre of window <paramref name="w"/> on the wall's outer face, in house coordinates.</summary>
    public static Vector3 WindowCenter(WindowPlace w) => WallPoint(w.Wall, w.Offset, WindowSill + WindowHeight / 2f);

    /// <summary>Outward normal of a wall.</summary>
    public static Vector3 Outward(Wall wall) => wall switch
    {
        Wall.Front => -Vector3.UnitZ,
        Wall.Back => Vector3.UnitZ,
        Wall.East => Vector3.UnitX,
        _ => -Vector3.UnitX,
    };

    /// <summary>Direction along a wall in which its offsets grow.</summary>
    public static Vector3 Along(Wall wall) => wall is Wall.Front or Wall.Back ? Vector3.UnitX : Vector3.UnitZ;

    /// <summary>A point on a wall's outer face at an offset along it and a height above the floor.</summary>
    public static Vector3 WallPoint(Wall wall, float offset, float height)
    {
        float half = wall is Wall.Front or Wall.Back ? HalfDepth : HalfWidth;
        return Outward(wall) * half + Along(wall) * offset + Vector3.UnitY * height;
    }

    /// <summary>Length of a wall along its offsets.</summary>
    public static float Length(Wall wall) => wall is Wall.Front or Wall.Back ? 2 * HalfWidth : 2 * HalfDepth;
}
