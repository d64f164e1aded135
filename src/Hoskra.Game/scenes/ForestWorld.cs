using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The night forest around the lone house: terrain, trees, rocks, bushes and logs, the house's two
/// halves, the hunter's tower, the authored spots of the objective chain, the howl corners, the
/// invisible boundary, and the night look. Built from <see cref="ForestLayout"/> and
/// <see cref="HouseLayout"/>; this handle carries everything later set-up code needs.
/// </summary>
public sealed class ForestWorld
{
    public HeightField Ground { get; private set; } = null!;
    public SceneObject Terrain { get; private set; } = null!;

    /// <summary>Start points 0-2 (forest), 3 (porch, unused), 4 (inside by the door), as "PlayerPosition0..4".</summary>
    public SceneObject[] StartPoints { get; private set; } = Array.Empty<SceneObject>();
    /// <summary>Where the front door puts the player; carries the entering sound's source.</summary>
    public SceneObject HouseInteriorPosition { get; private set; } = null!;
    /// <summary>Position of start point 0 (kept for simple callers).</summary>
    public Vector3 PlayerStart => StartPoints.Length > 0 ? StartPoints[0].Transform.Position : Vector3.Zero;

    // House.
    public SceneObject HouseExterior { get; internal set; } = null!;
    public SceneObject HouseInterior { get; internal set; } = null!;
    /// <summary>The front door ("Door"), child of the exterior.</summary>
    public SceneObject Door { get; internal set; } = null!;
    /// <summary>The back door out ("Last Door"), child of the interior.</summary>
    public SceneObject LastDoor { get; internal set; } = null!;
    /// <summary>Trigger volume tagged "HouseInterior", child of the interior.</summary>
    public SceneObject HouseInteriorCube { get; internal set; } = null!;
    /// <summary>Per window (index 0-8): centre of the opening on the outer wall face, and the outward normal.</summary>
    public Vector3[] WindowCenters { get; internal set; } = Array.Empty<Vector3>();
    public Vector3[] WindowOutward { get; internal set; } = Array.Empty<Vector3>();
    /// <summary>Per window: where the witch is placed outside it, on the ground, facing the window.</summary>
    public SceneObject[] WindowSpawnPositions { get; internal set; } = Array.Empty<SceneObject>();
    internal int HouseExteriorColliders { get; set; }

    // Objective spots.
    /// <summary>The four chest spots ("ChestSpot0..3"): on the ground, turned as the layout says.</summary>
    public SceneObject[] ChestSpots { get; private set; } = Array.Empty<SceneObject>();
    /// <summary>The eight paper spots ("PaperSpot0..7").</summary>
    public SceneObject[] PaperSpots { get; private set; } = Array.Empty<SceneObject>();
    /// <summary>Trigger volumes tagged "ZombiesArea1".."ZombiesArea4", by index 0-3.</summary>
    public SceneObject[] ZombieAreas { get; private set; } = Array.Empty<SceneObject>();
    /// <summary>Zombie spawn points, three per area in area order.</summary>
    public SceneObject[] ZombieSpawnPositions { get; private set; } = Array.Empty<SceneObject>();
    /// <summary>Volumes tagged "NoWitchArea" (the tower).</summary>
    public List<SceneObject> NoWitchAreas { get; } = new();
    /// <summary>"SoundCorner0..3", each with a spatial audio source, for the howls.</summary>
    public SceneObject[] SoundCorners { get; private set; } = Array.Empty<SceneObject>();

    // Tower.
    public SceneObject Tower { get; internal set; } = null!;
    public LadderVolume Ladder { get; internal set; } = null!;
    public EdgeClimbTriggerActivate EdgeClimb { get; internal set; } = null!;

    // Look.
    public SkyMaterial NightSky { get; private set; } = null!;
    public SkyMaterial DawnSky { get; private set; } = null!;
    public Light Moonlight { get; private set; } = null!;
    /// <summary>Directional "DayLight" for the ending, inactive until then.</summary>
    public SceneObject DayLight { get; private set; } = null!;

    // Counts (reported by tools and tests).
    public int TreeCount { get; private set; }
    public int RockCount { get; private set; }
    public int BushCount { get; private set; }
    public int LogCount { get; private set; }
    public int FernCount { get; private set; }
    public int GrassClumpCount { get; private set; }
    public int BranchCount { get; private set; }
    public int StumpCount { get; private set; }
    /// <summary>Triangles of every static renderer the world built (terrain included).</summary>
    public long TriangleCount { get; private set; }

