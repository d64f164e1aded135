using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The forest's layout, in one place for the level designer: map size, the clearing, the paths,
/// how many trees of each kind, and every authored spot (start points, chests, papers, zombie
/// areas, the tower, the howl corners). Positions are (x, z) on the ground unless noted; the
/// world builder puts them on the terrain. The house sits at the origin with its door to the south.
/// </summary>
public static class ForestLayout
{
    // Map -------------------------------------------------------------------------------------

    /// <summary>Terrain spans [-MapHalf, MapHalf] on both axes.</summary>
    public const float MapHalf = 110f;
    public const float CellSize = 1f;
    /// <summary>Invisible walls stand here; beyond them only the rim of dense trees and rocks.</summary>
    public const float PlayHalf = 100f;
    /// <summary>Terrain cells per render chunk along each axis.</summary>
    public const int ChunkCells = 22;
    /// <summary>Fixed seed of the layout: the forest is the same in every run, whatever the game's seed.</summary>
    public const uint LayoutSeed = 20261222;

    // Terrain shape -----------------------------------------------------------------------------

    /// <summary>Height of the big rolling hills (metres, peak to mean).</summary>
    public const float HillHeight = 2.6f;
    /// <summary>The clearing around the house: flat inside the inner radius, blending out to the outer.</summary>
    public static readonly Vector2 ClearingCenter = new(0f, 0f);
    public const float ClearingFlatRadius = 17f;
    public const float ClearingBlendRadius = 30f;
    /// <summary>The ground rises toward the map's edge so the rim reads as a wooded slope.</summary>
    public const float RimStart = 94f;
    public const float RimRise = 7f;
    /// <summary>Half width of a path's dirt, and of the band kept free of trees.</summary>
    public const float PathHalfWidth = 1.5f;
    public const float PathTreeClearance = 3.2f;
    /// <summary>How much a path is worn into the ground.</summary>
    public const float PathDepth = 0.12f;

    /// <summary>The dirt paths, as polylines of (x, z) points.</summary>
    public static readonly Vector2[][] Paths =
    {
        // South, from the porch to the far woods.
        new Vector2[] { new(0, -11), new(3, -24), new(-5, -44), new(2, -64), new(-4, -88), new(0, -99) },
        // East.
        new Vector2[] { new(8, 0), new(27, 6), new(45, -4), new(64, 8), new(86, 2), new(99, 6) },
        // North-west.
        new Vector2[] { new(-8, 3), new(-25, 14), new(-40, 30), new(-61, 37), new(-84, 56), new(-97, 62) },
        // North.
        new Vector2[] { new(0, 8), new(-4, 28), new(8, 48), new(4, 70), new(14, 92), new(12, 99) },
        // The branch from the south path to the hunter's tower.
        new Vector2[] { new(-5, -44), new(-20, -41), new(-31, -38) },
    };

    // Vegetation --------------------------------------------------------------------------------

    /// <summary>Trees inside the play area, by kind: pine, fir, dead, birch.</summary>
    public const int PineCount = 270;
    public const int FirCount = 160;
    public const int DeadCount = 100;
    public const int BirchCount = 110;
    /// <summary>Extra trees packed into the rim band between the play area and the map's edge.</summary>
    public const int RimTreeCount = 170;
    public const int RimRockCount = 40;
    public const int RockCount = 45;
    public const int BushCount = 230;
    /// <summary>Part of a bush's widest radius that is solid.</summary>
    public const float BushSolidFraction = 0.7f;
    public const int LogCount = 36;
    /// <summary>Undergrowth: ferns in clumps under the trees, clumps of grass by the paths and round the clearing, fallen branches, stumps.</summary>
    public const int FernClumps = 110;
    public const int FernsPerClump = 4;
    public const int GrassClumpCount = 240;
    public const int BranchCount = 170;
    public const int StumpCount = 30;
    /// <summary>How far undergrowth is drawn (metres): beyond it the fog and the dark have it anyway.</summary>
    public const float FernDrawDistance = 20f;
    public const float GrassDrawDistance = 14f;
    public const float BranchDrawDistance = 30f;
    public const float BushDrawDistance = 45f;
    /// <summary>How near a tree must be for its crown of sprays to be drawn over its body.</summary>
    public const float TreeCrownDistance = 10f;
    /// <summary>Least distance between two tree trunks.</summary>
    public const float TreeSpacing = 2.6f;
    /// <summary>Per-instance scale range of the trees.</summary>
    public static readonly Vector2 TreeScale = new(0.8f, 1.5f);
    /// <summary>Spots kept free of trees, bushes and rocks (besides paths and the clearing), with their radius.</summary>
    public const float SpotClearance = 2.5f;

    // Authored spots ---------------------------------------------------------------------------

    /// <summary>
    /// Player start points (x, z, yaw in degrees): 0 to 2 in the forest, 3 on the porch (unused by
    /// the set-up), 4 inside the house by the door.
    /// </summary>
    public static readonly Vector3[] StartPoints =
    {
        new(2f, -63f, -20f),
        new(63f, 8f, -124f),
        new(-60f, 37f, 110f),
        new(0f, -9.5f, 0f),
        new(0f, -3.4f, 0f),
    };

    /// <summary>The four chests (x, z, yaw); the key lies in chest <c>keyindex</c> (0 to 2).</summary>
    public static readonly Vector3[] ChestSpots =
    {
        new(7f, -40f, -70f),
        new(41f, -9f, 20f),
        new(-31f, 19f, 150f),
        new(12f, 56f, -100f),
    };

    /// <summary>The eight papers (x, z, yaw), each on a tree, rock or post near a path.</summary>
    public static readonly Vector3[] PaperSpots =
    {
        new(-3.5f, -28f, 90f),
        new(26f, 9.5f, 180f),
        new(52f, -17f, 0f),
        new(-45f, 26f, 45f),
        new(-21f, -55f, 200f),
        new(29f, 70f, 270f),
        new(-70f, -12f, 120f),
        new(72f, 46f, 300f),
    };

    /// <summary>Zombie areas 1 to 4: centre (x, z) and size (x, z) of each trigger volume.</summary>
    public static readonly Vector4[] ZombieAreas =
    {
        new(60f, -52f, 26f, 26f),
        new(-62f, -62f, 26f, 26f),
        new(52f, 62f, 24f, 24f),
        new(-72f, 8f, 22f, 28f),
    };

    /// <summary>Three zombie spawn points per area (x, z), in area order (indices 0-2, 3-5, 6-8, 9-11).</summary>
    public static readonly Vector2[] ZombieSpawnPoints =
    {
        new(66f, -60f), new(52f, -45f), new(70f, -44f),
        new(-70f, -70f), new(-55f, -55f), new(-70f, -52f),
        new(60f, 70f), new(44f, 56f), new(60f, 52f),
        new(-80f, 0f), new(-66f, 18f), new(-78f, 16f),
    };

    /// <summary>The hunter's tower: foot centre (x, z), and the yaw of the way its ladder side faces (90: east, toward the path).</summary>
    public static readonly Vector3 Tower = new(-36f, -38f, 90f);
    public const float TowerClearing = 6f;

    /// <summary>The howl corners "SoundCorner0..3" (x, z), just inside the play area.</summary>
    public static readonly Vector2[] SoundCorners =
    {
        new(-92f, -92f), new(92f, -92f), new(92f, 92f), new(-92f, 92f),
    };
    /// <summary>Height of the howl sources above the ground.</summary>
    public const float SoundCornerHeight = 3f;
}
