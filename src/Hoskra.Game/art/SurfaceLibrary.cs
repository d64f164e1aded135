using System.Collections.Concurrent;

namespace Hoskra.Game;

/// <summary>
/// The world's surface atlas: every <see cref="SurfaceKind"/> made by <see cref="SurfaceTextures"/>
/// and packed at its layer. Made once per tile size and seed and kept for the process; the
/// background form hands back the atlas at once and fills it on worker threads, so the first
/// frames draw plain colours and the detail appears when it is ready.
/// </summary>
public static class SurfaceLibrary
{
    public const uint DefaultSeed = 3;

    private static readonly ConcurrentDictionary<(int, uint), SurfaceAtlas> Cache = new();

    /// <summary>Tile size for a detail level: high 256 pixels, low 128 (off still makes the low one, for a later change).</summary>
    public static int TileSizeFor(QualityLevel detail) => detail == QualityLevel.High ? 256 : 128;

    public static SurfaceAtlas Build(int tileSize, uint seed = DefaultSeed)
    {
        var atlas = Empty(tileSize);
        Parallel.ForEach(SurfaceTextures.Kinds, kind => Fill(atlas, kind, tileSize, seed));
        return atlas;
    }

    /// <summary>The cached atlas for this size and seed, started on worker threads the first time.</summary>
    public static SurfaceAtlas BuildInBackground(int tileSize, DebugLog log, uint seed = DefaultSeed)
        => Cache.GetOrAdd((tileSize, seed), _ =>
        {
            var atlas = Empty(tileSize);
            foreach (var kind in SurfaceTextures.Kinds)
                Task.Run(() =>
                {
                    try { Fill(atlas, kind, tileSize, seed); }
                    catch (Exception e) { log.LogWarning("surface texture " + kind + " failed: " + e.Message); }
                });
            return atlas;
        });

    private static SurfaceAtlas Empty(int tileSize) => new(tileSize, SurfaceTextures.Kinds.Length)
    {
        GroundLayer = (int)SurfaceKind.Litter,
        GroundWornLayer = (int)SurfaceKind.Dirt,
    };

    private static void Fill(SurfaceAtlas atlas, SurfaceKind kind, int tileSize, uint seed)
        => atlas.SetLayer((int)kind, SurfaceTextures.Make(kind, tileSize, seed), SurfaceTextures.WorldSize(kind));
}