    /// <summary>Ground height at (x, z).</summary>
    public float GroundHeight(float x, float z) => Ground.SampleHeight(x, z);
    /// <summary>The ground point below (x, z).</summary>
    public Vector3 OnGround(float x, float z) => new(x, Ground.SampleHeight(x, z), z);

    public static ForestWorld Build(Engine engine)
    {
        var w = new ForestWorld();
        foreach (var _ in w.BuildSteps(engine)) { }
        return w;
    }

    /// <summary>Builds the world into this handle a piece at a time, yielding the share done (0 to 1) after each.</summary>
    public IEnumerable<float> BuildSteps(Engine engine)
    {
        // The ground and its render chunks are pure numbers: a worker makes them while the frames
        // go on. A fixed count of frames is given to it, so every run of a load takes the same
        // frames; a worker that is still busy after them is waited for.
        var ground = Task.Run(() =>
        {
            var field = TerrainBuilder.BuildHeightField();
            return (field, TerrainBuilder.BuildChunks(field));
        });
        BuildLook(engine);
        for (int i = 1; i <= TerrainFrames; i++) yield return 0.2f * i / TerrainFrames;
        var (heights, chunks) = ground.Result;
        BuildTerrain(engine, heights, chunks);
        yield return 0.25f;
        var houseOrigin = OnGround(ForestLayout.ClearingCenter.X, ForestLayout.ClearingCenter.Y);
        HouseBuilder.Build(engine, this, houseOrigin);
        yield return 0.4f;
        var t = ForestLayout.Tower;
        TowerBuilder.Build(engine, this, OnGround(t.X, t.Y), t.Z);
        BuildSpots(engine);
        yield return 0.5f;
        BuildVegetation(engine);
        yield return 0.9f;
        BuildBoundary(engine);
        AirEffects.GroundMist(engine, this);
        FireflyGlades.Build(engine, this);
        CountTriangles(engine);
        yield return 1f;
    }

    private void BuildLook(Engine engine)
    {
        NightSky = Skies.Night();
        DawnSky = Skies.Dawn();
        var r = engine.Render;
        r.Sky = NightSky;
        r.AmbientColor = new Color(0.06f, 0.07f, 0.11f);
        r.FogColor = new Color(0.028f, 0.038f, 0.065f);
        r.Fog = true;
        r.FogStart = 10f;
        r.FogEnd = 60f;

        var moon = engine.CreateObject("Moonlight");
        moon.Transform.Rotation = GameMath.LookRotation(-NightSky.LightDirection);
        Moonlight = moon.AddComponent(new Light { Type = LightType.Directional, Color = new Color(0.55f, 0.65f, 0.92f), Intensity = 0.4f });

        DayLight = engine.CreateObject("DayLight");
        DayLight.Transform.Rotation = GameMath.LookRotation(-DawnSky.LightDirection);
        DayLight.AddComponent(new Light { Type = LightType.Directional, Color = new Color(1f, 0.86f, 0.7f), Intensity = 0.9f });
        DayLight.SetActive(false);
    }

    /// <summary>Frames a background load gives the worker that makes the ground.</summary>
    private const int TerrainFrames = 12;

    private void BuildTerrain(Engine engine, HeightField heights, List<TerrainPiece> chunks)
    {
        Ground = heights;
        Terrain = engine.CreateObject("Terrain");
        Terrain.Layer = Layers.Ground;
        Terrain.AddComponent(new TerrainCollider { HeightField = Ground });
        int k = 0;
        foreach (var chunk in chunks)
        {
            var o = engine.CreateObject("TerrainChunk" + k++, Terrain.Transform);
            o.Layer = Layers.Ground;
            o.AddComponent(new MeshRenderer { Mesh = chunk.Mesh, LodMesh = chunk.Coarse, LodDistance = TerrainBuilder.CoarseFrom, Static = true, CastShadows = false });
        }
        // Walking agents (witch, zombies) path over the same ground; the bake also sees the static colliders.
        engine.Navigation.SetGround(Ground);
    }

    private SceneObject Spot(Engine engine, string name, Transform parent, float x, float z, float yaw, float lift = 0f)
    {
        var o = engine.CreateObject(name, parent);
        o.Transform.Position = OnGround(x, z) + Vector3.UnitY * lift;
        o.Transform.Rotation = GameMath.Euler(0, yaw, 0);
        return o;
    }

    private void BuildSpots(Engine engine)
    {
        var starts = engine.CreateObject("PlayerPositions");
        StartPoints = new SceneObject[ForestLayout.StartPoints.Length];
        for (int i = 0; i < StartPoints.Length; i++)
        {
            var s = ForestLayout.StartPoints[i];
            // Inside the house the floor, not the ground, is what the player stands on.
            float lift = new Vector2(s.X, s.Y).Length() < HouseLayout.HalfDepth ? HouseLayout.FloorHeight + 0.05f : 0.05f;
            StartPoints[i] = Spot(engine, "PlayerPosition" + i, starts.Transform, s.X, s.Y, s.Z, lift);
        }
        var inside = ForestLayout.StartPoints[4];
        HouseInteriorPosition = Spot(engine, "HouseInteriorPosition", starts.Transform, inside.X, inside.Y, inside.Z, HouseLayout.FloorHeight + 0.05f);
        HouseInteriorPosition.AddComponent(new AudioSource { SpatialBlend = 0f });

        var chests = engine.CreateObject("ChestSpots");
        ChestSpots = new SceneObject[ForestLayout.ChestSpots.Length];
        for (int i = 0; i < ChestSpots.Length; i++)
        {
            var c = ForestLayout.ChestSpots[i];
            ChestSpots[i] = Spot(engine, "ChestSpot" + i, chests.Transform, c.X, c.Y, c.Z);
        }
        var papers = engine.CreateObject("PaperSpots");
        PaperSpots = new SceneObject[ForestLayout.PaperSpots.Length];
        for (int i = 0; i < PaperSpots.Length; i++)
        {
            var p = ForestLayout.PaperSpots[i];
            PaperSpots[i] = Spot(engine, "PaperSpot" + i, papers.Transform, p.X, p.Y, p.Z);
        }

        var areas = engine.CreateObject("ZombieAreas");
        ZombieAreas = new SceneObject[ForestLayout.ZombieAreas.Length];
        for (int i = 0; i < ZombieAreas.Length; i++)
        {
            var a = ForestLayout.ZombieAreas[i];
            var o = Spot(engine, "ZombiesArea" + (i + 1), areas.Transform, a.X, a.Y, 0f, 3f);
            o.Tag = "ZombiesArea" + (i + 1);
            o.Layer = Layers.Triggers;
            o.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(a.Z, 14f, a.W) });
            ZombieAreas[i] = o;
        }
        var zs = engine.CreateObject("ZombieSpawnPositions");
        ZombieSpawnPositions = new SceneObject[ForestLayout.ZombieSpawnPoints.Length];
        for (int i = 0; i < ZombieSpawnPositions.Length; i++)
        {
            var p = ForestLayout.ZombieSpawnPoints[i];
            ZombieSpawnPositions[i] = Spot(engine, "ZombieSpawnPosition" + i, zs.Transform, p.X, p.Y, 0f, 0.05f);
        }

        var corners = engine.CreateObject("SoundCorners");
        SoundCorners = new SceneObject[ForestLayout.SoundCorners.Length];
        for (int i = 0; i < SoundCorners.Length; i++)
        {
            var p = ForestLayout.SoundCorners[i];
            var o = Spot(engine, "SoundCorner" + i, corners.Transform, p.X, p.Y, 0f, ForestLayout.SoundCornerHeight);
            o.AddComponent(new AudioSource { SpatialBlend = 1f, MinDistance = 25f, MaxDistance = 320f, Volume = 1f });
            SoundCorners[i] = o;
        }
    }

    /// <summary>Spots where nothing may grow: paths and clearings are tested separately.</summary>
    private List<Vector2> KeepClear()
    {
        var list = new List<Vector2>();
        foreach (var s in ForestLayout.StartPoints) list.Add(new(s.X, s.Y));
        foreach (var s in ForestLayout.ChestSpots) list.Add(new(s.X, s.Y));
        foreach (var s in ForestLayout.PaperSpots) list.Add(new(s.X, s.Y));
        foreach (var s in ForestLayout.ZombieSpawnPoints) list.Add(s);
        foreach (var s in WindowSpawnPositions) list.Add(new(s.Transform.Position.X, s.Transform.Position.Z));
        return list;
    }

    /// <summary>True where the layout forbids vegetation: clearing, tower, paths, authored spots.</summary>
    private static bool Forbidden(float x, float z, float pathClear, float clearingRadius, List<Vector2> spots, float spotClear)
    {
        if (new Vector2(x, z).Length() < clearingRadius) return true;
        var t = ForestLayout.Tower;
        if (Vector2.Distance(new(x, z), new(t.X, t.Y)) < ForestLayout.TowerClearing + 1f) return true;
        if (TerrainBuilder.PathDistance(x, z) < pathClear) return true;
        foreach (var s in spots) if (Vector2.DistanceSquared(s, new(x, z)) < spotClear * spotClear) return true;
        return false;
    }

    private void BuildVegetation(Engine engine)
    {
        var rnd = new LayoutRandom(ForestLayout.LayoutSeed);
        var spots = KeepClear();
        var grid = new SpacingGrid(ForestLayout.MapHalf, 3f);
        var forest = engine.CreateObject("Forest");

        var kinds = new (TreeMeshes.Kind Kind, int Count)[]
        {
            (TreeMeshes.Kind.Pine, ForestLayout.PineCount), (TreeMeshes.Kind.Fir, ForestLayout.FirCount),
            (TreeMeshes.Kind.Dead, ForestLayout.DeadCount), (TreeMeshes.Kind.Birch, ForestLayout.BirchCount),
        };
        float inner = ForestLayout.PlayHalf - 2f;
        foreach (var (kind, count) in kinds)
        {
            int placed = 0;
            for (int attempt = 0; placed < count && attempt < count * 40; attempt++)
            {
                float x = rnd.Range(-inner, inner), z = rnd.Range(-inner, inner);
                if (Forbidden(x, z, ForestLayout.PathTreeClearance, ForestLayout.ClearingFlatRadius + 4f, spots, ForestLayout.SpotClearance)) continue;
                if (!grid.TryAdd(x, z, ForestLayout.TreeSpacing)) continue;
                AddTree(engine, forest.Transform, kind, ref rnd, x, z);
                placed++;
            }
        }
        // The rim: a dense band of pines and firs between the play area and the map's edge.
        {
            int placed = 0;
            for (int attempt = 0; placed < ForestLayout.RimTreeCount && attempt < ForestLayout.RimTreeCount * 40; attempt++)
            {
                float x = rnd.Range(-ForestLayout.MapHalf + 2f, ForestLayout.MapHalf - 2f), z = rnd.Range(-ForestLayout.MapHalf + 2f, ForestLayout.MapHalf - 2f);
                float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
                if (edge < ForestLayout.PlayHalf - 5f) continue;
                if (!grid.TryAdd(x, z, 2.1f)) continue;
                AddTree(engine, forest.Transform, rnd.Next() < 0.6f ? TreeMeshes.Kind.Pine : TreeMeshes.Kind.Fir, ref rnd, x, z);
                placed++;
            }
        }

        var rocks = engine.CreateObject("Rocks");
        int rockTarget = ForestLayout.RockCount + ForestLayout.RimRockCount;
        for (int attempt = 0; RockCount < rockTarget && attempt < rockTarget * 40; attempt++)
        {
            bool rim = RockCount >= ForestLayout.RockCount;
            float x = rnd.Range(-ForestLayout.MapHalf + 3f, ForestLayout.MapHalf - 3f), z = rnd.Range(-ForestLayout.MapHalf + 3f, ForestLayout.MapHalf - 3f);
            float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
            if (rim ? edge < ForestLayout.PlayHalf - 4f : edge > ForestLayout.PlayHalf - 3f) continue;
            if (Forbidden(x, z, 3f, ForestLayout.ClearingFlatRadius + 2f, spots, ForestLayout.SpotClearance)) continue;
            if (!grid.TryAdd(x, z, 2.2f)) continue;
            float s = rim ? rnd.Range(1.6f, 3.2f) : rnd.Range(0.6f, 1.8f);
            var size = new Vector3(s * rnd.Range(0.9f, 1.4f), s * rnd.Range(0.6f, 1.0f), s * rnd.Range(0.9f, 1.3f));
            var o = engine.CreateObject("Rock", rocks.Transform);
            o.Transform.Position = OnGround(x, z) - Vector3.UnitY * 0.1f * s;
            o.Transform.Rotation = GameMath.Euler(0, rnd.Range(0f, 360f), 0);
            o.AddComponent(new BoxCollider { Center = new Vector3(0, size.Y * 0.2f, 0), Size = new Vector3(size.X * 0.85f, size.Y * 0.7f, size.Z * 0.85f) });
            o.AddComponent(new StepSound { kind = FootstepSurface.Kind.Dirt });
            var m = engine.CreateObject("RockMesh", o.Transform);
            m.Transform.LocalScale = size;
            m.AddComponent(new MeshRenderer { Mesh = TreeMeshes.Rocks[rnd.Range(0, TreeMeshes.Rocks.Length)], Static = true });
            RockCount++;
        }

        var bushes = engine.CreateObject("Bushes");
        for (int attempt = 0; BushCount < ForestLayout.BushCount && attempt < ForestLayout.BushCount * 30; attempt++)
        {
            float x = rnd.Range(-inner, inner), z = rnd.Range(-inner, inner);
            if (Forbidden(x, z, 2.2f, ForestLayout.ClearingFlatRadius + 1f, spots, 1.5f)) continue;
            var o = engine.CreateObject("Bush", bushes.Transform);
            o.Transform.Position = OnGround(x, z) - Vector3.UnitY * 0.05f;
            o.Transform.Rotation = GameMath.Euler(0, rnd.Range(0f, 360f), 0);
            float s = rnd.Range(0.6f, 1.3f);
            o.Transform.LocalScale = new Vector3(s, s * rnd.Range(0.7f, 1.2f), s);
            int v = rnd.Range(0, TreeMeshes.Bushes.Length);
            o.AddComponent(new MeshRenderer { Mesh = TreeMeshes.Bushes[v], Static = true, CastShadows = false, DrawDistance = ForestLayout.BushDrawDistance });
            engine.CreateObject("BushLeaves", o.Transform).AddComponent(new MeshRenderer { Mesh = TreeMeshes.BushLeaves[v], Static = true, CastShadows = false, DrawDistance = ForestLayout.TreeCrownDistance });
            // Solid to the player and so to the walkers: the leaves give a little before the stems stop you.
            float h = TreeMeshes.BushHeight(v);
            o.AddComponent(new CylinderCollider { Radius = TreeMeshes.BushRadius(v) * ForestLayout.BushSolidFraction, Height = h, Center = new Vector3(0, h / 2, 0) });
            o.AddComponent(new StepSound { kind = FootstepSurface.Kind.Leaves });
            BushCount++;
        }

        var logs = engine.CreateObject("Logs");
        for (int attempt = 0; LogCount < ForestLayout.LogCount && attempt < ForestLayout.LogCount * 60; attempt++)
        {
            float x = rnd.Range(-inner, inner), z = rnd.Range(-inner, inner);
            if (Forbidden(x, z, 4f, ForestLayout.ClearingFlatRadius + 3f, spots, 3f)) continue;
            if (!grid.TryAdd(x, z, 3.2f)) continue;
            float s = rnd.Range(0.7f, 1.2f);
            var o = engine.CreateObject("Log", logs.Transform);
            o.Transform.Position = OnGround(x, z) - Vector3.UnitY * 0.08f;
            o.Transform.Rotation = GameMath.Euler(0, rnd.Range(0f, 180f), 0);
            o.AddComponent(new BoxCollider
            {
                Center = new Vector3(0, TreeMeshes.LogRadius * s, 0),
                Size = new Vector3(TreeMeshes.LogLength * s, 2 * TreeMeshes.LogRadius * s, 2 * TreeMeshes.LogRadius * s),
            });
            var m = engine.CreateObject("LogMesh", o.Transform);
            m.Transform.LocalScale = new Vector3(s, s, s);
            m.AddComponent(new MeshRenderer { Mesh = TreeMeshes.Log, Static = true });
            LogCount++;
        }

        BuildUndergrowth(engine, ref rnd, spots, grid);
    }

    // Ferns, grass, fallen branches and stumps. Only the stumps stop a walker: the rest is brushed
    // through, so it has no collider.
    private void BuildUndergrowth(Engine engine, ref LayoutRandom rnd, List<Vector2> spots, SpacingGrid grid)
    {
        float inner = ForestLayout.PlayHalf - 2f;
        var ferns = engine.CreateObject("Ferns");
        for (int c = 0, attempt = 0; c < ForestLayout.FernClumps && attempt < ForestLayout.FernClumps * 30; attempt++)
        {
            float cx = rnd.Range(-inner, inner), cz = rnd.Range(-inner, inner);
            if (Forbidden(cx, cz, 2.6f, ForestLayout.ClearingFlatRadius + 3f, spots, 2f)) continue;
            c++;
            for (int k = 0; k < ForestLayout.FernsPerClump; k++)
            {
                float x = cx + rnd.Range(-2.2f, 2.2f), z = cz + rnd.Range(-2.2f, 2.2f);
                if (Forbidden(x, z, 2.2f, ForestLayout.ClearingFlatRadius + 3f, spots, 1.5f)) continue;
                float s = rnd.Range(0.7f, 1.3f);
                Dressing(engine, ferns.Transform, "Fern", TreeMeshes.Ferns[rnd.Range(0, TreeMeshes.Ferns.Length)], x, z, rnd.Range(0f, 360f), new Vector3(s, s * rnd.Range(0.8f, 1.2f), s), 0.03f, ForestLayout.FernDrawDistance);
                FernCount++;
            }
        }

        // Grass where the trees let the moon through: along the paths and round the clearing.
        var grass = engine.CreateObject("Grass");
        float houseX = HouseLayout.HalfWidth + 1.2f, houseZ = HouseLayout.HalfDepth + HouseLayout.PorchDepth + 1.2f;
        for (int attempt = 0; GrassClumpCount < ForestLayout.GrassClumpCount && attempt < ForestLayout.GrassClumpCount * 20; attempt++)
        {
            float x, z;
            int where = attempt % 3;
            if (where == 0)
            {
                // Round the clearing, off the house and its porch.
                float a = rnd.Range(0f, MathF.Tau), r = rnd.Range(7f, ForestLayout.ClearingBlendRadius);
                x = MathF.Sin(a) * r; z = MathF.Cos(a) * r;
            }
            else
            {
                x = rnd.Range(-inner, inner); z = rnd.Range(-inner, inner);
                // Mostly on the verges of the paths, where the ground is trodden less.
                float d = TerrainBuilder.PathDistance(x, z);
                if (where == 1 && (d < ForestLayout.PathHalfWidth * 0.8f || d > ForestLayout.PathHalfWidth + 3f)) continue;
            }
            var t = ForestLayout.Tower;
            if (MathF.Abs(x) < houseX + TreeMeshes.GrassClumpRadius && MathF.Abs(z) < houseZ + TreeMeshes.GrassClumpRadius) continue;
            if (Vector2.Distance(new(x, z), new(t.X, t.Y)) < ForestLayout.TowerClearing - 1f) continue;
            if (TerrainBuilder.PathDistance(x, z) < ForestLayout.PathHalfWidth * 0.8f + TreeMeshes.GrassClumpRadius) continue;
            float s = rnd.Range(0.8f, 1.25f);
            Dressing(engine, grass.Transform, "Grass", TreeMeshes.GrassClumps[rnd.Range(0, TreeMeshes.GrassClumps.Length)], x, z, rnd.Range(0f, 360f), new Vector3(s, s * rnd.Range(0.8f, 1.2f), s), 0.04f, ForestLayout.GrassDrawDistance);
            GrassClumpCount++;
        }

        var branches = engine.CreateObject("Branches");
        for (int attempt = 0; BranchCount < ForestLayout.BranchCount && attempt < ForestLayout.BranchCount * 30; attempt++)
        {
            float x = rnd.Range(-inner, inner), z = rnd.Range(-inner, inner);
            // A few lie on the paths too: something to see in the torch's circle as one walks.
            bool onPath = attempt % 5 == 0;
            if (Forbidden(x, z, onPath ? 0f : 2f, ForestLayout.ClearingFlatRadius, spots, 1.2f)) continue;
            float s = rnd.Range(0.7f, 1.3f);
            Dressing(engine, branches.Transform, "Branch", TreeMeshes.Branches[rnd.Range(0, TreeMeshes.Branches.Length)], x, z, rnd.Range(0f, 360f), new Vector3(s, s, s), 0.02f, ForestLayout.BranchDrawDistance);
            BranchCount++;
        }

        var stumps = engine.CreateObject("Stumps");
        for (int attempt = 0; StumpCount < ForestLayout.StumpCount && attempt < ForestLayout.StumpCount * 60; attempt++)
        {
            float x = rnd.Range(-inner, inner), z = rnd.Range(-inner, inner);
            if (Forbidden(x, z, 3f, ForestLayout.ClearingFlatRadius + 2f, spots, 2.5f)) continue;
            if (!grid.TryAdd(x, z, 2f)) continue;
            float s = rnd.Range(0.8f, 1.3f), tall = s * rnd.Range(0.8f, 1.3f);
            var o = engine.CreateObject("Stump", stumps.Transform);
            o.Transform.Position = OnGround(x, z);
            float h = TreeMeshes.StumpHeight * tall;
            o.AddComponent(new CylinderCollider { Radius = TreeMeshes.StumpRadius * s, Height = h, Center = new Vector3(0, h / 2, 0) });
            Dressing(engine, o.Transform, "StumpMesh", TreeMeshes.Stump, x, z, rnd.Range(0f, 360f), new Vector3(s, tall, s), 0.05f, 0f);
            StumpCount++;
        }
    }

    private SceneObject Dressing(Engine engine, Transform parent, string name, Mesh mesh, float x, float z, float yaw, Vector3 scale, float sink, float drawDistance)
    {
        var o = engine.CreateObject(name, parent);
        o.Transform.Position = OnGround(x, z) - Vector3.UnitY * sink;
        o.Transform.Rotation = GameMath.Euler(0, yaw, 0);
        o.Transform.LocalScale = scale;
        o.AddComponent(new MeshRenderer { Mesh = mesh, Static = true, CastShadows = false, DrawDistance = drawDistance });
        return o;
    }

    private void AddTree(Engine engine, Transform parent, TreeMeshes.Kind kind, ref LayoutRandom rnd, float x, float z)
    {
        var variants = TreeMeshes.Variants(kind);
        float s = rnd.Range(ForestLayout.TreeScale.X, ForestLayout.TreeScale.Y);
        // Sit the trunk on the lowest ground around it, so no root floats on a slope.
        float r = TreeMeshes.TrunkRadius(kind) * s;
        float y = MathF.Min(MathF.Min(GroundHeight(x - r, z), GroundHeight(x + r, z)), MathF.Min(GroundHeight(x, z - r), GroundHeight(x, z + r))) - 0.05f;
        var tree = engine.CreateObject("Tree", parent);
        tree.Transform.Position = new Vector3(x, y, z);
        tree.AddComponent(new CylinderCollider { Radius = MathF.Max(0.18f, r), Height = 4f, Center = new Vector3(0, 2f, 0) });
        var mesh = engine.CreateObject("TreeMesh", tree.Transform);
        mesh.Transform.LocalRotation = GameMath.Euler(0, rnd.Range(0f, 360f), 0);
        mesh.Transform.LocalScale = new Vector3(s, s * rnd.Range(0.9f, 1.15f), s);
        int v = rnd.Range(0, variants.Length);
        mesh.AddComponent(new MeshRenderer { Mesh = variants[v], Static = true });
        // The sprays go over the body only near the player; far off the body's silhouette is all the fog leaves.
        var crown = TreeMeshes.Crowns(kind)[v];
        if (crown != null)
            engine.CreateObject("TreeCrown", mesh.Transform).AddComponent(new MeshRenderer { Mesh = crown, Static = true, CastShadows = false, DrawDistance = ForestLayout.TreeCrownDistance });
        TreeCount++;
    }

    private void BuildBoundary(Engine engine)
    {
        var root = engine.CreateObject("Boundary");
        float h = ForestLayout.PlayHalf, len = 2 * h + 4f;
        var sizes = new[] { new Vector3(len, 80f, 2f), new Vector3(len, 80f, 2f), new Vector3(2f, 80f, len), new Vector3(2f, 80f, len) };
        var centers = new[] { new Vector3(0, 20f, h + 1f), new Vector3(0, 20f, -h - 1f), new Vector3(h + 1f, 20f, 0), new Vector3(-h - 1f, 20f, 0) };
        for (int i = 0; i < 4; i++)
        {
            var o = engine.CreateObject("BoundaryWall" + i, root.Transform);
            o.Transform.Position = centers[i];
            o.AddComponent(new BoxCollider { Size = sizes[i] });
        }
    }

    private void CountTriangles(Engine engine)
    {
        long n = 0;
        foreach (var r in engine.FindObjectsOfType<MeshRenderer>(includeInactive: true))
            if (r.Mesh != null) n += r.Mesh.TriangleCount;
        TriangleCount = n;
    }
}
